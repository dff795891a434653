/*
 * Checks its points once in the constructor, so that At can scan them in order and interpolate.
 */
namespace SoundSynth.Dsp;

/// <summary>A value that moves in straight lines between (time, value) points; held flat outside them.</summary>
public sealed class Curve
{
    private readonly (double Time, double Value)[] _points;

    public Curve(params (double Time, double Value)[] points)
    {
        if (points.Length == 0)
            throw new ArgumentException("a curve needs at least one point", nameof(points));
        for (int i = 1; i < points.Length; i++)
        {
            // Equal times are allowed and make a jump: with (0, 0), (1, 10), (1, 20), At(1) gives
            // 20.
            if (points[i].Time < points[i - 1].Time)
                throw new ArgumentException("curve points must be in time order", nameof(points));
        }
        _points = points;
    }

    public double At(double t)
    {
        if (t <= _points[0].Time)
            return _points[0].Value;
        for (int i = 1; i < _points.Length; i++)
        {
            var (time, value) = _points[i];
            if (t < time)
            {
                var (fromTime, fromValue) = _points[i - 1];
                // The divisor is above zero, because fromTime <= t < time. From (0, 0) to (2, 10),
                // t = 0.5 gives 2.5.
                return fromValue + (value - fromValue) * (t - fromTime) / (time - fromTime);
            }
        }
        return _points[^1].Value;
    }
}
