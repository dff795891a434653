namespace TinyGarage.Platform.Timing;

/// <summary>What a timed sequence yields: wait N seconds of game time, or until the next frame.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool nextFrame)
    {
        SecondsToWait = seconds;
        IsNextFrame = nextFrame;
    }

    public float SecondsToWait { get; }

    public bool IsNextFrame { get; }

    public static Wait NextFrame => new(0, true);

    /// <summary>Resumes on the first frame at which the seconds have passed (never the same frame).</summary>
    public static Wait Seconds(float seconds) => new(seconds, false);
}
