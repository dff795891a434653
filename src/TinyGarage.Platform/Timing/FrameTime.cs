namespace TinyGarage.Platform.Timing;

/// <summary>
/// The time of one frame as the frame hands it to each system: this frame's length, the game time at its end and
/// its number. A copy taken once a frame, so a system steps with the time it is given and reads no clock back.
/// </summary>
public readonly struct FrameTime(float delta, double time, long frameCount)
{
    /// <summary>Length of this frame in seconds.</summary>
    public float Delta { get; } = delta;

    /// <summary>Seconds of game time since the engine started, this frame included.</summary>
    public double Time { get; } = time;

    /// <summary>This frame's number (the first frame is 1).</summary>
    public long FrameCount { get; } = frameCount;
}
