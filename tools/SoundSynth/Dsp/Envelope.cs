namespace SoundSynth.Dsp;

/// <summary>Amplitude shapes as functions of time in seconds since a sound started.</summary>
public static class Envelope
{
    /// <summary>A struck sound: linear rise over <paramref name="attack"/>, then exponential fall.</summary>
    public static double Percussive(double t, double attack, double decayTime)
    {
        if (t < 0.0)
            return 0.0;
        if (t < attack)
            return t / attack;
        return StableMath.Exp(-(t - attack) / decayTime);
    }

    /// <summary>A held note of <paramref name="length"/> seconds with attack, decay to sustain, and release.</summary>
    public static double Adsr(double t, double length, double attack, double decay, double sustain, double release)
    {
        if (t < 0.0)
            return 0.0;
        double held = HeldLevel(Math.Min(t, length), attack, decay, sustain);
        if (t <= length)
            return held;
        double after = t - length;
        return after >= release ? 0.0 : held * (1.0 - after / release);
    }

    /// <summary>A smooth bump from 0 up to 1 and back to 0 over <paramref name="length"/> seconds.</summary>
    public static double Hump(double t, double length)
    {
        if (t <= 0.0 || t >= length)
            return 0.0;
        double s = StableMath.Sin(Math.PI * t / length);
        return s * s;
    }

    private static double HeldLevel(double t, double attack, double decay, double sustain)
    {
        if (t < attack)
            return t / attack;
        double d = t - attack;
        return d >= decay ? sustain : 1.0 - (1.0 - sustain) * d / decay;
    }
}
