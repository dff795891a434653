namespace TinyGarage.Platform.Input;

/// <summary>The ways of playing a grown-up has switched on; several can be on together.</summary>
[Flags]
public enum InputWays
{
    None = 0,

    /// <summary>The finger or the mouse (always heard; the flag is kept for the settings page).</summary>
    Touch = 1,

    /// <summary>Arrows and Tab move the focus, Enter and Space act.</summary>
    Keyboard = 2,

    /// <summary>Space acts on what the focus shows; the focus steps by itself.</summary>
    OneSwitch = 4,

    /// <summary>Space moves the focus, Enter acts.</summary>
    TwoSwitches = 8,

    /// <summary>The D-pad or left stick moves the focus, A acts, B is back.</summary>
    Gamepad = 16,

    All = Touch | Keyboard | OneSwitch | TwoSwitches | Gamepad,
}
