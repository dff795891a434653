using TinyGarage.Desktop;
using TinyGarage.Game;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;

namespace TinyGarage;

/// <summary>Starts the game in a desktop window on the main menu.</summary>
public static class Program
{
    /// <summary>Exit code of a start refused over a content file (a scene, a picture or a sound).</summary>
    public const int ExitBadContent = 3;

    /// <summary>What the one line about a refused content file starts with.</summary>
    public const string ContentFaultPrefix = "TinyGarage cannot start: its content is broken: ";

    /// <summary>Exit code of a start that found one of the game's own files missing (the zip opened, not unpacked).</summary>
    public const int ExitMissingFile = 4;

    /// <summary>What is said when a library of the game's own is not beside it.</summary>
    public const string MissingFileMessage =
        "TinyGarage cannot start: one of its own files is missing ({0}). Unpack the whole zip (\"Extract all\" on Windows) and start the game in the unpacked folder.";

    /// <summary>Starts the game; <c>--log FILE</c> writes its log to that file.</summary>
    public static int Main(string[] args)
    {
        GameFolders.FindNativeLibraries();
        GameOutput.Prepare(args);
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
                var scenes = loading.GetAwaiter().GetResult();
                foreach (string warning in scenes.Warnings)
                    log.Warning(warning);
                var engine = GameSetup.CreateEngine(new EngineSetup
                {
                    ContentRoot = content,
                    Registry = registry,
                    LogSink = sink,
                    Audio = audio,
                    Host = services,
                    Scenes = scenes,
                    RandomKey = Environment.TickCount,
                });
                engine.LoadSceneNow(0);
                return TestClock.Wrap(engine, Environment.GetEnvironmentVariable);
            });
        }
        catch (SceneDataException e)
        {
            new StartNotice().Show(ContentFaultPrefix + e.Message);
            return ExitBadContent;
        }
        catch (DllNotFoundException e)
        {
            new StartNotice().Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingFileMessage, LibraryNamed(e.Message)));
            return ExitMissingFile;
        }
    }

    /// <summary>The library's name in the runtime's message ("Unable to load ... 'raylib' ..."), or the whole message.</summary>
    private static string LibraryNamed(string message)
    {
        int start = message.IndexOf('\'');
        int end = start < 0 ? -1 : message.IndexOf('\'', start + 1);
        return end > start + 1 ? message[(start + 1)..end] : message;
    }
}
