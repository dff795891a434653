/*
 * Glides between successive random points, one call to Step per output sample.
 */
namespace SoundSynth.Dsp;

/// <summary>A slow random wobble between -1 and 1 (smoothly joined random points), for natural fluctuation.</summary>
public sealed class RandomLfo
{
    private readonly Random _random;
    private readonly double _step;
    private double _from;
    private double _to;
    private double _position;

    public RandomLfo(int key, double rate)
    {
        _random = new Random(key);
        // Rate counts new points per second: at 2, each glide lasts 11025 samples.
        _step = rate / Audio.SampleRate;
        _from = Next();
        _to = Next();
    }

    public double Step()
    {
        double mix = 0.5 - 0.5 * StableMath.Cos(Math.PI * _position);
        double value = _from + (_to - _from) * mix;
        _position += _step;
        if (_position >= 1.0)
        {
            // Keeping the fraction past 1 stops the timing from drifting; this relies on _step
            // being at most 1.
            _position -= 1.0;
            _from = _to;
            _to = Next();
        }
        return value;
    }

    private double Next() => _random.NextDouble() * 2.0 - 1.0;
}
