using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Platform.Hosting;

/// <summary>Everything an engine needs to start: content, the game's component registry, the outside world.</summary>
public sealed class EngineSetup
{
    /// <summary>The folder holding scenes/, art/ and sounds/.</summary>
    public required string ContentRoot { get; init; }

    public required ComponentRegistry Registry { get; init; }

    public ILogSink LogSink { get; init; } = new ConsoleLogSink();

    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();

    public IHostServices Host { get; init; } = new HeadlessHostServices();

    /// <summary>The number the engine's uniform random numbers start from (the same one gives the same numbers).</summary>
    public int RandomKey { get; init; } = 12345;

    /// <summary>The language of the grown-up texts; English when none is given.</summary>
    public Texts.Language? Language { get; init; }

    /// <summary>Scene files already loaded (tests share one catalog between engines); loaded from ContentRoot when null.</summary>
    public SceneCatalog? Scenes { get; init; }
}
