using TinyGarage.Platform.Texts;

namespace TinyGarage.Game.Shell;

/// <summary>The words of playing without a mouse and of the grown-ups' settings page, by their names in the language files.</summary>
public static class PlayTexts
{
    /// <summary>The names of the ways on the settings page, in the order of <see cref="GameSettings.WayNames"/>.</summary>
    public static readonly GameText[] WayLabels =
        [GameText.WayTouch, GameText.WayKeyboard, GameText.WayOneSwitch, GameText.WayTwoSwitches, GameText.WayGamepad];
}
