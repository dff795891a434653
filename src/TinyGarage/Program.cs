using TinyGarage.Desktop;
using TinyGarage.Game;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Logging;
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

    /// <summary>Exit code of a start that found one of the game's own files missing (the zip opened, not unpacked).</summary>
    public const int ExitMissingFile = 4;

    /// <summary>Exit code of a command line the game does not understand.</summary>
    public const int ExitBadCommandLine = 5;

    /// <summary>What is said when a library of the game's own (named) is not beside it, in the user's language.</summary>
    public static string MissingFileMessage(Language language, string file) => language.Format(GameText.FileMissing, file);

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

    /// <summary>Starts the game; <c>--log FILE</c> writes its log to that file, <c>--language de</c> chooses the grown-ups' language, and <c>--help</c> lists the settings for the run.</summary>
    public static int Main(string[] args)
    {
        GameFolders.FindNativeLibraries();
        GameOutput.Prepare(args);
        var commandLine = CommandLine.Parse(args, out string? fault);
        if (commandLine is null)
        {
            Console.Error.WriteLine($"TinyGarage: {fault}. See --help.");
            return ExitBadCommandLine;
        }
        if (commandLine.ShowHelp)
        {
            Console.Out.Write(CommandLine.Help);
            return 0;
        }
        DesktopHost.PrepareProcess();
        // The picture drawing machinery warms up on a worker thread while the scene data is read.
        _ = SvgRasterizer.WarmUp();
        var sink = new ConsoleLogSink();
        var log = new Log(sink);
        Language? language = null;
        string content = GameFolders.Content;
        var registry = GameRegistry.Create();
        // The one file the game writes: the grown-ups' settings, in the user's configuration folder.
        var settingsFile = new SettingsFile(Path.Combine(SettingsFile.DefaultFolder(), SettingsFile.FileName), log);
        var settings = commandLine.Over(settingsFile.Load());
        try
        {
            var chosen = language = LanguageChoice.Choose([LanguageArgument(args), settings.Language], SystemLanguages.Read(), log);
            // The content is read on worker threads while the window opens.
            var (starting, loading) = StartingArt.Load(content, registry, language);
            // Checked as the rest of the content is: a wrong line stops the start (the family's own file only loses the line).
            string gamepads = GamepadMappings.ReadContent(content)
                + GamepadMappings.ReadOwn(Path.Combine(SettingsFile.DefaultFolder(), SettingsFile.GamepadFileName), log);
            var host = new DesktopHost(log)
            {
                ContentRoot = content,
                QuitAfterFirstFrame = Environment.GetEnvironmentVariable(DesktopHost.QuitAfterFirstFrameVariable) == "1",
                ExtraGamepadMappings = gamepads,
                Language = language,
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
                    Language = chosen,
                }, settings, settingsFile);
                engine.LoadSceneNow(0);
                return TestClock.Wrap(engine, Environment.GetEnvironmentVariable);
            });
        }
        catch (SceneDataException e)
        {
            new StartNotice().Show(ContentFaultMessage(language ?? Languages.English, e.Message));
            return ExitBadContent;
        }
        catch (DllNotFoundException e)
        {
            new StartNotice().Show(MissingFileMessage(language ?? Languages.English, LibraryNamed(e.Message)));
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
