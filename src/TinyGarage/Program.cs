using TinyGarage.Desktop;
using TinyGarage.Game;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Scenes;

namespace TinyGarage;

/// <summary>Starts the game in a desktop window on the main menu.</summary>
public static class Program
{
    /// <summary>Exit code of a start refused over a content file (a scene, a picture or a sound).</summary>
    public const int ExitBadContent = 3;

    /// <summary>What the one line about a refused content file starts with.</summary>
    public const string ContentFaultPrefix = "TinyGarage cannot start: its content is broken: ";

    public static int Main()
    {
        GameFolders.FindNativeLibraries();
        DesktopHost.PrepareProcess();
        // The picture drawing machinery warms up on a worker thread while the scene data is read.
        _ = SvgRasterizer.WarmUp();
        var sink = new ConsoleLogSink();
        var log = new Log(sink);
        string content = GameFolders.Content;
        var registry = GameRegistry.Create();
        try
        {
            // The content is read on worker threads while the window opens.
            var (starting, loading) = StartingArt.Load(content, registry);
            var host = new DesktopHost(log)
            {
                ContentRoot = content,
                QuitAfterFirstFrame = Environment.GetEnvironmentVariable(DesktopHost.QuitAfterFirstFrameVariable) == "1",
            };
            return host.Run(starting, (audio, services) =>
            {
                var engine = GameSetup.CreateEngine(new EngineSetup
                {
                    ContentRoot = content,
                    Registry = registry,
                    LogSink = sink,
                    Audio = audio,
                    Host = services,
                    Scenes = loading.GetAwaiter().GetResult(),
                    RandomKey = Environment.TickCount,
                });
                engine.LoadSceneNow(0);
                return engine;
            });
        }
        catch (SceneDataException e)
        {
            Console.Error.WriteLine(ContentFaultPrefix + e.Message);
            return ExitBadContent;
        }
    }
}
