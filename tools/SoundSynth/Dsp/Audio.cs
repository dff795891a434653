namespace SoundSynth.Dsp;

/// <summary>The one output format of every sound: 16-bit mono at this rate.</summary>
public static class Audio
{
    public const int SampleRate = 22050;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double Time(int sample) => (double)sample / SampleRate;
}
