namespace SoundSynth.Music;

/// <summary>Plays one note; the returned sound may ring on past <paramref name="length"/> seconds.</summary>
public interface IInstrument
{
    double[] Play(int midi, double length, double velocity);
}
