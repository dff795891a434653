using SoundSynth.Dsp;

namespace SoundSynth.Sounds;

/// <summary>The night scene: the burning barrel, the sprinkler and its water landing.</summary>
public static class NightSounds
{
    /// <summary>A campfire: a low breathing roar of flame, a steady fizz of small crackles and now and then a wood snap.</summary>
    public static double[] FireCrackle()
    {
        const double length = 4.0;
        var noise = new NoiseSource(key: 4001);
        var breath = new RandomLfo(4002, 0.8);
        var flicker = new RandomLfo(4003, 5.0);
        var roar = new Svf(260.0, 0.5);
        var flame = new Svf(900.0, 0.5);
        double[] bed = LoopBlocks.Texture(length, 0.5, () =>
        {
            double pink = noise.Pink();
            double body = roar.BandPass(pink) * 0.5 + flame.BandPass(pink) * 0.3;
            return body * (0.75 + 0.2 * breath.Step() + 0.08 * flicker.Step());
        });

        var events = new double[Audio.Samples(length + 0.2)];
        var random = new Random(4004);
        foreach (double at in LoopBlocks.PoissonTimes(random, length, 40.0))
        {
            double size = StableMath.Pow(random.NextDouble(), 2.5);
            Tones.Tick(events, at, noise, 1500.0 + 3800.0 * random.NextDouble(), 1.8, 0.0008 + 0.0012 * random.NextDouble(), 0.3 + 1.0 * size);
        }
        foreach (double at in LoopBlocks.PoissonTimes(random, length, 1.3))
            WoodSnap(events, at, noise, random);
        return LoopBlocks.Mix(bed, LoopMaker.Fold(events, bed.Length));
    }

    /// <summary>The sprinkler valve: a soft clunk, a gurgle of water arriving, then a hiss rising to full spray.</summary>
    public static double[] SprinklerStart()
    {
        var buffer = new double[Audio.Samples(0.6)];
        var noise = new NoiseSource(key: 4101);
        var clunk = new Oscillator();
        Tones.Render(buffer, 0.005, 0.12, t => clunk.Sine(120.0 - 40.0 * t) * Envelope.Percussive(t, 0.002, 0.025) * 0.7);
        Tones.Tick(buffer, 0.005, noise, 1800.0, 2.0, 0.002, 0.5);
        Tones.Bubble(buffer, 0.06, 420.0, 700.0, 0.03, 0.25);
        Tones.Bubble(buffer, 0.11, 560.0, 950.0, 0.025, 0.2);
        Tones.Bubble(buffer, 0.15, 700.0, 1200.0, 0.02, 0.15);

        var centre = new Curve((0.0, 700.0), (0.45, 4600.0), (0.6, 5200.0));
        var level = new Curve((0.03, 0.0), (0.2, 0.25), (0.42, 0.8), (0.58, 1.0));
        var hiss = new Svf(700.0, 0.9);
        var spray = new Svf(1500.0, 0.7);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = Audio.Time(i);
            hiss.Tune(centre.At(t), 0.9);
            double white = noise.White();
            double rising = hiss.BandPass(white) * 0.8 + spray.HighPass(white) * 0.25 * Math.Clamp((t - 0.3) / 0.3, 0.0, 1.0);
            buffer[i] += rising * level.At(t) * 0.6;
        }
        return buffer;
    }

    /// <summary>A sprinkler running: airy spray that swells gently five times in the loop, with a light patter.</summary>
    public static double[] SprinklerLoop()
    {
        const double length = 2.0;
        const double pulses = 5.0;
        var noise = new NoiseSource(key: 4201);
        var drift = new RandomLfo(4202, 6.0);
        var spray = new Svf(1500.0, 0.7);
        var top = new Svf(9000.0, 0.7);
        var mist = new Svf(5200.0, 0.8);
        double[] bed = LoopBlocks.Texture(length, 0.3, () =>
        {
            double white = noise.White();
            return (top.LowPass(spray.HighPass(white)) * 0.8 + mist.BandPass(white) * 0.5) * (1.0 + 0.05 * drift.Step());
        });
        var events = new double[Audio.Samples(length + 0.1)];
        var random = new Random(4203);
        foreach (double at in LoopBlocks.PoissonTimes(random, length, 45.0))
        {
            double swell = Pulse(at, length, pulses);
            Tones.Tick(events, at, noise, 2500.0 + 3500.0 * random.NextDouble(), 1.5, 0.001, (0.1 + 0.3 * random.NextDouble()) * swell);
        }
        double[] loop = LoopBlocks.Mix(bed, LoopMaker.Fold(events, bed.Length));
        // The swell repeats a whole number of times per loop, so applying it to the finished loop keeps the join.
        for (int i = 0; i < loop.Length; i++)
            loop[i] *= 0.55 + 0.45 * Pulse(Audio.Time(i), length, pulses);
        return loop;
    }

    public static double[] WaterHit1() => Splash(key: 4301, length: 0.2, noiseCentre: 1800.0, noiseDecay: 0.022,
        plinks: [(0.006, 1000.0, 2200.0, 0.03, 0.7)], spray: 2);

    public static double[] WaterHit2() => Splash(key: 4302, length: 0.15, noiseCentre: 3000.0, noiseDecay: 0.014,
        plinks: [(0.004, 1600.0, 3200.0, 0.02, 0.6), (0.055, 2400.0, 4000.0, 0.014, 0.3)], spray: 1);

    public static double[] WaterHit3() => Splash(key: 4303, length: 0.28, noiseCentre: 950.0, noiseDecay: 0.045,
        plinks: [(0.02, 700.0, 1500.0, 0.04, 0.6), (0.09, 1300.0, 2500.0, 0.028, 0.4)], spray: 6);

    /// <summary>
    /// A splash of water on a hard surface: a burst of noise, the plink of the drop's bubble
    /// (time, start and end pitch, decay, level) and a few stray drops landing after it.
    /// </summary>
    private static double[] Splash(int key, double length, double noiseCentre, double noiseDecay,
        (double At, double From, double To, double Decay, double Level)[] plinks, int spray)
    {
        var buffer = new double[Audio.Samples(length)];
        var noise = new NoiseSource(key);
        var random = new Random(key + 50);
        var burst = new Svf(noiseCentre, 0.9);
        var wet = new Svf(noiseCentre * 2.2, 1.2);
        Tones.Render(buffer, 0.0, length, t =>
        {
            double white = noise.White();
            return (burst.BandPass(white) + 0.5 * wet.BandPass(white)) * Envelope.Percussive(t, 0.0015, noiseDecay);
        });
        foreach (var (at, from, to, decay, level) in plinks)
            Tones.Bubble(buffer, at, from, to, decay, level);
        for (int d = 0; d < spray; d++)
        {
            double at = 0.03 + (length - 0.08) * random.NextDouble();
            Tones.Tick(buffer, at, noise, 2000.0 + 3000.0 * random.NextDouble(), 2.0, 0.0015, 0.15 + 0.25 * random.NextDouble());
        }
        return buffer;
    }

    /// <summary>A snap of burning wood: a handful of sharp cracks close together with a short knock under them.</summary>
    private static void WoodSnap(double[] buffer, double at, NoiseSource noise, Random random)
    {
        int cracks = 3 + random.Next(4);
        double when = at;
        for (int c = 0; c < cracks; c++)
        {
            Tones.Tick(buffer, when, noise, 1800.0 + 3000.0 * random.NextDouble(), 1.2, 0.0015 + 0.002 * random.NextDouble(), 0.6 + 0.6 * random.NextDouble());
            when += 0.003 + 0.009 * random.NextDouble();
        }
        var knock = new Oscillator();
        double pitch = 300.0 + 300.0 * random.NextDouble();
        Tones.Render(buffer, at, 0.05, t => knock.Sine(pitch) * Envelope.Percussive(t, 0.0005, 0.008) * 0.35);
    }

    private static double Pulse(double t, double length, double count)
    {
        double s = StableMath.Sin(Math.PI * count * t / length);
        return s * s;
    }
}
