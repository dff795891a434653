using SoundSynth.Dsp;

namespace SoundSynth.Sounds;

/// <summary>
/// One cylinder firing: a short low thump with a puff of exhaust noise. Fired in quick succession these
/// make an engine; the firing rate is the pitch heard, and gaps in it are misfires.
/// </summary>
public static class EngineFiring
{
    /// <param name="buffer">The samples the firing is added to.</param>
    /// <param name="at">Where it starts, in seconds.</param>
    /// <param name="amplitude">How loud it is (0 to 1).</param>
    /// <param name="body">Resonance of the engine block in Hz; lower sounds bigger.</param>
    /// <param name="puff">How much exhaust noise goes with the thump (0 to 1).</param>
    /// <param name="noise">Where the exhaust noise comes from.</param>
    public static void Add(double[] buffer, double at, double amplitude, double body, double puff, NoiseSource noise)
    {
        var thump = new Oscillator();
        var rumble = new Oscillator();
        var exhaust = new Svf(body * 7.0, 0.9);
        Tones.Render(buffer, at, 0.2, t =>
        {
            double tone = thump.Sine(body * (1.0 + 0.35 * StableMath.Exp(-t / 0.006))) * StableMath.Exp(-t / 0.016)
                + 0.7 * rumble.Sine(body * 0.5) * StableMath.Exp(-t / 0.03);
            double gas = exhaust.BandPass(noise.White()) * StableMath.Exp(-t / 0.008) * puff * 1.6;
            return (tone + gas) * Envelope.Percussive(t, 0.0015, 1.0) * amplitude;
        });
    }
}
