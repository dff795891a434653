/*
 * Mixes a triangle with a quieter sine an octave up, darkens the sum with a one-pole low-pass, and
 * shapes it by a percussive envelope.
 */
using SoundSynth.Dsp;

namespace SoundSynth.Music;

/// <summary>The short soft "pah" of the accompaniment chords.</summary>
public sealed class ChordPluck : IInstrument
{
    public double[] Play(int midi, double length, double velocity)
    {
        double frequency = StableMath.MidiToHz(midi);
        var sound = new double[Audio.Samples(length + 0.3)];
        var triangle = new Oscillator();
        var sine = new Oscillator();
        var tone = new OnePole(1800.0);
        for (int i = 0; i < sound.Length; i++)
        {
            double t = Audio.Time(i);
            double env = Envelope.Percussive(t, 0.004, 0.11);
            // Past the written length an extra decay takes over; by the buffer's end it is
            // exp(-0.3 / 0.04), about 0.0006, so the cut is inaudible.
            if (t > length)
                env *= StableMath.Exp(-(t - length) / 0.04);
            sound[i] = tone.LowPass(0.6 * triangle.Triangle(frequency) + 0.4 * sine.Sine(frequency * 2.0)) * env * velocity;
        }
        return sound;
    }
}
