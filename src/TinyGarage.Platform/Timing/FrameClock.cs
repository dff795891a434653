namespace TinyGarage.Platform.Timing;

/// <summary>The engine's game time: advanced by the host once per frame, stopped while paused.</summary>
public sealed class FrameClock
{
    /// <summary>Tolerance for "N seconds have passed", so that sums of fixed steps land on the intended frame.</summary>
    public const double Epsilon = 1e-6;

    /// <summary>Seconds of game time since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Length of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The current frame's time, as the frame hands it to its systems.</summary>
    public FrameTime Now => new(DeltaTime, Time, FrameCount);

    internal void Advance(float deltaSeconds)
    {
        DeltaTime = deltaSeconds;
        Time += deltaSeconds;
        FrameCount++;
    }
}
