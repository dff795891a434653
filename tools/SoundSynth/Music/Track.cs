namespace SoundSynth.Music;

/// <summary>The notes one instrument plays, at a mix level.</summary>
public sealed record Track(IInstrument Instrument, IReadOnlyList<Note> Notes, double Gain);
