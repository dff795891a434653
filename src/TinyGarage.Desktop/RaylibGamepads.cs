using System.Numerics;
using Raylib_cs;
using TinyGarage.Platform.Input;

namespace TinyGarage.Desktop;

/// <summary>
/// raylib's gamepads (found when plugged in, also while the game runs). A is the lower face button, B the right
/// one, whatever the pad prints on them.
/// </summary>
internal sealed class RaylibGamepads : IGamepads
{
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool IsDown(int pad, Platform.Input.GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button switch
    {
        Platform.Input.GamepadButton.DPadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        Platform.Input.GamepadButton.DPadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        Platform.Input.GamepadButton.DPadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        Platform.Input.GamepadButton.DPadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        Platform.Input.GamepadButton.A => Raylib_cs.GamepadButton.RightFaceDown,
        _ => Raylib_cs.GamepadButton.RightFaceRight,
    });

    public Vector2 LeftStick(int pad) =>
        new(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));

    /// <summary>Adds mapping lines in SDL's text format (already checked) to raylib's own list; returns how many it took.</summary>
    public static int AddMappings(string lines) => lines.Length == 0 ? 0 : Raylib.SetGamepadMappings(lines);
}
