using SoundSynth.Dsp;

namespace SoundSynth.Sounds;

/// <summary>The car's own noises: breaking down, the horn, and driving away repaired.</summary>
public static class CarSounds
{
    /// <summary>
    /// A sick engine: rough idle with misfires, a cough, a second cough with a backfire, then it
    /// chugs slower and slower and dies with a last shudder.
    /// </summary>
    public static double[] EngineNoise()
    {
        var buffer = new double[Audio.Samples(4.0)];
        var noise = new NoiseSource(key: 2001);
        var random = new Random(2002);

        // (start, end, firing rate at start, at end, misfire chance, loudness at start, at end)
        (double From, double To, double RateFrom, double RateTo, double Misfire, double AmpFrom, double AmpTo)[] stretches =
        [
            (0.02, 0.95, 24.0, 21.0, 0.14, 0.65, 0.7),
            (1.25, 2.05, 20.0, 16.0, 0.28, 0.7, 0.6),
            (2.45, 3.45, 15.0, 4.5, 0.3, 0.6, 0.25),
        ];
        foreach (var s in stretches)
        {
            double t = s.From;
            int cylinder = 0;
            while (t < s.To)
            {
                double progress = (t - s.From) / (s.To - s.From);
                double rate = s.RateFrom + (s.RateTo - s.RateFrom) * progress;
                double amp = s.AmpFrom + (s.AmpTo - s.AmpFrom) * progress;
                if (random.NextDouble() >= s.Misfire)
                {
                    double unevenness = cylinder % 2 == 0 ? 1.0 : 0.8;
                    EngineFiring.Add(buffer, t, amp * unevenness * (0.85 + 0.3 * random.NextDouble()), 78.0 + 10.0 * random.NextDouble(), 0.5, noise);
                }
                cylinder++;
                t += (1.0 / rate) * (1.0 + 0.35 * (random.NextDouble() - 0.5));
            }
        }
        Cough(buffer, 1.02, noise, 1.0);
        Cough(buffer, 2.12, noise, 1.1);
        Backfire(buffer, 2.3, noise);
        Shudder(buffer, 3.5, noise, random);

        var running = new Curve((0.0, 1.0), (2.4, 0.9), (3.45, 0.25), (3.6, 0.0));
        var clatter = new Svf(1300.0, 0.7);
        var tone = new Svf(3200.0, 0.7);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = Audio.Time(i);
            double mechanics = clatter.BandPass(noise.Pink()) * 0.12 * running.At(t);
            buffer[i] = tone.LowPass(buffer[i] + mechanics);
        }
        Signal.Saturate(buffer, 1.4);
        return buffer;
    }

    /// <summary>A toy car horn: two "beep"s of a bright major third, a little nasal.</summary>
    public static double[] Horn()
    {
        var buffer = new double[Audio.Samples(0.6)];
        Beep(buffer, 0.005, 0.19);
        Beep(buffer, 0.3, 0.24);
        return buffer;
    }

    /// <summary>
    /// The repaired car revs up, shifts once and pulls away: the firing rate climbs while the sound drops
    /// in level, loses its top and sinks slightly in pitch as it recedes.
    /// </summary>
    public static double[] DriveOff()
    {
        var buffer = new double[Audio.Samples(2.0)];
        var noise = new NoiseSource(key: 2201);
        var random = new Random(2202);
        var rate = new Curve((0.0, 30.0), (0.12, 32.0), (0.5, 78.0), (0.82, 88.0), (0.95, 58.0), (1.4, 82.0), (2.0, 96.0));
        var loudness = new Curve((0.0, 0.65), (0.45, 1.0), (0.8, 1.0), (1.1, 0.7), (1.6, 0.38), (2.0, 0.16));
        var recede = new Curve((0.0, 1.0), (0.7, 1.0), (2.0, 0.93));
        var brightness = new Curve((0.0, 3600.0), (0.8, 4200.0), (2.0, 900.0));

        double t = 0.01;
        int cylinder = 0;
        while (t < 1.98)
        {
            double unevenness = cylinder % 4 switch { 0 => 1.0, 1 => 0.86, 2 => 0.95, _ => 0.82 };
            double body = 85.0 + 0.4 * rate.At(t);
            EngineFiring.Add(buffer, t, loudness.At(t) * unevenness * 0.55, body, 0.7, noise);
            cylinder++;
            t += 1.0 / (rate.At(t) * recede.At(t)) * (1.0 + 0.06 * (random.NextDouble() - 0.5));
        }

        var exhaust = new Svf(300.0, 1.2);
        var tone = new Svf(3600.0, 0.7);
        for (int i = 0; i < buffer.Length; i++)
        {
            double time = Audio.Time(i);
            exhaust.Tune(2.5 * rate.At(time) * recede.At(time), 1.2);
            double roar = exhaust.BandPass(noise.White()) * 0.18 * loudness.At(time);
            tone.Tune(brightness.At(time), 0.7);
            buffer[i] = tone.LowPass(buffer[i] + roar);
        }
        Signal.Saturate(buffer, 1.2);
        Signal.FadeOut(buffer, 0.3);
        return buffer;
    }

    /// <summary>A cough: a choked burst of exhaust with a few hard firings in it.</summary>
    private static void Cough(double[] buffer, double at, NoiseSource noise, double amplitude)
    {
        var throat = new Svf(520.0, 1.1);
        var rasp = new Svf(1400.0, 1.5);
        Tones.Render(buffer, at, 0.35, t =>
        {
            double white = noise.White();
            double burst = throat.BandPass(white) + 0.4 * rasp.BandPass(white);
            return burst * Envelope.Percussive(t, 0.01, 0.09) * amplitude * 3.5;
        });
        EngineFiring.Add(buffer, at, amplitude * 1.1, 70.0, 1.0, noise);
        EngineFiring.Add(buffer, at + 0.07, amplitude * 0.9, 66.0, 1.0, noise);
        EngineFiring.Add(buffer, at + 0.15, amplitude * 0.6, 62.0, 0.8, noise);
    }

    /// <summary>A backfire pop: a sharp bang with a low boom after it.</summary>
    private static void Backfire(double[] buffer, double at, NoiseSource noise)
    {
        var boom = new Oscillator();
        var crack = new Svf(2400.0, 0.7);
        Tones.Render(buffer, at, 0.42, t =>
        {
            double bang = crack.BandPass(noise.White()) * StableMath.Exp(-t / 0.005) * 1.6;
            double low = boom.Sine(58.0 + 40.0 * StableMath.Exp(-t / 0.02)) * StableMath.Exp(-t / 0.07);
            return (bang + low) * Envelope.Percussive(t, 0.0005, 1.0);
        });
    }

    /// <summary>The engine's last heave and a few loose metal rattles as it settles.</summary>
    private static void Shudder(double[] buffer, double at, NoiseSource noise, Random random)
    {
        var heave = new Oscillator();
        Tones.Render(buffer, at, 0.5, t => heave.Sine(44.0 - 10.0 * t) * Envelope.Percussive(t, 0.01, 0.12) * 0.4);
        EngineFiring.Add(buffer, at, 0.4, 60.0, 0.6, noise);
        for (int r = 0; r < 5; r++)
        {
            double when = at + 0.08 + r * 0.045 + 0.02 * random.NextDouble();
            Tones.Tick(buffer, when, noise, 2600.0 + 1500.0 * random.NextDouble(), 6.0, 0.006, 0.5 - r * 0.07);
        }
    }

    private static void Beep(double[] buffer, double at, double length)
    {
        double[] pitches = [StableMath.MidiToHz(74), StableMath.MidiToHz(78)];
        var oscillators = pitches.Select(_ => new Oscillator()).ToArray();
        var tone = new Svf(2400.0, 0.7);
        var nose = new Svf(1250.0, 2.0);
        const double release = 0.035;
        Tones.Render(buffer, at, length + release, t =>
        {
            double bend = 1.0 - 0.02 * StableMath.Exp(-t / 0.018);
            double sum = 0.0;
            for (int p = 0; p < pitches.Length; p++)
                sum += oscillators[p].Pulse(pitches[p] * bend, 0.35);
            double soft = tone.LowPass(sum * 0.5);
            double nasal = nose.BandPass(soft);
            return (soft * 0.7 + nasal * 0.6) * Envelope.Adsr(t, length, 0.008, 0.06, 0.85, release);
        });
    }
}
