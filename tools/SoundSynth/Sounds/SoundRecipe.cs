namespace SoundSynth.Sounds;

/// <summary>
/// How one sound file is made. <paramref name="Render"/> returns the raw sound; a loop's rendering must
/// already join end to start (see LoopMaker). <paramref name="AlignLoopStart"/> lets the loop start be
/// moved a few milliseconds to a zero crossing, which a beat-timed loop such as the music must not do.
/// </summary>
public sealed record SoundRecipe(string Name, bool IsLoop, double PeakDb, Func<double[]> Render, bool AlignLoopStart = true);
