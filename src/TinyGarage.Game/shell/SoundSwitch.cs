using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The grown-ups' sound switch on the main menu: a small, calm button that turns music and sounds off (or on
/// again) only when held for <see cref="HoldSeconds"/>, so a child's taps do not switch it. It shows the switch's
/// state, however it was set (the M key too).
/// </summary>
public sealed class SoundSwitch : Component
{
    /// <summary>How long the button must be held, in seconds.</summary>
    public const float HoldSeconds = 1.2f;

    private static readonly Color Held = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>Pictures of the two states, in the sprite's own collection.</summary>
    public string onPicture = "sound_on";

    public string offPicture = "sound_off";

    private double _pressedAt = double.NaN;
    private bool? _shownMuted;

    protected override void OnPointerDown() => _pressedAt = Scene.Clock.Time;

    protected override void OnPointerDrag()
    {
        if (double.IsNaN(_pressedAt) || Scene.Clock.Time - _pressedAt < HoldSeconds - Platform.Timing.FrameClock.Epsilon)
            return;
        // Once a press: holding on does not switch it back.
        _pressedAt = double.NaN;
        Engine.ToggleSound();
    }

    protected override void OnPointerUp() => _pressedAt = double.NaN;

    protected override void Update()
    {
        var sprite = GameObject.Require<SpriteRenderer>();
        sprite.Color = double.IsNaN(_pressedAt) ? Color.White : Held;
        bool muted = Engine.Audio.Muted;
        if (_shownMuted == muted)
            return;
        _shownMuted = muted;
        sprite.SetSprite(muted ? offPicture : onPicture);
    }
}
