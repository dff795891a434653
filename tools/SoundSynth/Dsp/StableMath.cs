namespace SoundSynth.Dsp;

/// <summary>
/// Sine, exp and log built from plain arithmetic only, so the generated files come out bit-identical
/// on every operating system and runtime (the platform's libm may differ in the last bit).
/// </summary>
public static class StableMath
{
    public const double TwoPi = 2.0 * Math.PI;
    private const double HalfPi = 0.5 * Math.PI;
    private const double Ln2 = 0.69314718055994530942;
    private const double Ln10 = 2.30258509299404568402;
    private const double Sqrt2 = 1.41421356237309504880;

    public static double Sin(double x)
    {
        double r = x - Math.Round(x / TwoPi) * TwoPi;
        if (r > HalfPi)
            r = Math.PI - r;
        else if (r < -HalfPi)
            r = -Math.PI - r;
        double r2 = r * r;
        // Taylor series up to r^17: below 1e-13 off on [-pi/2, pi/2].
        double p = 1.0 / 355687428096000.0;
        p = p * r2 - 1.0 / 1307674368000.0;
        p = p * r2 + 1.0 / 6227020800.0;
        p = p * r2 - 1.0 / 39916800.0;
        p = p * r2 + 1.0 / 362880.0;
        p = p * r2 - 1.0 / 5040.0;
        p = p * r2 + 1.0 / 120.0;
        p = p * r2 - 1.0 / 6.0;
        p = p * r2 + 1.0;
        return r * p;
    }

    public static double Cos(double x) => Sin(x + HalfPi);

    public static double Tan(double x) => Sin(x) / Cos(x);

    public static double Exp(double x)
    {
        if (x < -700.0)
            return 0.0;
        if (x > 700.0)
            return double.PositiveInfinity;
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        double p = 1.0 / 6227020800.0;
        p = p * r + 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        p = p * r + 1.0;
        return Math.ScaleB(p, (int)k);
    }

    public static double Log(double x)
    {
        if (x <= 0.0)
            throw new ArgumentOutOfRangeException(nameof(x), x, "log of a non-positive number");
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        if (m > Sqrt2)
        {
            m *= 0.5;
            e++;
        }
        double s = (m - 1.0) / (m + 1.0);
        double s2 = s * s;
        double p = 1.0 / 23.0;
        for (int n = 21; n >= 1; n -= 2)
            p = p * s2 + 1.0 / n;
        return e * Ln2 + 2.0 * s * p;
    }

    public static double Pow(double value, double exponent) => Exp(exponent * Log(value));

    public static double Tanh(double x)
    {
        if (x > 20.0)
            return 1.0;
        if (x < -20.0)
            return -1.0;
        double e2 = Exp(2.0 * x);
        return (e2 - 1.0) / (e2 + 1.0);
    }

    /// <summary>Linear gain of a level in decibels (-6 gives about 0.5).</summary>
    public static double DbToGain(double db) => Exp(db / 20.0 * Ln10);

    /// <summary>Equal-tempered frequency of a MIDI note number (69 is A4 at 440 Hz).</summary>
    public static double MidiToHz(double note) => 440.0 * Exp((note - 69.0) / 12.0 * Ln2);
}
