using System.Numerics;
using TinyGarage.Platform.Input;

namespace TinyGarage.Tests.Access;

/// <summary>One gamepad whose buttons and stick a test sets, read by the input layer as the host's pads would be.</summary>
public sealed class ScriptedGamepads : IGamepads
{
    private readonly HashSet<GamepadButton> _down = new();

    public bool PluggedIn { get; set; } = true;

    public Vector2 Stick { get; set; }

    public void Set(GamepadButton button, bool down)
    {
        if (down)
            _down.Add(button);
        else
            _down.Remove(button);
    }

    public bool IsAvailable(int pad) => pad == 0 && PluggedIn;

    public bool IsDown(int pad, GamepadButton button) => pad == 0 && PluggedIn && _down.Contains(button);

    public Vector2 LeftStick(int pad) => pad == 0 && PluggedIn ? Stick : default;
}
