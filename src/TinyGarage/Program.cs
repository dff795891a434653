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
        SceneCatalog scenes;
        try
        {
            scenes = SceneCatalog.Load(content, registry);
        }
        catch (SceneDataException e)
        {
            Console.Error.WriteLine("TinyGarage cannot start: its scene data is broken: " + e.Message);
            return 3;
        }

        var host = new DesktopHost(log);
        return host.Run(scenes.Art, (audio, services) =>
        {
            var engine = new Engine(new EngineSetup
            {
                ContentRoot = content,
                Registry = registry,
                LogSink = sink,
                Audio = audio,
                Host = services,
                Scenes = scenes,
                RandomSeed = Environment.TickCount,
            });
            GameSetup.Install(engine);
            engine.LoadSceneNow(0);
            return engine;
        });
    }
}
