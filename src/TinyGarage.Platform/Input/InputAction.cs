namespace TinyGarage.Platform.Input;

/// <summary>
/// What a press means to the game, whichever device made it: the keyboard, one or two switches and a gamepad
/// all map onto these, through <see cref="ActionInput"/>.
/// </summary>
public enum InputAction
{
    /// <summary>The focus moves to the next thing that can be touched now.</summary>
    Next,

    Previous,
    Up,
    Down,
    Left,
    Right,

    /// <summary>Acts on what the focus shows, as a tap there would.</summary>
    Act,

    /// <summary>The back key.</summary>
    Back,
}
