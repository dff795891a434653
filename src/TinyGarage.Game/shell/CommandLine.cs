/*
 * Parse walks the argument list once, building up an immutable record in which an option that was
 * not given stays null. Over then lays that record on a GameSettings, where each null falls
 * through to the stored value and a new settings object comes back. Checking the values is left to
 * the parsers of GameSettings, whose reason for refusing becomes the fault.
 */
namespace TinyGarage.Game.Shell;

/// <summary>
/// The command line: settings for this run only, over those of the settings file (which it does not change).
/// </summary>
public sealed record CommandLine
{
    public const string Help =
        "TinyGarage: a little repair game for children.\n"
        + "\n"
        + "Settings for this run only (the grown-ups' page in the game keeps them for every run):\n"
        + "  --input WAYS       ways of input, comma-separated: touch, keyboard, one-switch, two-switches, gamepad\n"
        + "                     (for example --input one-switch, or --input touch,keyboard)\n"
        + "  --scan SECONDS     one switch: how long the focus rests on each thing, 0.75 to 5 (default 1.5)\n"
        + "  --debounce SECONDS a press this soon after the last one is ignored, 0 to 1 (default 0.3)\n"
        + "  --sound on|off     music and sounds\n"
        + "\n"
        + "  --log FILE         write the game's log to FILE\n"
        + "  --language CODE    the grown-ups' language (for example de)\n"
        + "  --help             this text\n";

    public bool ShowHelp { get; init; }

    public Platform.Input.InputWays? Ways { get; init; }

    public float? ScanSeconds { get; init; }

    public float? DebounceSeconds { get; init; }

    /// <summary>
    /// Null means not given, which differs from false: with "--sound off" Over yields false even if
    /// the settings say true.
    /// </summary>
    public bool? Sound { get; init; }

    /// <summary>The settings with this run's choices over them.</summary>
    public GameSettings Over(GameSettings settings) => settings with
    {
        Ways = Ways ?? settings.Ways,
        ScanSeconds = ScanSeconds ?? settings.ScanSeconds,
        DebounceSeconds = DebounceSeconds ?? settings.DebounceSeconds,
        Sound = Sound ?? settings.Sound,
    };

    /// <summary>Reads the arguments; null with the reason when one is unknown, lacks its value or has a bad one.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? fault)
    {
        var line = new CommandLine();
        fault = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i], option = arg, value;
            // Only the first equals sign splits, so "--scan=2" gives "--scan" and "2", and a value
            // may itself contain further ones.
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
                (option, value) = (arg[..equals], arg[(equals + 1)..]);
            else
                value = "";
            if (option is "--help" or "-h" or "-?")
            {
                line = line with { ShowHelp = true };
                continue;
            }
            // The log's file and the language are the desktop's to take, before anything is written.
            if (option is "--log" or "--language")
            {
                // Without an equals sign the value is the next argument, skipped here so that it
                // is not read as an option; at the end of the list this just ends the loop.
                if (equals < 0)
                    i++;
                continue;
            }
            if (option is not ("--input" or "--scan" or "--debounce" or "--sound"))
            {
                fault = $"\"{arg}\" is not an option";
                return null;
            }
            if (equals < 0)
            {
                if (i + 1 >= args.Count)
                {
                    fault = $"{option} needs a value";
                    return null;
                }
                // The next argument is taken as it stands, even if it starts with dashes, and the
                // loop moves past it. "--scan=" does not come here: its empty value goes to the
                // parser.
                value = args[++i];
            }
            string? why = null;
            switch (option)
            {
                case "--input":
                    line = GameSettings.ParseWays(value, out why) is { } ways ? line with { Ways = ways } : line;
                    break;
                case "--scan":
                    line = GameSettings.ParseSeconds(value, GameSettings.MinScan, GameSettings.MaxScan, out why) is { } scan ? line with { ScanSeconds = scan } : line;
                    break;
                case "--debounce":
                    line = GameSettings.ParseSeconds(value, GameSettings.MinDebounce, GameSettings.MaxDebounce, out why) is { } debounce ? line with { DebounceSeconds = debounce } : line;
                    break;
                // Only "--sound" gets here, thanks to the check above; an option added there needs
                // its own case, or it would be read as on or off.
                default:
                    line = GameSettings.ParseOnOff(value, out why) is { } sound ? line with { Sound = sound } : line;
                    break;
            }
            // The reason alone decides failure, since a refused value leaves the record unchanged.
            // The first fault ends the reading, even after "--help".
            if (why is not null)
            {
                fault = $"{option}: {why}";
                return null;
            }
        }
        return line;
    }
}
