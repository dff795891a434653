namespace SoundSynth.Dsp;

/// <summary>Waveform shapes as functions of phase in cycles.</summary>
public static class Wave
{
    public static double Sine(double phase) => StableMath.Sin(StableMath.TwoPi * phase);

    public static double Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p;
    }

    /// <summary>The correction that takes the corner off a jump at phase 0 (dt is one sample in cycles).</summary>
    public static double PolyBlep(double phase, double dt)
    {
        if (dt <= 0.0)
            return 0.0;
        if (phase < dt)
        {
            double t = phase / dt;
            return t + t - t * t - 1.0;
        }
        if (phase > 1.0 - dt)
        {
            double t = (phase - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}
