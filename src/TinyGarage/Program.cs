using TinyGarage.Desktop;
using TinyGarage.Game;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Texts;

namespace TinyGarage;

/// <summary>Starts the game in a desktop window on the main menu.</summary>
public static class Program
{
    /// <summary>Exit code of a start refused over a content file (a scene, a picture or a sound).</summary>
    public const int ExitBadContent = 3;

    /// <summary>The command-line option that chooses the grown-up texts' language over the system's: --language de.</summary>
    public const string LanguageOption = "--language";

    /// <summary>The one line about a refused content file, in the user's language; the fault itself is in the developers' words.</summary>
    public static string ContentFaultMessage(Language language, string fault) => language.Format(GameText.ContentBroken, fault);

    /// <summary>The value of --language (or --language=de), or null.</summary>
    public static string? LanguageArgument(IReadOnlyList<string> args)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == LanguageOption && i + 1 < args.Count)
                found = args[++i];
            else if (args[i].StartsWith(LanguageOption + "=", StringComparison.Ordinal))
                found = args[i][(LanguageOption.Length + 1)..];
        }
        return found;
    }

    public static int Main(string[] args)
    {
        DesktopHost.PrepareProcess();
        // The picture drawing machinery warms up on a worker thread while the scene data is read.
        _ = SvgRasterizer.WarmUp();
        var sink = new ConsoleLogSink();
        var log = new Log(sink);
        Language? language = null;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var registry = GameRegistry.Create();
        try
        {
            // The content is read on worker threads while the window opens.
            var (starting, loading) = StartingArt.Load(content, registry);
            language = LanguageChoice.Choose(LanguageArgument(args), SystemLanguages.Read(), log);
            var chosen = language;
            var host = new DesktopHost(log)
            {
                ContentRoot = content,
                QuitAfterFirstFrame = Environment.GetEnvironmentVariable(DesktopHost.QuitAfterFirstFrameVariable) == "1",
                Language = language,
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
                    Language = chosen,
                });
                engine.LoadSceneNow(0);
                return engine;
            });
        }
        catch (SceneDataException e)
        {
            // A content file refused before the language was chosen is told in the user's language all the same.
            language ??= LanguageChoice.Choose(LanguageArgument(args), SystemLanguages.Read(), log);
            Console.Error.WriteLine(ContentFaultMessage(language, e.Message));
            return ExitBadContent;
        }
    }
}
