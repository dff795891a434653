namespace TinyGarage.Platform.Input;

/// <summary>
/// The gamepads plugged in, as the host reads them once a frame (pads plugged in while the game runs are found).
/// Pads are numbered from 0 to <see cref="MaxPads"/> − 1.
/// </summary>
public interface IGamepads
{
    const int MaxPads = 4;

    bool IsAvailable(int pad);

    bool IsDown(int pad, GamepadButton button);

    /// <summary>The left stick, each axis from −1 to 1, y down.</summary>
    System.Numerics.Vector2 LeftStick(int pad);
}

/// <summary>No gamepad at all (a headless run, a host without pads).</summary>
public sealed class NoGamepads : IGamepads
{
    public static NoGamepads Instance { get; } = new();

    public bool IsAvailable(int pad) => false;

    public bool IsDown(int pad, GamepadButton button) => false;

    public System.Numerics.Vector2 LeftStick(int pad) => default;
}
