namespace TinyGarage.Game.Shell;

/// <summary>The words of playing without a mouse and of the grown-ups' settings page, in one place.</summary>
public static class PlayTexts
{
    public const string Yes = "yes";
    public const string LeaveQuestion = "Leave the workshop?";
    public const string QuitQuestion = "Stop playing?";

    public const string GrownUpsButton = "Grown-ups";
    public const string SettingsTitle = "Settings for grown-ups";
    public const string WaysLabel = "Ways of playing (several can be on)";
    public const string ScanLabel = "One switch: scan step";
    public const string DebounceLabel = "Presses closer than this are one";
    public const string SoundLabel = "Music and sounds";
    public const string On = "on";
    public const string Off = "off";
    public const string Done = "Done";
    public const string KeptForRun = "These settings last for this run only: they could not be kept.";

    /// <summary>The names of the ways on the settings page, in the order of <see cref="GameSettings.WayNames"/>.</summary>
    public static readonly string[] WayLabels = ["Touch, mouse", "Keyboard", "One switch", "Two switches", "Gamepad"];
}
