namespace SoundSynth.Dsp;

/// <summary>A phase accumulator (in cycles) with the basic waveforms; frequency may change every sample.</summary>
public sealed class Oscillator
{
    private double _phase;

    public Oscillator(double startPhase = 0.0)
    {
        _phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>Phase in cycles, 0 to 1, before the next step.</summary>
    public double Phase => _phase;

    /// <summary>Moves one sample on at the given frequency and returns the phase the sample starts at.</summary>
    public double Step(double frequency)
    {
        double phase = _phase;
        _phase += frequency / Audio.SampleRate;
        _phase -= Math.Floor(_phase);
        return phase;
    }

    public double Sine(double frequency) => StableMath.Sin(StableMath.TwoPi * Step(frequency));

    public double Triangle(double frequency) => Wave.Triangle(Step(frequency));

    /// <summary>Band-limited sawtooth: the jump is smoothed so high notes do not alias into hiss.</summary>
    public double Saw(double frequency)
    {
        double dt = frequency / Audio.SampleRate;
        double phase = Step(frequency);
        return 2.0 * phase - 1.0 - Wave.PolyBlep(phase, dt);
    }

    /// <summary>Band-limited pulse with the given duty cycle (0.5 is a square).</summary>
    public double Pulse(double frequency, double duty)
    {
        double dt = frequency / Audio.SampleRate;
        double phase = Step(frequency);
        double value = phase < duty ? 1.0 : -1.0;
        value += Wave.PolyBlep(phase, dt);
        double shifted = phase - duty;
        shifted -= Math.Floor(shifted);
        value -= Wave.PolyBlep(shifted, dt);
        return value;
    }
}
