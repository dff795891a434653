namespace TinyGarage.Platform.Input;

/// <summary>
/// The one input layer of actions. Keys from the host, switch presses (a switch box sends Space, or Space and
/// Enter) and the gamepads' buttons are mapped onto <see cref="InputAction"/>s by the ways of input that are on,
/// a press within <see cref="DebounceSeconds"/> of the last one taken is ignored, and with one switch the focus
/// is stepped by itself every <see cref="ScanSeconds"/>. Stepped once a frame on real time (also while a
/// full-screen ad pauses the game, so its close button can be reached); the actions go to <see cref="Handler"/>.
/// </summary>
public sealed class ActionInput
{
    public const float DefaultScanSeconds = 1.5f;
    public const float DefaultDebounceSeconds = 0.3f;

    // Left stick: past this it counts as a push, and it must come back inside the smaller one before the next.
    private const float StickPush = 0.5f;
    private const float StickRest = 0.25f;

    private static readonly GamepadButton[] PadButtons =
        [GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight, GamepadButton.A, GamepadButton.B];

    private readonly InputKey[] _keys = new InputKey[32];
    private readonly bool[,] _padDown = new bool[IGamepads.MaxPads, 6];
    private readonly bool[] _stickPushed = new bool[IGamepads.MaxPads];
    private int _keyCount;
    private double _now;
    private double _lastTaken = double.NegativeInfinity;
    private double _scanDue;
    private bool _scanArmed;

    /// <summary>The ways that are on; by default touch, the keyboard and the gamepad.</summary>
    public InputWays Ways { get; set; } = InputWays.Touch | InputWays.Keyboard | InputWays.Gamepad;

    public float DebounceSeconds { get; set; } = DefaultDebounceSeconds;

    public float ScanSeconds { get; set; } = DefaultScanSeconds;

    public IGamepads Gamepads { get; set; } = NoGamepads.Instance;

    /// <summary>Where the actions go (the game's focus). Returns nothing; faults are the handler's own.</summary>
    public Action<InputAction>? Handler { get; set; }

    /// <summary>Presses taken and presses ignored by the debounce, since the start.</summary>
    public int Taken { get; private set; }

    public int Debounced { get; private set; }

    /// <summary>Scan steps made by themselves.</summary>
    public int ScanSteps { get; private set; }

    /// <summary>Real seconds this layer has been stepped for.</summary>
    public double Now => _now;

    public bool Scanning => (Ways & InputWays.OneSwitch) != 0;

    /// <summary>A key went down (queued until the next step; the host calls this between frames).</summary>
    public void KeyPressed(InputKey key)
    {
        if (_keyCount < _keys.Length)
            _keys[_keyCount++] = key;
    }

    /// <summary>The focus moved by itself (a step ended): the scan waits a whole step again from here.</summary>
    public void RestartScan() => _scanDue = _now + ScanSeconds;

    /// <summary>One frame: keys, then the gamepads, then the scan.</summary>
    public void Step(float realDeltaSeconds)
    {
        _now += realDeltaSeconds;
        for (int i = 0; i < _keyCount; i++)
        {
            if (MapKey(_keys[i]) is InputAction action)
                Press(action);
        }
        _keyCount = 0;
        ReadGamepads();
        if (!Scanning || !_scanArmed)
        {
            // The first step comes a whole step after the scan is switched on.
            _scanDue = _now + ScanSeconds;
            _scanArmed = Scanning;
            return;
        }
        if (_now + Timing.FrameClock.Epsilon >= _scanDue)
        {
            _scanDue = _now + ScanSeconds;
            ScanSteps++;
            Handler?.Invoke(InputAction.Next);
        }
    }

    /// <summary>What a key means with the ways that are on; null when it means nothing now.</summary>
    public InputAction? MapKey(InputKey key)
    {
        var ways = Ways;
        bool keyboard = (ways & InputWays.Keyboard) != 0;
        bool one = (ways & InputWays.OneSwitch) != 0;
        bool two = (ways & InputWays.TwoSwitches) != 0;
        switch (key)
        {
            case InputKey.Space:
                // A switch box's Space: one switch acts, the first of two switches moves.
                if (one)
                    return InputAction.Act;
                if (two)
                    return InputAction.Next;
                return keyboard ? InputAction.Act : null;
            case InputKey.Enter:
                // Enter acts in every way but touch alone: the simplest switch of all.
                return keyboard || one || two ? InputAction.Act : null;
        }
        if (!keyboard)
            return null;
        return key switch
        {
            InputKey.Up => InputAction.Up,
            InputKey.Down => InputAction.Down,
            InputKey.Left => InputAction.Left,
            InputKey.Right => InputAction.Right,
            InputKey.Tab => InputAction.Next,
            InputKey.ShiftTab => InputAction.Previous,
            _ => null,
        };
    }

    /// <summary>A press of any device: taken unless it comes within the debounce of the last one taken.</summary>
    public void Press(InputAction action)
    {
        if (_now - _lastTaken < DebounceSeconds - Timing.FrameClock.Epsilon)
        {
            Debounced++;
            return;
        }
        _lastTaken = _now;
        Taken++;
        // A press of the switch restarts the scan's step, so the focus never jumps just after the child acted.
        _scanDue = _now + ScanSeconds;
        Handler?.Invoke(action);
    }

    private void ReadGamepads()
    {
        var pads = Gamepads;
        bool on = (Ways & InputWays.Gamepad) != 0;
        for (int pad = 0; pad < IGamepads.MaxPads; pad++)
        {
            if (!pads.IsAvailable(pad))
            {
                for (int b = 0; b < PadButtons.Length; b++)
                    _padDown[pad, b] = false;
                _stickPushed[pad] = false;
                continue;
            }
            for (int b = 0; b < PadButtons.Length; b++)
            {
                bool down = pads.IsDown(pad, PadButtons[b]);
                bool wentDown = down && !_padDown[pad, b];
                _padDown[pad, b] = down;
                if (wentDown && on)
                    Press(PadAction(PadButtons[b]));
            }
            var stick = pads.LeftStick(pad);
            float far = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
            if (_stickPushed[pad])
            {
                if (far < StickRest)
                    _stickPushed[pad] = false;
            }
            else if (far > StickPush)
            {
                _stickPushed[pad] = true;
                if (on)
                {
                    Press(MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
                        ? stick.X > 0 ? InputAction.Right : InputAction.Left
                        : stick.Y > 0 ? InputAction.Down : InputAction.Up);
                }
            }
        }
    }

    private static InputAction PadAction(GamepadButton button) => button switch
    {
        GamepadButton.DPadUp => InputAction.Up,
        GamepadButton.DPadDown => InputAction.Down,
        GamepadButton.DPadLeft => InputAction.Left,
        GamepadButton.DPadRight => InputAction.Right,
        GamepadButton.A => InputAction.Act,
        _ => InputAction.Back,
    };
}
