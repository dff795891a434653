namespace SoundSynth.Music;

/// <summary>One note of a track: when (in beats from the loop start), how long, which pitch and how hard.</summary>
public readonly record struct Note(double Beat, double Beats, int Midi, double Velocity);
