/*
 * Adds a triangle an octave up to a sine, low-passes the mix and shapes it with an attack, decay,
 * sustain and release envelope.
 */
using SoundSynth.Dsp;

namespace SoundSynth.Music;

/// <summary>A round bass: sine with a little triangle so it is still heard on small speakers.</summary>
public sealed class SoftBass : IInstrument
{
    public double[] Play(int midi, double length, double velocity)
    {
        double frequency = StableMath.MidiToHz(midi);
        const double release = 0.08;
        // The buffer outlasts the note by the release time, so the envelope can fade out after the
        // written length instead of being cut.
        var sound = new double[Audio.Samples(length + release)];
        var sine = new Oscillator();
        var triangle = new Oscillator();
        var tone = new OnePole(900.0);
        for (int i = 0; i < sound.Length; i++)
        {
            double t = Audio.Time(i);
            double env = Envelope.Adsr(t, length, 0.012, 0.18, 0.55, release);
            double wave = sine.Sine(frequency) + 0.45 * triangle.Triangle(frequency * 2.0);
            sound[i] = tone.LowPass(wave) * env * velocity;
        }
        return sound;
    }
}
