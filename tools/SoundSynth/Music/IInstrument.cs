namespace SoundSynth.Music;

/// <summary>Plays one note; the returned sound may ring on past the note's length.</summary>
public interface IInstrument
{
    /// <summary>The note's sound; it may ring on past <paramref name="length"/> seconds.</summary>
    double[] Play(int midi, double length, double velocity);
}
