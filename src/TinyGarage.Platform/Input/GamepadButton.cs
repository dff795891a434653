namespace TinyGarage.Platform.Input;

/// <summary>The gamepad buttons the game reads, named by their place on the pad (A is the lower face button).</summary>
public enum GamepadButton
{
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    A,
    B,
}
