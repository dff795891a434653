using System.Text;
using System.Text.RegularExpressions;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Platform.Input;

/// <summary>
/// Gamepad mappings in SDL's text format ("GUID,name,a:b0,dpup:h0.1,leftx:a0,...,platform:Linux,"), from the
/// content folder (checked as all content is: a wrong line stops the start) and from a family's own file (a wrong
/// line there is left out, with one log line). Lines starting with # are comments.
/// </summary>
public static partial class GamepadMappings
{
    /// <summary>The content's file, relative to the content folder.</summary>
    public const string ContentFile = "input/gamepads.txt";

    /// <summary>SDL's own list of every pad it knows is about 300 KB; a file of the game's stays far below.</summary>
    public const long MaxFileBytes = 512 * 1024;

    private static readonly HashSet<string> Targets = new(StringComparer.Ordinal)
    {
        "a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder",
        "dpup", "dpdown", "dpleft", "dpright", "leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger",
        "misc1", "paddle1", "paddle2", "paddle3", "paddle4", "touchpad",
    };

    private static readonly HashSet<string> Platforms = new(StringComparer.Ordinal) { "Windows", "Mac OS X", "Linux", "iOS", "Android" };

    [GeneratedRegex("^[0-9a-fA-F]{32}$")]
    private static partial Regex Guid();

    // A button, a hat's direction, or an axis (whole, or one half with + or -, ~ to turn it round).
    [GeneratedRegex(@"^(b\d+|h\d+\.(1|2|4|8)|[+-]?a\d+~?)$")]
    private static partial Regex Input();

    /// <summary>Whether one line is a mapping SDL's format allows; the reason when not.</summary>
    public static bool IsMapping(string line, out string? fault)
    {
        var fields = line.Trim().TrimEnd(',').Split(',');
        if (fields.Length < 3)
        {
            fault = "a mapping is a GUID, a name and at least one button or axis, separated by commas";
            return false;
        }
        if (!Guid().IsMatch(fields[0]))
        {
            fault = $"\"{fields[0]}\" is not a GUID of 32 hexadecimal figures";
            return false;
        }
        if (fields[1].Trim().Length == 0)
        {
            fault = "the pad has no name";
            return false;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 2; i < fields.Length; i++)
        {
            string field = fields[i];
            int colon = field.IndexOf(':');
            if (colon <= 0)
            {
                fault = $"\"{field}\" is not \"name:input\"";
                return false;
            }
            string name = field[..colon], value = field[(colon + 1)..];
            if (name == "platform")
            {
                if (!Platforms.Contains(value))
                {
                    fault = $"\"{value}\" is not a system SDL names (Windows, Mac OS X, Linux, iOS, Android)";
                    return false;
                }
                continue;
            }
            string target = name.TrimStart('+', '-');
            if (!Targets.Contains(target) || name.Length - target.Length > 1)
            {
                fault = $"\"{name}\" is not a button or axis of SDL's standard pad";
                return false;
            }
            if (!Input().IsMatch(value))
            {
                fault = $"\"{value}\" (for {name}) is not a button, hat or axis of the pad";
                return false;
            }
            if (!seen.Add(name))
            {
                fault = $"{name} is mapped twice";
                return false;
            }
        }
        if (seen.Count == 0)
        {
            fault = "the line maps no button or axis";
            return false;
        }
        fault = null;
        return true;
    }

    /// <summary>The content's mappings, checked; a wrong line (or a missing file) is refused like any bad content.</summary>
    public static string ReadContent(string contentRoot)
    {
        byte[] bytes = ContentFiles.Read(Path.Combine(contentRoot, ContentFile), ContentFile, MaxFileBytes, "gamepad mappings file");
        string[] lines = Encoding.UTF8.GetString(bytes).Split('\n');
        var good = new StringBuilder();
        for (int i = 0; i < lines.Length; i++)
        {
            if (IsCommentOrBlank(lines[i]))
                continue;
            if (!IsMapping(lines[i], out string? fault))
                throw new SceneDataException(ContentFile, i + 1, null, null, fault!);
            good.Append(lines[i].Trim()).Append('\n');
        }
        return good.ToString();
    }

    /// <summary>A family's own mappings: a missing file is none, a wrong line is left out with one log line.</summary>
    public static string ReadOwn(string path, Log log)
    {
        string[] lines;
        try
        {
            if (ContentFiles.KindOf(path, path) == ContentKind.Missing)
                return "";
            lines = Encoding.UTF8.GetString(ContentFiles.Read(path, path, MaxFileBytes, "gamepad mappings file")).Split('\n');
        }
        catch (SceneDataException e)
        {
            log.Warning($"Gamepads: {path} cannot be read ({e.Problem}); only the game's own mappings are used");
            return "";
        }
        var good = new StringBuilder();
        for (int i = 0; i < lines.Length; i++)
        {
            if (IsCommentOrBlank(lines[i]))
                continue;
            if (IsMapping(lines[i], out string? fault))
                good.Append(lines[i].Trim()).Append('\n');
            else
                log.Warning($"Gamepads: line {i + 1} of {path} is left out: {fault}");
        }
        return good.ToString();
    }

    private static bool IsCommentOrBlank(string line)
    {
        var t = line.AsSpan().Trim();
        return t.Length == 0 || t[0] == '#';
    }
}
