using SoundSynth.Dsp;

namespace SoundSynth.Sounds;

/// <summary>Voices several sounds share: bells, bubbles, brass, chimes and noise ticks.</summary>
public static class Tones
{
    private const double Nyquist = Audio.SampleRate / 2.0;

    /// <summary>
    /// Mixes <paramref name="duration"/> seconds of <paramref name="voice"/> (called with the time since
    /// <paramref name="at"/>) into <paramref name="buffer"/>; parts outside the buffer are skipped. The last
    /// few milliseconds are tapered, so a voice cut off while still sounding does not click.
    /// </summary>
    public static void Render(double[] buffer, double at, double duration, Func<double, double> voice)
    {
        int start = Audio.Samples(at);
        int length = Audio.Samples(duration);
        int taper = Math.Max(1, Math.Min(Audio.Samples(0.003), length / 4));
        for (int i = 0; i < length; i++)
        {
            double value = voice(Audio.Time(i));
            int left = length - 1 - i;
            if (left < taper)
                value *= (double)left / taper;
            int index = start + i;
            if (index >= 0 && index < buffer.Length)
                buffer[index] += value;
        }
    }

    /// <summary>A glockenspiel-like strike: inharmonic partials that die away faster the higher they are.</summary>
    public static void Bell(double[] buffer, double at, double frequency, double amplitude, double decay)
    {
        (double Ratio, double Gain, double Decay)[] partials = [(1.0, 1.0, 1.0), (2.76, 0.32, 0.45), (5.40, 0.12, 0.25), (8.93, 0.05, 0.15)];
        var oscillators = partials.Select(_ => new Oscillator()).ToArray();
        Render(buffer, at, decay * 6.0, t =>
        {
            double sum = 0.0;
            for (int p = 0; p < partials.Length; p++)
            {
                double f = frequency * partials[p].Ratio;
                if (f >= Nyquist * 0.9)
                    continue;
                sum += oscillators[p].Sine(f) * partials[p].Gain * Envelope.Percussive(t, 0.0015, decay * partials[p].Decay);
            }
            return sum * amplitude;
        });
    }

    /// <summary>
    /// A bubble or droplet "plink": a sine whose pitch rises as it dies, the way a bubble's resonance
    /// climbs while it closes; the rise takes about as long as <paramref name="decay"/>.
    /// </summary>
    public static void Bubble(double[] buffer, double at, double fromHz, double toHz, double decay, double amplitude)
    {
        var oscillator = new Oscillator();
        double ratio = toHz / fromHz;
        Render(buffer, at, decay * 6.0, t =>
        {
            double f = fromHz * StableMath.Pow(ratio, Math.Min(1.0, t / decay));
            return oscillator.Sine(f) * Envelope.Percussive(t, 0.002, decay) * amplitude;
        });
    }

    /// <summary>
    /// A brass-like note: detuned sawtooths through a low-pass that opens with the loudness, with a small
    /// upward scoop at the start and vibrato on long notes.
    /// </summary>
    public static void Brass(double[] buffer, double at, double midi, double length, double amplitude, int key)
    {
        double frequency = StableMath.MidiToHz(midi);
        double[] detune = [0.0, 0.0025, -0.0028];
        var random = new Random(key);
        var oscillators = detune.Select(_ => new Oscillator(random.NextDouble())).ToArray();
        var filter = new Svf(frequency * 2.0, 0.8);
        const double release = 0.22;
        Render(buffer, at, length + release, t =>
        {
            double env = Envelope.Adsr(t, length, 0.035, 0.12, 0.78, release);
            double scoop = 1.0 - 0.03 * StableMath.Exp(-t / 0.025);
            double vibrato = 1.0 + 0.004 * Math.Clamp((t - 0.18) / 0.15, 0.0, 1.0) * StableMath.Sin(StableMath.TwoPi * 5.5 * t);
            double sum = 0.0;
            for (int v = 0; v < detune.Length; v++)
                sum += oscillators[v].Saw(frequency * scoop * vibrato * (1.0 + detune[v]));
            filter.Tune(frequency * (1.2 + 5.0 * env), 0.9);
            return filter.LowPass(sum / detune.Length) * env * amplitude;
        });
    }

    /// <summary>A soft struck chime (two-operator FM with a harmonic modulator), mellow rather than bright.</summary>
    public static void Chime(double[] buffer, double at, double frequency, double amplitude, double decay)
    {
        var carrier = new Oscillator();
        var modulator = new Oscillator();
        var overtone = new Oscillator();
        Render(buffer, at, decay * 6.0, t =>
        {
            double index = 1.3 * StableMath.Exp(-t / 0.12);
            double mod = StableMath.Sin(StableMath.TwoPi * modulator.Step(frequency)) * index;
            double body = StableMath.Sin(StableMath.TwoPi * carrier.Step(frequency) + mod);
            double ring = overtone.Sine(frequency * 4.0) * 0.18 * StableMath.Exp(-t / (decay * 0.2));
            return (body + ring) * Envelope.Percussive(t, 0.002, decay) * amplitude;
        });
    }

    /// <summary>A very short filtered noise tick: a droplet, a spark, a bristle or a crackle.</summary>
    public static void Tick(double[] buffer, double at, NoiseSource noise, double centre, double q, double decay, double amplitude)
    {
        var filter = new Svf(centre, q);
        Render(buffer, at, decay * 7.0, t => filter.BandPass(noise.White()) * StableMath.Exp(-t / decay) * amplitude);
    }
}
