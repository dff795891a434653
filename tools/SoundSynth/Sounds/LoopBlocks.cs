using SoundSynth.Dsp;

namespace SoundSynth.Sounds;

/// <summary>Building blocks of the loop recipes: crossfaded textures, random event times, mixing.</summary>
public static class LoopBlocks
{
    /// <summary>Seconds rendered before a texture's loop starts, so its filters have settled.</summary>
    public const double Settle = 0.1;

    /// <summary>
    /// Renders a continuous texture long enough to drop the filters' settling and crossfade its end into
    /// its start, and returns the finished loop of <paramref name="length"/> seconds.
    /// </summary>
    public static double[] Texture(double length, double fade, Func<double> next)
    {
        int settle = Audio.Samples(Settle);
        int loop = Audio.Samples(length);
        int overlap = Audio.Samples(fade);
        var rendered = new double[settle + loop + overlap];
        for (int i = 0; i < rendered.Length; i++)
            rendered[i] = next();
        return LoopMaker.Crossfade(rendered, settle, loop, overlap);
    }

    /// <summary>Random event times at an average <paramref name="rate"/> per second, from 0 up to <paramref name="length"/>.</summary>
    public static IEnumerable<double> PoissonTimes(Random random, double length, double rate)
    {
        double t = -StableMath.Log(1.0 - random.NextDouble()) / rate;
        while (t < length)
        {
            yield return t;
            t += -StableMath.Log(1.0 - random.NextDouble()) / rate;
        }
    }

    /// <summary>Sample-by-sample sum of two loops of the same length.</summary>
    public static double[] Mix(double[] a, double[] b)
    {
        if (a.Length != b.Length)
            throw new ArgumentException("loops to mix differ in length");
        var sum = new double[a.Length];
        for (int i = 0; i < a.Length; i++)
            sum[i] = a[i] + b[i];
        return sum;
    }
}
