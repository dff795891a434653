using SoundSynth.Dsp;

namespace SoundSynth.Music;

/// <summary>A toy-piano/marimba voice: a warm fundamental with quickly fading bright partials and a soft mallet knock.</summary>
public sealed class MalletLead : IInstrument
{
    private static readonly (double Ratio, double Gain, double Decay)[] Partials = [(1.0, 1.0, 0.42), (2.0, 0.10, 0.22), (4.0, 0.24, 0.07), (9.2, 0.05, 0.02)];
    private readonly NoiseSource _noise = new(key: 7101);

    public double[] Play(int midi, double length, double velocity)
    {
        double frequency = StableMath.MidiToHz(midi);
        var sound = new double[Audio.Samples(length + 0.6)];
        var oscillators = Partials.Select(_ => new Oscillator()).ToArray();
        var knock = new Svf(2200.0, 0.8);
        for (int i = 0; i < sound.Length; i++)
        {
            double t = Audio.Time(i);
            double sum = 0.0;
            for (int p = 0; p < Partials.Length; p++)
            {
                double f = frequency * Partials[p].Ratio;
                if (f > Audio.SampleRate * 0.45)
                    continue;
                sum += oscillators[p].Sine(f) * Partials[p].Gain * Envelope.Percussive(t, 0.002, Partials[p].Decay);
            }
            sum += knock.BandPass(_noise.White()) * 0.25 * StableMath.Exp(-t / 0.004);
            // A bar is damped by the next stroke: fade quickly once the written length is over.
            double damping = t > length ? StableMath.Exp(-(t - length) / 0.09) : 1.0;
            sound[i] = sum * damping * velocity;
        }
        return sound;
    }
}
