namespace TinyGarage.Platform.Tweens;

/// <summary>
/// How long a typed tween takes: a number of seconds (a plain number converts to this), or a speed in units (or
/// degrees) per second, from which the duration is worked out when the tween begins.
/// </summary>
public readonly record struct TweenPace
{
    private TweenPace(float seconds, float speed)
    {
        Seconds = seconds;
        Speed = speed;
    }

    public float Seconds { get; }

    /// <summary>Units per second; NaN when the pace is given in seconds.</summary>
    public float Speed { get; }

    public bool IsSpeed => !float.IsNaN(Speed);

    public static TweenPace Over(float seconds) => new(seconds, float.NaN);

    public static TweenPace PerSecond(float speed) => new(0f, speed);

    public static implicit operator TweenPace(float seconds) => Over(seconds);
}
