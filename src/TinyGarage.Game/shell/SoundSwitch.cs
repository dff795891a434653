using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The grown-ups' sound switch on the main menu: a small, calm button that turns music and sounds off (or on
/// again) only when held for <see cref="HoldSeconds"/> while a ring fills round it, so a child's taps do not
/// switch it; a press of the focus (which offers it last on the menu) switches it at once, as M does. It shows
/// the switch's state, however it was set.
/// </summary>
public sealed class SoundSwitch : Component
{
    /// <summary>How long the button must be held, in seconds.</summary>
    public const float HoldSeconds = 1.2f;

    private static readonly Color Held = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>Pictures of the two states, in the sprite's own collection.</summary>
    public string onPicture = "sound_on";

    public string offPicture = "sound_off";

    /// <summary>The ring that fills while the switch is held (a <see cref="HoldRing"/> picture).</summary>
    public GameObject? ring;

    private readonly HoldGauge _gauge = new(HoldSeconds);
    private Vector3 _ringScale = Vector3.One;
    private bool _pressed;
    private bool? _shownMuted;

    /// <summary>How far the hold has come, 0 to 1.</summary>
    public float Fill => _gauge.Fill;

    protected override void Awake()
    {
        if (ring is not null)
            _ringScale = ring.Transform.LocalScale;
        HoldRing.Show(ring, 0f, _ringScale);
    }

    protected override void OnPointerDown() => _pressed = true;

    protected override void OnPointerUp() => _pressed = false;

    protected override void Update()
    {
        // Once a press: holding on does not switch it back.
        if (_gauge.Step(_pressed, Engine.Clock.DeltaTime))
            Engine.ToggleSound();
        HoldRing.Show(ring, _gauge.Fill, _ringScale);
        var sprite = GameObject.Require<SpriteRenderer>();
        sprite.Color = _pressed ? Held : Color.White;
        bool muted = Engine.Audio.Muted;
        if (_shownMuted == muted)
            return;
        _shownMuted = muted;
        sprite.SetSprite(muted ? offPicture : onPicture);
    }
}
