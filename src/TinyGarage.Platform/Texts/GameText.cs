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

    /// <summary>The start refused for want of a display (a sentence; what to do follows it).</summary>
    NoDisplay,

    /// <summary>The start refused for want of a window (a sentence; what to do follows it).</summary>
    NoWindow,

    /// <summary>What to do on a Linux server: {0} and {1} are the commands for the unpacked game and for its source.</summary>
    RunUnderVirtualDisplay,

    StartFromDesktop,

    UpdateGraphicsDriver,

    /// <summary>The start refused over a broken content file: {0} is the file and its fault, in the developers' words.</summary>
    ContentBroken,
}
