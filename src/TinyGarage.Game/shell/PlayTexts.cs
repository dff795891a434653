namespace TinyGarage.Game.Shell;

/// <summary>The words of playing without a mouse and of the grown-ups' settings page, in one place.</summary>
public static class PlayTexts
{
    public const string Yes = "yes";
    public const string LeaveQuestion = "Leave the workshop?";
    public const string QuitQuestion = "Stop playing?";
}
