using TinyGarage.Desktop;
using TinyGarage.Game;
using TinyGarage.Platform;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Scenes;

namespace TinyGarage;

/// <summary>Starts the game in a desktop window on the main menu.</summary>
public static class Program
{
    public static int Main()
    {
        // The picture drawing machinery warms up on a worker thread while the scene data is read.
        _ = SvgRasterizer.WarmUp();
        var sink = new ConsoleLogSink();
        var log = new Log(sink);
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var registry = GameRegistry.Create();
        // The content is read on worker threads while the window opens.
        var (starting, loading) = StartingArt.Load(content, registry);
        var host = new DesktopHost(log) { ContentRoot = content };
        try
        {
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
            Console.Error.WriteLine("TinyGarage cannot start: its scene data is broken: " + e.Message);
            return 3;
        }
    }
}
