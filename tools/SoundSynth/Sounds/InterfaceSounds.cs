using SoundSynth.Dsp;

namespace SoundSynth.Sounds;

/// <summary>Short one-shots for taps, rewards and the ad breaks.</summary>
public static class InterfaceSounds
{
    /// <summary>A soft round pop: a sine that drops quickly in pitch, with a breath of noise at the start.</summary>
    public static double[] Tap()
    {
        var buffer = new double[Audio.Samples(0.1)];
        var body = new Oscillator();
        var overtone = new Oscillator();
        var noise = new NoiseSource(key: 1001);
        var soften = new Svf(1800.0, 0.7);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = Audio.Time(i);
            double f = 360.0 + 560.0 * StableMath.Exp(-t / 0.012);
            double env = Envelope.Percussive(t, 0.0025, 0.022);
            double tone = body.Sine(f) + 0.25 * overtone.Sine(f * 2.0) * StableMath.Exp(-t / 0.006);
            double breath = soften.LowPass(noise.White()) * 0.5 * StableMath.Exp(-t / 0.003);
            buffer[i] = tone * env + breath;
        }
        return buffer;
    }

    /// <summary>A part snapping home: a light "tick" of the latch, then the firmer "clack" of it seating.</summary>
    public static double[] Click()
    {
        var buffer = new double[Audio.Samples(0.15)];
        var noise = new NoiseSource(key: 1101);
        Snap(buffer, 0.0, noise, 0.45, 1.0);
        Snap(buffer, 0.034, noise, 1.0, 0.92);
        return buffer;
    }

    /// <summary>A small twinkle: four quick high bell strikes going up.</summary>
    public static double[] Sparkle()
    {
        var buffer = new double[Audio.Samples(0.4)];
        double[] notes = [2093.0, 2637.0, 3136.0, 4186.0];
        for (int n = 0; n < notes.Length; n++)
            Tones.Bell(buffer, 0.012 + n * 0.045, notes[n], 0.75 - n * 0.08, 0.09 + n * 0.02);
        Shimmer(buffer, new NoiseSource(key: 1201), 0.0, 0.35, 0.05);
        return buffer;
    }

    /// <summary>A bright rising arpeggio up three octaves of C major, with glitter pings scattered over it.</summary>
    public static double[] StarSparkle()
    {
        var buffer = new double[Audio.Samples(1.5)];
        int[] arpeggio = [84, 88, 91, 96, 100, 103, 108];
        for (int n = 0; n < arpeggio.Length; n++)
        {
            bool last = n == arpeggio.Length - 1;
            Tones.Bell(buffer, 0.01 + n * 0.065, StableMath.MidiToHz(arpeggio[n]), 0.6 + n * 0.03, last ? 0.45 : 0.28);
        }
        var random = new Random(1301);
        for (int g = 0; g < 26; g++)
        {
            double at = 0.08 + random.NextDouble() * 0.95;
            double f = 2800.0 + random.NextDouble() * 4800.0;
            Tones.Bell(buffer, at, f, 0.08 + random.NextDouble() * 0.14, 0.04 + random.NextDouble() * 0.07);
        }
        Shimmer(buffer, new NoiseSource(key: 1302), 0.05, 1.1, 0.035);
        return buffer;
    }

    /// <summary>"Ta-da": a short brass chord on the dominant, then the tonic chord held, with a sparkle on top.</summary>
    public static double[] Cheer()
    {
        var buffer = new double[Audio.Samples(1.2)];
        int[] ta = [67, 71, 74];
        int[] da = [72, 76, 79, 84];
        for (int v = 0; v < ta.Length; v++)
            Tones.Brass(buffer, 0.005, ta[v], 0.11, 0.34, key: 1401 + v);
        for (int v = 0; v < da.Length; v++)
            Tones.Brass(buffer, 0.175, da[v], 0.7, v == 3 ? 0.22 : 0.34, key: 1411 + v);
        var random = new Random(1421);
        for (int g = 0; g < 9; g++)
        {
            double at = 0.22 + g * 0.075 + random.NextDouble() * 0.03;
            Tones.Bell(buffer, at, 3000.0 + random.NextDouble() * 3500.0, 0.07 + random.NextDouble() * 0.06, 0.06 + random.NextDouble() * 0.05);
        }
        return buffer;
    }

    /// <summary>A neutral three-note chime (G5, C6, E6) that rings out; used around the pretend ads.</summary>
    public static double[] AdJingle()
    {
        var buffer = new double[Audio.Samples(1.0)];
        Tones.Chime(buffer, 0.005, StableMath.MidiToHz(79), 0.5, 0.3);
        Tones.Chime(buffer, 0.14, StableMath.MidiToHz(84), 0.5, 0.3);
        Tones.Chime(buffer, 0.275, StableMath.MidiToHz(88), 0.55, 0.38);
        return buffer;
    }

    private static void Snap(double[] buffer, double at, NoiseSource noise, double amplitude, double pitch)
    {
        var bright = new Svf(3300.0 * pitch, 3.0);
        var higher = new Svf(5400.0 * pitch, 4.0);
        var body = new Oscillator();
        var knock = new Oscillator();
        Tones.Render(buffer, at, 0.13, t =>
        {
            double burst = noise.White() * StableMath.Exp(-t / 0.0012);
            bright.Process(burst);
            higher.Process(burst);
            double shell = (bright.Band + 0.7 * higher.Band) * 0.9;
            double thock = body.Sine(220.0 * pitch) * StableMath.Exp(-t / 0.022) + 0.5 * knock.Sine(760.0 * pitch) * StableMath.Exp(-t / 0.011);
            return (shell + thock * 0.6) * Envelope.Percussive(t, 0.0004, 1.0) * amplitude;
        });
    }

    /// <summary>A faint airy hiss that swells and fades, the "glow" under twinkles.</summary>
    private static void Shimmer(double[] buffer, NoiseSource noise, double at, double length, double amplitude)
    {
        var filter = new Svf(7000.0, 0.8);
        Tones.Render(buffer, at, length, t => filter.HighPass(noise.White()) * Envelope.Hump(t, length) * amplitude);
    }

    /// <summary>"Not yet": two soft falling wooden notes, friendly rather than wrong (0.3 s).</summary>
    public static double[] NotYet()
    {
        var buffer = new double[Audio.Samples(0.3)];
        var first = new Oscillator();
        var second = new Oscillator();
        Tones.Render(buffer, 0.0, 0.14, t => first.Sine(520.0) * Envelope.Percussive(t, 0.004, 0.045) * 0.6);
        Tones.Render(buffer, 0.12, 0.18, t => second.Sine(390.0) * Envelope.Percussive(t, 0.004, 0.06) * 0.6);
        return buffer;
    }
}
