using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Messaging;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Sprites;

/// <summary>
/// Calls a named handler on its target object when tapped (pressed and released on it). Switched off
/// (disabled) it stays visible and ignores taps. It shrinks slightly while held.
/// </summary>
public sealed class Button : Component
{
    private const float PressedScale = 0.92f;

    public string Handler { get; set; } = "";

    /// <summary>Receiver of the handler; the button's own object when none is set.</summary>
    public GameObject? Target { get; set; }

    /// <summary>Clip played on a tap, if any.</summary>
    public Audio.AudioClip? TapSound { get; set; }

    protected internal override void OnPointerDown() => SetPressed(true);

    protected internal override void OnPointerUp()
    {
        SetPressed(false);
        var collider = GameObject.GetComponent<Collider2D>();
        var p = Scene.System<PointerInput>().WorldPoint;
        if (collider is not null && !collider.Contains(new System.Numerics.Vector2(p.X, p.Y)))
            return;
        if (TapSound is not null)
            Scene.System<AudioSystem>().PlayOneShot(TapSound, 1f);
        if (Handler.Length > 0)
            Scene.System<MessageDispatcher>().Send(Target ?? GameObject, Handler);
    }

    protected internal override void OnDestroy() => SetPressed(false);

    private void SetPressed(bool pressed)
    {
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        if (sprite is not null)
            sprite.PressScale = pressed ? PressedScale : 1f;
    }
}
