/*
 * Builds the benchmarks' engines from one setup, differing only in catalog and scene. The real
 * catalog is loaded on first use and then shared; the empty scene borrows its art and sounds, so
 * it needs the content folder too.
 */
using TinyGarage.Game;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Benchmarks;

/// <summary>A headless engine on the real content, or on an empty scene.</summary>
internal static class BenchGame
{
    public static string ContentRoot { get; } = FindContentRoot();

    /// <summary>
    /// Lazy also keeps an exception: if the first load throws, each later use rethrows it without
    /// trying again.
    /// </summary>
    private static readonly Lazy<SceneCatalog> Real = new(() => SceneCatalog.Load(ContentRoot, GameRegistry.Create()));

    public static SceneCatalog RealScenes => Real.Value;

    public static Engine Create(int scene, SceneCatalog? scenes = null)
    {
        var engine = GameSetup.CreateEngine(new EngineSetup
        {
            ContentRoot = ContentRoot,
            Registry = GameRegistry.Create(),
            LogSink = new NullSink(),
            Scenes = scenes ?? RealScenes,
            RandomKey = 7,
        });
        engine.LoadSceneNow(scene);
        return engine;
    }

    public static Engine Empty()
    {
        var catalog = SceneCatalog.Empty(RealScenes.Art, RealScenes.Sounds);
        // The index here must match the 0 passed to Create below.
        catalog.AddFromText("index: 0\nname: empty\nobjects: []\n", "empty.yaml", GameRegistry.Create());
        return Create(0, catalog);
    }

    private static string FindContentRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the binaries' folder to the one holding the solution file; past the root dir
        // is null, and the path becomes ./content, relative to the working directory.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TinyGarage.slnx")))
            dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "content");
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
