namespace SoundSynth.Dsp;

/// <summary>White, pink and brown noise from a keyed generator, so every run makes the same hiss.</summary>
public sealed class NoiseSource
{
    private readonly Random _random;
    private double _b0;
    private double _b1;
    private double _b2;
    private double _brown;

    public NoiseSource(int key)
    {
        _random = new Random(key);
    }

    public double White() => _random.NextDouble() * 2.0 - 1.0;

    /// <summary>Roughly -3 dB/octave noise: softer and warmer than white (three-pole approximation).</summary>
    public double Pink()
    {
        double white = White();
        _b0 = 0.99765 * _b0 + white * 0.0990460;
        _b1 = 0.96300 * _b1 + white * 0.2965164;
        _b2 = 0.57000 * _b2 + white * 1.0526913;
        return (_b0 + _b1 + _b2 + white * 0.1848) * 0.25;
    }

    /// <summary>Leaky integrated noise: a low rumble.</summary>
    public double Brown()
    {
        _brown = _brown * 0.995 + White() * 0.1;
        return _brown * 0.7;
    }
}
