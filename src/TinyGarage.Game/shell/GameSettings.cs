using System.Globalization;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Input;

namespace TinyGarage.Game.Shell;

/// <summary>
/// What the grown-up who sets the game up chooses: the ways of input (several can be on together), the scan step,
/// the debounce and the sound. The one thing the game keeps between runs (<see cref="SettingsFile"/>).
/// </summary>
public sealed record GameSettings
{
    public const float MinScan = 0.75f;
    public const float MaxScan = 5f;
    public const float MinDebounce = 0f;
    public const float MaxDebounce = 1f;

    /// <summary>The names of the ways, as the settings file and the command line write them.</summary>
    public static readonly IReadOnlyList<(InputWays Way, string Name)> WayNames =
    [
        (InputWays.Touch, "touch"), (InputWays.Keyboard, "keyboard"), (InputWays.OneSwitch, "one-switch"),
        (InputWays.TwoSwitches, "two-switches"), (InputWays.Gamepad, "gamepad"),
    ];

    public InputWays Ways { get; init; } = InputWays.Touch | InputWays.Keyboard | InputWays.Gamepad;

    public float ScanSeconds { get; init; } = ActionInput.DefaultScanSeconds;

    public float DebounceSeconds { get; init; } = ActionInput.DefaultDebounceSeconds;

    public bool Sound { get; init; } = true;

    /// <summary>The grown-up texts' language as a tag ("de", "pt-BR"), or null for the computer's own.</summary>
    public string? Language { get; init; }

    public static GameSettings Defaults { get; } = new();

    /// <summary>Puts the settings to work on an engine: the input layer's ways and times, and the sound.</summary>
    public void ApplyTo(Engine engine)
    {
        engine.Actions.Ways = Ways;
        engine.Actions.ScanSeconds = ScanSeconds;
        engine.Actions.DebounceSeconds = DebounceSeconds;
        engine.Audio.Muted = !Sound;
    }

    /// <summary>The ways as a list of names ("touch, keyboard").</summary>
    public static string NamesOf(InputWays ways)
    {
        var names = new List<string>();
        foreach (var (way, name) in WayNames)
        {
            if ((ways & way) != 0)
                names.Add(name);
        }
        return string.Join(", ", names);
    }

    /// <summary>Reads a list of way names; null with the reason when a name is unknown or the list is empty.</summary>
    public static InputWays? ParseWays(string text, out string? fault)
    {
        var ways = InputWays.None;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var found = WayNames.FirstOrDefault(w => string.Equals(w.Name, part, StringComparison.OrdinalIgnoreCase));
            if (found.Name is null)
            {
                fault = $"\"{part}\" is not a way of input (the ways are {NamesOf(InputWays.All)})";
                return null;
            }
            ways |= found.Way;
        }
        if (ways == InputWays.None)
        {
            fault = "at least one way of input must be on";
            return null;
        }
        fault = null;
        return ways;
    }

    /// <summary>Reads seconds within a range; null with the reason otherwise.</summary>
    public static float? ParseSeconds(string text, float min, float max, out string? fault)
    {
        if (!float.TryParse(text.Trim().TrimEnd('s').Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            fault = $"\"{text.Trim()}\" is not a number of seconds";
            return null;
        }
        if (value < min || value > max)
        {
            fault = $"{value.ToString(CultureInfo.InvariantCulture)} s is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} s";
            return null;
        }
        fault = null;
        return value;
    }

    /// <summary>Reads a language tag, or "system" for the computer's own (null); false with the reason otherwise.</summary>
    public static bool ParseLanguage(string text, out string? tag, out string? fault)
    {
        string value = text.Trim();
        fault = null;
        tag = null;
        if (value.Equals("system", StringComparison.OrdinalIgnoreCase))
            return true;
        tag = Platform.Texts.LanguageTags.Normalize(value);
        if (tag is null || value.Contains('.') || value.Contains('@'))
        {
            tag = null;
            fault = $"\"{value}\" is not a language tag (such as de or pt-BR) nor \"system\"";
            return false;
        }
        return true;
    }

    /// <summary>Reads "on" or "off"; null with the reason otherwise.</summary>
    public static bool? ParseOnOff(string text, out string? fault)
    {
        fault = null;
        switch (text.Trim().ToLowerInvariant())
        {
            case "on":
                return true;
            case "off":
                return false;
            default:
                fault = $"\"{text.Trim()}\" is neither on nor off";
                return null;
        }
    }
}
