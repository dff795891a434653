namespace SoundSynth.Dsp;

/// <summary>A gentle 6 dB/octave smoother: tone softening, DC removal and smoothing of control values.</summary>
public sealed class OnePole
{
    private double _a;
    private double _state;

    public OnePole(double cutoff)
    {
        Tune(cutoff);
    }

    public void Tune(double cutoff)
    {
        _a = 1.0 - StableMath.Exp(-StableMath.TwoPi * cutoff / Audio.SampleRate);
    }

    public double LowPass(double input)
    {
        _state += _a * (input - _state);
        return _state;
    }

    public double HighPass(double input) => input - LowPass(input);
}
