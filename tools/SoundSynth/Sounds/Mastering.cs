using SoundSynth.Dsp;
using SoundSynth.Wav;

namespace SoundSynth.Sounds;

/// <summary>The finishing every sound gets: offset removed, clean start and end, peak set to its level.</summary>
public static class Mastering
{
    private const double LoopAlignWindow = 0.02;

    public static double[] Finish(SoundRecipe recipe)
    {
        double[] samples = recipe.Render();
        if (samples.Length == 0)
            throw new InvalidOperationException($"{recipe.Name} rendered no samples");
        if (recipe.IsLoop)
        {
            // Subtracting a constant keeps the loop join intact, unlike a high-pass filter.
            Signal.RemoveMean(samples);
            if (recipe.AlignLoopStart)
                samples = LoopMaker.RotateToZeroCrossing(samples, Audio.Samples(LoopAlignWindow));
        }
        else
        {
            Signal.BlockDc(samples);
            Signal.FadeIn(samples, 0.0008);
            Signal.FadeOut(samples, 0.012);
        }
        Signal.NormalizePeak(samples, recipe.PeakDb);
        return samples;
    }

    public static byte[] Encode(SoundRecipe recipe) => WavWriter.Encode(Finish(recipe));
}
