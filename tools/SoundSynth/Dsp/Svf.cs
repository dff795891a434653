namespace SoundSynth.Dsp;

/// <summary>
/// A state-variable filter (trapezoidal form) giving low-, band- and high-pass at once; it stays stable
/// while its cutoff sweeps every sample, which most of the water and engine sounds rely on.
/// </summary>
public sealed class Svf
{
    private double _ic1;
    private double _ic2;
    private double _g;
    private double _k;
    private double _a1;
    private double _a2;
    private double _a3;

    public Svf(double cutoff, double q)
    {
        Tune(cutoff, q);
    }

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    /// <summary>Band-pass scaled to unity gain at the centre, whatever the Q.</summary>
    public double NormalizedBand => Band * _k;

    public void Tune(double cutoff, double q)
    {
        double limited = Math.Clamp(cutoff, 10.0, Audio.SampleRate * 0.49);
        _g = StableMath.Tan(Math.PI * limited / Audio.SampleRate);
        _k = 1.0 / Math.Max(q, 0.05);
        _a1 = 1.0 / (1.0 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public void Process(double input)
    {
        double v3 = input - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = input - _k * v1 - v2;
    }

    public double LowPass(double input)
    {
        Process(input);
        return Low;
    }

    public double BandPass(double input)
    {
        Process(input);
        return NormalizedBand;
    }

    public double HighPass(double input)
    {
        Process(input);
        return High;
    }
}
