using System.Globalization;
using System.Text;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The settings file: a few "name = value" lines in the user's configuration folder, the one thing the game writes.
/// A missing, unreadable or broken file means the defaults and one log line; a file that cannot be written means
/// the settings last for the run, with one log line. Nothing about the child is kept in it.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.txt";

    /// <summary>The family's own gamepad mappings, beside the settings file.</summary>
    public const string GamepadFileName = "gamepads.txt";

    /// <summary>A settings file is a few lines; anything much longer is not one.</summary>
    public const long MaxBytes = 16 * 1024;

    private readonly Log _log;
    private bool _saveFailedOnce;

    public SettingsFile(string path, Log log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>The game's own folder in the user's configuration folder of this system.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "TinyGarage");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", "TinyGarage");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // The XDG rule: a relative path in the variable is to be ignored.
        string config = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".config");
        return System.IO.Path.Combine(config, "tinygarage");
    }

    /// <summary>The settings the file holds; the defaults (and one log line) when it is missing, unreadable or broken.</summary>
    public GameSettings Load()
    {
        string text;
        try
        {
            // Read through the one gate every file the game reads goes through: a plain file, held to its limit.
            if (ContentFiles.KindOf(Path, Path) == ContentKind.Missing)
            {
                _log.Info($"Settings: no file at {Path} yet; the defaults are used");
                return GameSettings.Defaults;
            }
            text = Encoding.UTF8.GetString(ContentFiles.Read(Path, Path, MaxBytes, "settings file"));
        }
        catch (SceneDataException e)
        {
            _log.Warning($"Settings: {Path} cannot be read ({e.Problem}); the defaults are used");
            return GameSettings.Defaults;
        }
        var settings = Parse(text, out string? fault);
        if (settings is null)
        {
            _log.Warning($"Settings: {Path} is broken ({fault}); the defaults are used");
            return GameSettings.Defaults;
        }
        _log.Info($"Settings: read from {Path}");
        return settings;
    }

    /// <summary>Writes the settings; false (and one log line for the whole run) when the file cannot be written.</summary>
    public bool Save(GameSettings settings)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            string temporary = Path + ".new";
            File.WriteAllText(temporary, Write(settings), new UTF8Encoding(false));
            File.Move(temporary, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailedOnce)
                _log.Warning($"Settings: {Path} cannot be written ({e.Message}); the settings last for this run only");
            _saveFailedOnce = true;
            return false;
        }
    }

    /// <summary>The file's text for the settings.</summary>
    public static string Write(GameSettings s) =>
        "# TinyGarage's settings, made on its grown-ups' page. Nothing about the child is kept here.\n"
        + $"input = {GameSettings.NamesOf(s.Ways)}\n"
        + $"scan = {s.ScanSeconds.ToString("0.##", CultureInfo.InvariantCulture)}\n"
        + $"debounce = {s.DebounceSeconds.ToString("0.##", CultureInfo.InvariantCulture)}\n"
        + $"sound = {(s.Sound ? "on" : "off")}\n"
        + $"language = {s.Language ?? "system"}\n";

    /// <summary>Reads the file's text; null with the first fault (its line named) when any line is wrong.</summary>
    public static GameSettings? Parse(string text, out string? fault)
    {
        var settings = GameSettings.Defaults;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            int equals = line.IndexOf('=');
            if (equals <= 0)
            {
                fault = $"line {i + 1}: \"{line}\" is not \"name = value\"";
                return null;
            }
            string name = line[..equals].Trim().ToLowerInvariant(), value = line[(equals + 1)..];
            string? why;
            switch (name)
            {
                case "input":
                    if (GameSettings.ParseWays(value, out why) is { } ways)
                    {
                        settings = settings with { Ways = ways };
                        continue;
                    }
                    break;
                case "scan":
                    if (GameSettings.ParseSeconds(value, GameSettings.MinScan, GameSettings.MaxScan, out why) is { } scan)
                    {
                        settings = settings with { ScanSeconds = scan };
                        continue;
                    }
                    break;
                case "debounce":
                    if (GameSettings.ParseSeconds(value, GameSettings.MinDebounce, GameSettings.MaxDebounce, out why) is { } debounce)
                    {
                        settings = settings with { DebounceSeconds = debounce };
                        continue;
                    }
                    break;
                case "sound":
                    if (GameSettings.ParseOnOff(value, out why) is { } sound)
                    {
                        settings = settings with { Sound = sound };
                        continue;
                    }
                    break;
                case "language":
                    if (GameSettings.ParseLanguage(value, out string? tag, out why))
                    {
                        settings = settings with { Language = tag };
                        continue;
                    }
                    break;
                default:
                    why = $"\"{name}\" is not a setting (the settings are input, scan, debounce, sound and language)";
                    break;
            }
            fault = $"line {i + 1}: {why}";
            return null;
        }
        fault = null;
        return settings;
    }
}
