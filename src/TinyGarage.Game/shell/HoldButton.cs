using System.Numerics;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Shell;

/// <summary>
/// A button that acts only when held for <see cref="seconds"/> while a ring fills round it; let go early, the
/// ring drains and nothing happens. For a way out that would throw a child's work away (the workshop's Back):
/// a grown-up does it easily, a stray tap or a mashed key does not. With <see cref="backKey"/> the back key
/// (Esc) held down fills it too, and the back key does nothing else in its scene.
/// </summary>
public sealed class HoldButton : Component
{
    /// <summary>Handler sent to <see cref="target"/> (or this object) once the hold is complete.</summary>
    public string handler = "";

    public GameObject? target;

    public float seconds = 1f;

    public bool backKey;

    /// <summary>The ring that shows how far the hold has come (a <see cref="HoldRing"/> picture).</summary>
    public GameObject? ring;

    private HoldGauge? _gauge;
    private bool _pressed;
    private Vector3 _ringScale = Vector3.One;

    /// <summary>How far the hold has come, 0 to 1.</summary>
    public float Fill => _gauge?.Fill ?? 0f;

    protected override void Awake()
    {
        _gauge = new HoldGauge(seconds);
        if (ring is not null)
            _ringScale = ring.Transform.LocalScale;
        HoldRing.Show(ring, 0f, _ringScale);
    }

    protected override void OnPointerDown()
    {
        _pressed = true;
        PressLook(true);
    }

    protected override void OnPointerUp()
    {
        _pressed = false;
        PressLook(false);
    }

    protected override void Update()
    {
        bool held = (_pressed && FingerStillOn()) || (backKey && Engine.Pointer.BackHeld);
        if (_gauge!.Step(held, Engine.Clock.DeltaTime))
        {
            Engine.Log.Info($"{GameObject.Name} held: {handler}");
            if (handler.Length > 0)
                Engine.Messages.Send(target ?? GameObject, handler);
        }
        HoldRing.Show(ring, _gauge.Fill, _ringScale);
    }

    // A finger that slides off the button while holding it lets go of it, as from any button.
    private bool FingerStillOn()
    {
        var collider = GameObject.GetComponent<Collider2D>();
        var p = Engine.Pointer.WorldPoint;
        return collider is null || collider.Contains(new Vector2(p.X, p.Y));
    }

    private void PressLook(bool pressed)
    {
        if (GameObject.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Scale = pressed ? new Vector3(0.92f, 0.92f, 1f) : Vector3.One;
    }
}
