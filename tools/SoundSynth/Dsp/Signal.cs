namespace SoundSynth.Dsp;

/// <summary>Whole-buffer operations on rendered sound (samples in -1..1).</summary>
public static class Signal
{
    /// <summary>Mixes <paramref name="source"/> into <paramref name="target"/> from sample <paramref name="offset"/>; what falls outside is dropped.</summary>
    public static void Add(double[] target, int offset, double[] source, double gain = 1.0)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int at = offset + i;
            if (at >= 0 && at < target.Length)
                target[at] += source[i] * gain;
        }
    }

    public static double Peak(double[] buffer)
    {
        double peak = 0.0;
        foreach (double sample in buffer)
            peak = Math.Max(peak, Math.Abs(sample));
        return peak;
    }

    /// <summary>Scales the loudest sample to the given level in dBFS; a silent buffer stays silent.</summary>
    public static void NormalizePeak(double[] buffer, double peakDb)
    {
        double peak = Peak(buffer);
        if (peak <= 0.0)
            return;
        double gain = StableMath.DbToGain(peakDb) / peak;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }

    /// <summary>Takes out a constant offset without changing the shape, so a seamless loop stays seamless.</summary>
    public static void RemoveMean(double[] buffer)
    {
        if (buffer.Length == 0)
            return;
        double sum = 0.0;
        foreach (double sample in buffer)
            sum += sample;
        double mean = sum / buffer.Length;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] -= mean;
    }

    /// <summary>Removes DC and sub-audible drift from a one-shot sound.</summary>
    public static void BlockDc(double[] buffer, double cutoff = 20.0)
    {
        var filter = new OnePole(cutoff);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = filter.HighPass(buffer[i]);
    }

    public static void FadeIn(double[] buffer, double seconds)
    {
        int length = Math.Min(buffer.Length, Audio.Samples(seconds));
        for (int i = 0; i < length; i++)
            buffer[i] *= RaisedCosine((double)i / length);
    }

    public static void FadeOut(double[] buffer, double seconds)
    {
        int length = Math.Min(buffer.Length, Audio.Samples(seconds));
        for (int i = 0; i < length; i++)
            buffer[buffer.Length - 1 - i] *= RaisedCosine((double)i / length);
    }

    /// <summary>Rounds off peaks like an overdriven amplifier; <paramref name="drive"/> 1 is mild.</summary>
    public static void Saturate(double[] buffer, double drive)
    {
        double norm = StableMath.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = StableMath.Tanh(buffer[i] * drive) / norm;
    }

    private static double RaisedCosine(double x) => 0.5 - 0.5 * StableMath.Cos(Math.PI * x);
}
