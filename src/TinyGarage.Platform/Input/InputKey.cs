namespace TinyGarage.Platform.Input;

/// <summary>The keys the game reads for playing without a mouse; the host says which was pressed.</summary>
public enum InputKey
{
    Up,
    Down,
    Left,
    Right,
    Tab,

    /// <summary>Tab with Shift held.</summary>
    ShiftTab,

    Enter,
    Space,
}
