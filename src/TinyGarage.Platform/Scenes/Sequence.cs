using TinyGarage.Platform.Timing;

namespace TinyGarage.Platform.Scenes;

/// <summary>A running timed sequence; it belongs to its component and ends with it, its object or its scene.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> routine, string? name, double cursor)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
        Cursor = cursor;
    }

    public Component Owner { get; }

    public string? Name { get; }

    public bool IsRunning => !Finished;

    internal IEnumerator<Wait> Routine { get; }

    /// <summary>Game time the sequence has reached; a chained wait counts from here, so waits don't drift.</summary>
    internal double Cursor { get; set; }

    internal double ResumeAt { get; set; }

    internal long ResumeAfterFrame { get; set; }

    internal bool WaitsForNextFrame { get; set; }

    internal bool Finished { get; set; }
}
