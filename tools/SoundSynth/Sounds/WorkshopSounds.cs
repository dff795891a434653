using SoundSynth.Dsp;

namespace SoundSynth.Sounds;

/// <summary>The looping sounds of the repair tools: washing, drying, screwing, oiling, welding, painting.</summary>
public static class WorkshopSounds
{
    /// <summary>A shower of water: a full hiss of spray, its splatter on the car and now and then a droplet plink.</summary>
    public static double[] Shower()
    {
        const double length = 2.0;
        var noise = new NoiseSource(key: 3001);
        var surge = new RandomLfo(3002, 3.0);
        var flutter = new RandomLfo(3003, 11.0);
        var spray = new Svf(950.0, 0.7);
        var top = new Svf(7500.0, 0.7);
        var body = new Svf(2400.0, 0.5);
        double[] bed = LoopBlocks.Texture(length, 0.3, () =>
        {
            double hiss = top.LowPass(spray.HighPass(noise.White()));
            double wash = body.BandPass(noise.Pink()) * 1.4;
            return (hiss + wash) * (1.0 + 0.12 * surge.Step() + 0.06 * flutter.Step());
        });

        var events = new double[Audio.Samples(length + 0.2)];
        var random = new Random(3004);
        foreach (double at in LoopBlocks.PoissonTimes(random, length, 70.0))
            Tones.Tick(events, at, noise, 1800.0 + 3500.0 * random.NextDouble(), 1.5, 0.0012, 0.25 + 0.5 * random.NextDouble());
        foreach (double at in LoopBlocks.PoissonTimes(random, length, 5.0))
        {
            double f = 1400.0 + 1600.0 * random.NextDouble();
            Tones.Bubble(events, at, f, f * 1.6, 0.012, 0.05 + 0.05 * random.NextDouble());
        }
        return LoopBlocks.Mix(bed, LoopMaker.Fold(events, bed.Length));
    }

    /// <summary>A towel rubbed to and fro: four rough swishes whose pitch goes up one way and down the other.</summary>
    public static double[] Rub()
    {
        const double length = 1.5;
        const int strokes = 4;
        const double stroke = length / strokes;
        var noise = new NoiseSource(key: 3101);
        var rough = new RandomLfo(3102, 45.0);
        var events = new double[Audio.Samples(length + 0.1)];
        for (int s = 0; s < strokes; s++)
        {
            bool forward = s % 2 == 0;
            double from = forward ? 650.0 : 1450.0;
            double to = forward ? 1450.0 : 750.0;
            var cloth = new Svf(from, 1.1);
            var thud = new Svf(240.0, 0.8);
            double duration = stroke * 0.94;
            double level = forward ? 1.0 : 0.82;
            Tones.Render(events, s * stroke + 0.01, duration, t =>
            {
                double progress = t / duration;
                cloth.Tune(from + (to - from) * progress, 1.1);
                double fibre = cloth.BandPass(0.6 * noise.White() + 0.8 * noise.Pink());
                double press = thud.BandPass(noise.Pink()) * 0.45;
                double grain = 0.7 + 0.3 * Math.Abs(rough.Step());
                double shape = Envelope.Hump(t, duration) * (0.6 + 0.4 * progress);
                return (fibre * grain + press) * shape * level;
            });
        }
        return LoopMaker.Fold(events, Audio.Samples(length));
    }

    /// <summary>A ratchet screwdriver: a run of metallic clicks winding back, then the soft grind of the turn.</summary>
    public static double[] Screw()
    {
        const double length = 1.0;
        var noise = new NoiseSource(key: 3201);
        var random = new Random(3202);
        var events = new double[Audio.Samples(length + 0.1)];
        double at = 0.03;
        for (int c = 0; c < 8; c++)
        {
            RatchetClick(events, at, noise, random, 0.7 + 0.3 * random.NextDouble());
            at += 0.052 + c * 0.0025 + 0.006 * random.NextDouble();
        }
        var grind = new Svf(700.0, 1.6);
        var scrape = new RandomLfo(3203, 60.0);
        Tones.Render(events, 0.55, 0.42, t =>
        {
            double thread = grind.BandPass(noise.White()) * (0.5 + 0.5 * Math.Abs(scrape.Step()));
            return thread * Envelope.Hump(t, 0.42) * 0.9;
        });
        // Tamed peaks: raw clicks are so spiky that the loop would sound far quieter than the others.
        var soften = new Svf(7500.0, 0.7);
        for (int i = 0; i < events.Length; i++)
            events[i] = soften.LowPass(events[i]);
        Signal.NormalizePeak(events, 0.0);
        Signal.Saturate(events, 2.5);
        return LoopMaker.Fold(events, Audio.Samples(length));
    }

    /// <summary>Oil pouring from a can: a running trickle with irregular "glug"s of air bubbling back in.</summary>
    public static double[] OilPour()
    {
        const double length = 2.0;
        var noise = new NoiseSource(key: 3301);
        var wobble = new RandomLfo(3302, 2.5);
        var stream = new Svf(480.0, 0.8);
        var trickle = new Svf(1700.0, 1.0);
        double[] bed = LoopBlocks.Texture(length, 0.3, () =>
        {
            double flow = stream.BandPass(noise.Pink()) * 0.5 + trickle.BandPass(noise.White()) * 0.08;
            return flow * (0.85 + 0.15 * wobble.Step());
        });

        var events = new double[Audio.Samples(length + 0.3)];
        var random = new Random(3303);
        double at = 0.02;
        while (at < length)
        {
            double f = 170.0 + 90.0 * random.NextDouble();
            double amp = 0.7 + 0.3 * random.NextDouble();
            Tones.Bubble(events, at, f, f * 1.9, 0.045, amp);
            Tones.Bubble(events, at + 0.022 + 0.01 * random.NextDouble(), f * 1.45, f * 2.4, 0.03, amp * 0.45);
            var gulp = new Svf(260.0, 1.0);
            Tones.Render(events, at, 0.12, t => gulp.BandPass(noise.White()) * Envelope.Percussive(t, 0.004, 0.02) * amp * 0.5);
            at += 0.17 + 0.16 * random.NextDouble();
        }
        return LoopBlocks.Mix(bed, LoopMaker.Fold(events, bed.Length));
    }

    /// <summary>An arc welder: a mains-hum buzz that flickers, hiss, and a spray of crackling sparks.</summary>
    public static double[] Welding()
    {
        const double length = 2.0;
        int samples = Audio.Samples(length);
        var noise = new NoiseSource(key: 3401);
        var random = new Random(3402);
        var arc = new RandomLfo(3403, 9.0);
        var hissFilter = new Svf(3200.0, 0.7);
        double[] bed = LoopBlocks.Texture(length, 0.25, () => hissFilter.HighPass(noise.White()) * 0.22 * (0.75 + 0.25 * arc.Step()));

        // Sparks are placed in the rendering before it is crossfaded, so they need no folding.
        int settle = Audio.Samples(LoopBlocks.Settle);
        var sparks = new double[bed.Length + settle + Audio.Samples(0.25) + Audio.Samples(0.05)];
        foreach (double at in LoopBlocks.PoissonTimes(random, LoopBlocks.Settle + length + 0.25, 130.0))
        {
            double size = StableMath.Pow(random.NextDouble(), 3.0);
            Tones.Tick(sparks, at, noise, 2500.0 + 5000.0 * random.NextDouble(), 0.9, 0.0004 + 0.0012 * random.NextDouble(), 0.25 + 1.6 * size);
        }
        double[] crackle = LoopMaker.Crossfade(sparks, settle, samples, Audio.Samples(0.25));

        // 100 Hz hum and its flicker both repeat a whole number of times in the loop, so they join by themselves.
        var buzz = new double[samples];
        var shape = new Svf(420.0, 1.3);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < samples; i++)
            {
                double phase = (double)(i * 100 % Audio.SampleRate) / Audio.SampleRate;
                double saw = 2.0 * phase - 1.0;
                double hum = shape.BandPass(saw + 0.5 * Wave.Sine(2.0 * phase));
                double t = Audio.Time(i);
                double flicker = 0.7 + 0.18 * StableMath.Sin(StableMath.TwoPi * 3.5 * t) + 0.12 * StableMath.Sin(StableMath.TwoPi * 11.5 * t + 1.0);
                // The first pass only settles the filter so the loop start matches its end.
                if (pass == 1)
                    buzz[i] = hum * flicker * 0.45;
            }
        }
        return LoopBlocks.Mix(LoopBlocks.Mix(bed, crackle), buzz);
    }

    /// <summary>A wet sponge wiped to and fro: a soft wipe with a rubbery squeak in each stroke.</summary>
    public static double[] Sponge()
    {
        const double length = 1.2;
        const double stroke = length / 2;
        var noise = new NoiseSource(key: 3501);
        var random = new Random(3502);
        var events = new double[Audio.Samples(length + 0.2)];
        for (int s = 0; s < 2; s++)
        {
            double start = s * stroke + 0.02;
            var wipe = new Svf(1300.0, 0.6);
            double wipeLength = stroke * 0.9;
            Tones.Render(events, start, wipeLength, t => wipe.BandPass(noise.Pink()) * Envelope.Hump(t, wipeLength) * 0.45);
            double pitch = s == 0 ? 880.0 : 1080.0;
            double glide = s == 0 ? 1.18 : 0.86;
            double at = start + 0.09;
            for (int chirp = 0; chirp < 3; chirp++)
            {
                double chirpLength = 0.07 + 0.03 * random.NextDouble();
                Squeak(events, at, chirpLength, pitch, glide, 0.55 - chirp * 0.1, new Random(3510 + s * 3 + chirp));
                pitch *= glide;
                at += chirpLength + 0.025;
            }
        }
        return LoopMaker.Fold(events, Audio.Samples(length));
    }

    /// <summary>A soft paint brush: two airy strokes with the faint patter of bristles.</summary>
    public static double[] Brush()
    {
        const double length = 1.2;
        const double stroke = length / 2;
        var noise = new NoiseSource(key: 3601);
        var random = new Random(3602);
        var events = new double[Audio.Samples(length + 0.2)];
        for (int s = 0; s < 2; s++)
        {
            double start = s * stroke + 0.02;
            double strokeLength = 0.52;
            double centre = s == 0 ? 3400.0 : 2900.0;
            var air = new Svf(centre, 0.6);
            var soften = new Svf(7000.0, 0.7);
            Tones.Render(events, start, strokeLength, t =>
            {
                double shape = StrokeShape(t, strokeLength);
                return soften.LowPass(air.BandPass(noise.White())) * shape * 0.5;
            });
            foreach (double offset in LoopBlocks.PoissonTimes(random, strokeLength, 260.0))
            {
                double level = StrokeShape(offset, strokeLength);
                Tones.Tick(events, start + offset, noise, 3500.0 + 2500.0 * random.NextDouble(), 1.2, 0.0007, 0.25 * level * random.NextDouble());
            }
        }
        return LoopMaker.Fold(events, Audio.Samples(length));
    }

    private static void RatchetClick(double[] buffer, double at, NoiseSource noise, Random random, double amplitude)
    {
        double tune = 0.95 + 0.1 * random.NextDouble();
        var ring = new Svf(4300.0 * tune, 9.0);
        var ping = new Svf(6900.0 * tune, 11.0);
        var body = new Svf(1750.0 * tune, 4.0);
        Tones.Render(buffer, at, 0.03, t =>
        {
            double strike = noise.White() * StableMath.Exp(-t / 0.0005);
            ring.Process(strike);
            ping.Process(strike);
            body.Process(strike);
            return (ring.Band * 1.3 + ping.Band + body.Band * 1.6) * amplitude;
        });
    }

    /// <summary>Rubber dragged on a wet surface: a buzzy tone that sticks and slips, so its pitch wavers.</summary>
    private static void Squeak(double[] buffer, double at, double length, double pitch, double glide, double amplitude, Random random)
    {
        var oscillator = new Oscillator();
        var waver = new RandomLfo(random.Next(), 35.0);
        var formant = new Svf(pitch * 2.0, 2.0);
        Tones.Render(buffer, at, length, t =>
        {
            double f = pitch * StableMath.Pow(glide, t / length) * (1.0 + 0.035 * waver.Step());
            double buzz = oscillator.Pulse(f, 0.3);
            return formant.BandPass(buzz) * Envelope.Hump(t, length) * amplitude;
        });
    }

    /// <summary>A brush stroke swells quickly as the bristles touch and trails off as they lift.</summary>
    private static double StrokeShape(double t, double length)
    {
        if (t <= 0.0 || t >= length)
            return 0.0;
        double rise = Math.Min(1.0, t / 0.09);
        double fall = 1.0 - (t / length);
        return rise * rise * StableMath.Sin(0.5 * Math.PI * fall);
    }

    /// <summary>One big "glug" of oil: a low gulp with two round bubbles rising out of it (0.4 s).</summary>
    public static double[] Glug()
    {
        var buffer = new double[Audio.Samples(0.4)];
        var noise = new NoiseSource(key: 3801);
        var gulp = new Svf(230.0, 1.2);
        Tones.Render(buffer, 0.0, 0.16, t => gulp.BandPass(noise.White()) * Envelope.Percussive(t, 0.006, 0.04) * 0.8);
        Tones.Bubble(buffer, 0.01, 150.0, 290.0, 0.07, 1.0);
        Tones.Bubble(buffer, 0.14, 210.0, 420.0, 0.05, 0.7);
        Tones.Bubble(buffer, 0.24, 300.0, 560.0, 0.035, 0.4);
        return buffer;
    }
}
