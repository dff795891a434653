namespace TinyGarage.Platform.Texts;

/// <summary>
/// The words a grown-up reads, by name: each language's file in content/texts gives every one of them (the
/// names are the file's keys). Texts with {0} and {1} take numbers or commands, always written as they are.
/// </summary>
public enum GameText
{
    /// <summary>The language's name in itself ("Deutsch"), for choosing it.</summary>
    LanguageName,

    /// <summary>The grown-up check's title.</summary>
    AskAGrownUp,

    /// <summary>The check's sum: {0} and {1} are the two numbers in words.</summary>
    SumQuestion,

    /// <summary>Shown while the keypad is locked after a wrong answer.</summary>
    NotQuite,

    TypeTheAnswer,

    /// <summary>The yellow tag on every ad.</summary>
    AdLabel,

    TestAdLabel,

    /// <summary>Under a rewarded video: {0} is the seconds left.</summary>
    RewardCountdown,

    /// <summary>Under any other video: {0} is the seconds left.</summary>
    VideoCountdown,

    RewardEarned,

    ThanksForWatching,

    /// <summary>The start refused on Linux and the BSDs for want of an X11 display (or XWayland).</summary>
    NoDisplay,

    /// <summary>The start refused elsewhere for want of a display.</summary>
    NoDesktop,

    /// <summary>The start refused for want of a window with OpenGL 3.3 drawing.</summary>
    NoWindow,

    /// <summary>The start refused over a broken content file: {0} is the file and its fault, in the developers' words.</summary>
    ContentBroken,

    /// <summary>The content folder not beside the game (the zip opened, not unpacked): {0} is where it was looked for.</summary>
    ContentFolderMissing,

    /// <summary>The start refused for a missing file of the game's own (the zip opened, not unpacked): {0} names it.</summary>
    FileMissing,

    /// <summary>The small button on the main menu that opens the settings page (behind the grown-up check).</summary>
    SettingsButton,

    SettingsTitle,

    /// <summary>Above the ways of input on the settings page.</summary>
    WaysLabel,

    WayTouch,

    WayKeyboard,

    WayOneSwitch,

    WayTwoSwitches,

    WayGamepad,

    /// <summary>The one-switch scan step's row.</summary>
    ScanLabel,

    /// <summary>The debounce's row: presses closer together than the time shown count once.</summary>
    DebounceLabel,

    SoundLabel,

    /// <summary>A setting switched on.</summary>
    On,

    Off,

    Done,

    /// <summary>Said on the settings page when the settings file cannot be written.</summary>
    KeptForRun,

    /// <summary>The "yes" the focus offers before leaving the workshop or quitting.</summary>
    Yes,

    /// <summary>Above the yes, in the workshop.</summary>
    LeaveQuestion,

    /// <summary>Above the yes, on the main menu.</summary>
    QuitQuestion,
}
