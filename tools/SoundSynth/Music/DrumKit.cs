/*
 * Synthesises three drums, each into a new buffer of fixed duration, so the requested note length
 * has no effect. Play only dispatches on the note number and throws for one it does not know. Kick
 * and wood block are built from oscillators local to the call, while the shaker filters the
 * instance's noise source.
 */
using SoundSynth.Dsp;

namespace SoundSynth.Music;

/// <summary>Light percussion; the note number picks the drum (see the constants).</summary>
public sealed class DrumKit : IInstrument
{
    public const int Kick = 36;
    public const int Shaker = 70;
    public const int WoodBlock = 76;

    /// <summary>
    /// Shared by all shaker hits of this instance.
    /// </summary>
    private readonly NoiseSource _noise = new(key: 7301);

    public double[] Play(int midi, double length, double velocity) => midi switch
    {
        Kick => PlayKick(velocity),
        Shaker => PlayShaker(velocity),
        WoodBlock => PlayWoodBlock(velocity),
        _ => throw new ArgumentOutOfRangeException(nameof(midi), midi, "no drum on this note"),
    };

    /// <summary>A soft thump: a sine falling quickly in pitch, no hard click.</summary>
    private static double[] PlayKick(double velocity)
    {
        var sound = new double[Audio.Samples(0.35)];
        var oscillator = new Oscillator();
        for (int i = 0; i < sound.Length; i++)
        {
            double t = Audio.Time(i);
            // The pitch starts at 147 Hz and settles towards 52 Hz; after 0.028 s it is 52 + 95 *
            // 0.37, about 87 Hz.
            double f = 52.0 + 95.0 * StableMath.Exp(-t / 0.028);
            sound[i] = oscillator.Sine(f) * Envelope.Percussive(t, 0.003, 0.11) * velocity;
        }
        return sound;
    }

    private double[] PlayShaker(double velocity)
    {
        var sound = new double[Audio.Samples(0.2)];
        var filter = new Svf(6500.0, 0.7);
        for (int i = 0; i < sound.Length; i++)
        {
            double t = Audio.Time(i);
            sound[i] = filter.HighPass(_noise.White()) * Envelope.Percussive(t, 0.006, 0.03) * velocity;
        }
        return sound;
    }

    private static double[] PlayWoodBlock(double velocity)
    {
        var sound = new double[Audio.Samples(0.15)];
        var low = new Oscillator();
        var high = new Oscillator();
        for (int i = 0; i < sound.Length; i++)
        {
            double t = Audio.Time(i);
            // The upper partial fades faster, leaving a duller tail: at 0.018 s the low one is at
            // 0.37 and the high one at 0.4 * 0.105, about 0.04.
            double body = low.Sine(1150.0) * StableMath.Exp(-t / 0.018) + 0.4 * high.Sine(2630.0) * StableMath.Exp(-t / 0.008);
            sound[i] = body * Envelope.Percussive(t, 0.0008, 1.0) * velocity;
        }
        return sound;
    }
}
