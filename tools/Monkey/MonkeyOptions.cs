using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Monkey;

/// <summary>One numbered run: how many input events, and from which event on to print what happens.</summary>
public sealed record MonkeyOptions(int Run, int Events)
{
    /// <summary>Event index from which each event and every log line is written to the trace; -1 for none.</summary>
    public int TraceFrom { get; init; } = -1;

    /// <summary>A frame that takes longer than this (wall clock) fails the run.</summary>
    public TimeSpan FrameLimit { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The scenes to play; null for the game's own content.</summary>
    public SceneCatalog? Scenes { get; init; }
}
