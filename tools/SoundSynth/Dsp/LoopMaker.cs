namespace SoundSynth.Dsp;

/// <summary>Turns a rendering that runs past the loop length into a loop that joins without a click.</summary>
public static class LoopMaker
{
    /// <summary>
    /// For continuous textures (noise, hum): keeps <paramref name="length"/> samples from <paramref name="start"/>
    /// and blends what was rendered after the end into the beginning, so the last sample leads straight on
    /// into the first. The samples before <paramref name="start"/> let filters settle and are dropped.
    /// </summary>
    public static double[] Crossfade(double[] rendered, int start, int length, int fade)
    {
        if (rendered.Length < start + length + fade || fade > length)
            throw new ArgumentException("rendering too short for this loop and crossfade", nameof(rendered));
        var loop = new double[length];
        Array.Copy(rendered, start, loop, 0, length);
        for (int i = 0; i < fade; i++)
        {
            // Equal-power weights: the two parts are unrelated noise, so their powers add.
            double angle = 0.5 * Math.PI * i / fade;
            loop[i] = rendered[start + i] * StableMath.Sin(angle) + rendered[start + length + i] * StableMath.Cos(angle);
        }
        return loop;
    }

    /// <summary>
    /// For sounds made of events placed in one loop length (clicks, strokes, notes): whatever rang on past
    /// the end is added onto the start, exactly as it sounds when the loop plays again.
    /// </summary>
    public static double[] Fold(double[] rendered, int length)
    {
        var loop = new double[length];
        for (int i = 0; i < rendered.Length; i++)
            loop[i % length] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Rotates a loop so that it starts just after a zero crossing within the first <paramref name="maxShift"/>
    /// samples; the first and the last sample are then both near zero, which matters when it starts from silence.
    /// </summary>
    public static double[] RotateToZeroCrossing(double[] loop, int maxShift)
    {
        int best = 0;
        double bestScore = Math.Abs(loop[0]) + Math.Abs(loop[^1]);
        for (int i = 1; i < Math.Min(maxShift, loop.Length); i++)
        {
            bool crosses = (loop[i - 1] < 0.0) != (loop[i] < 0.0);
            double score = Math.Abs(loop[i]) + Math.Abs(loop[i - 1]);
            if (crosses && score < bestScore)
            {
                best = i;
                bestScore = score;
            }
        }
        var rotated = new double[loop.Length];
        for (int i = 0; i < loop.Length; i++)
            rotated[i] = loop[(i + best) % loop.Length];
        return rotated;
    }
}
