using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Effects;

/// <summary>The little answers a picture gives to a touch.</summary>
public enum JiggleKind
{
    /// <summary>Jumps up and lands with a squash (a car).</summary>
    Hop,

    /// <summary>Wobbles, wide then tall (a tool, a screw).</summary>
    Wobble,

    /// <summary>Shakes its head sideways: "not yet".</summary>
    Shake,

    /// <summary>Swells twice: "me!".</summary>
    Pulse,
}

/// <summary>
/// A short answer to a touch, drawn only: it moves and squashes the picture by the sprite's own offset and
/// scale and never the object's transform, so no position, tween or test of the game sees it. Added when
/// wanted (<see cref="Play"/>) and gone when done; played again, it starts over.
/// </summary>
public sealed class Jiggle : Component
{
    private JiggleKind _kind;
    private float _time;
    private SpriteRenderer? _sprite;
    private Vector3 _restScale;

    public JiggleKind Kind => _kind;

    /// <summary>How long each answer lasts, in seconds.</summary>
    public static float Length(JiggleKind kind) => kind switch
    {
        JiggleKind.Hop => 0.45f,
        JiggleKind.Wobble => 0.4f,
        JiggleKind.Shake => 0.4f,
        _ => 0.7f,
    };

    /// <summary>Plays an answer on an object's picture (an object without one is left alone).</summary>
    public static void Play(GameObject target, JiggleKind kind)
    {
        if (target.GetComponent<SpriteRenderer>() is null)
            return;
        var jiggle = target.GetComponent<Jiggle>() ?? target.AddComponent<Jiggle>();
        jiggle.Restart(kind);
    }

    private void Restart(JiggleKind kind)
    {
        if (_sprite is null)
        {
            _sprite = GameObject.GetComponent<SpriteRenderer>();
            _restScale = _sprite?.Scale ?? Vector3.One;
        }
        _kind = kind;
        _time = 0;
    }

    protected override void Update()
    {
        if (_sprite is null)
            return;
        _time += Engine.Clock.DeltaTime;
        float length = Length(_kind);
        if (_time >= length)
        {
            _sprite.Offset = Vector2.Zero;
            _sprite.Scale = _restScale;
            GameObject.RemoveComponent(this);
            return;
        }
        float p = _time / length;
        float fade = 1f - p;
        var (offset, sx, sy) = _kind switch
        {
            JiggleKind.Hop => Hop(p),
            JiggleKind.Wobble => (Vector2.Zero, 1f + 0.14f * fade * MathF.Sin(p * MathF.Tau * 3f), 1f - 0.14f * fade * MathF.Sin(p * MathF.Tau * 3f)),
            JiggleKind.Shake => (new Vector2(0.09f * fade * MathF.Sin(p * MathF.Tau * 3f), 0f), 1f, 1f),
            _ => (Vector2.Zero, 1f + 0.22f * MathF.Abs(MathF.Sin(p * MathF.Tau)), 1f + 0.22f * MathF.Abs(MathF.Sin(p * MathF.Tau))),
        };
        _sprite.Offset = offset;
        _sprite.Scale = new Vector3(_restScale.X * sx, _restScale.Y * sy, _restScale.Z);
    }

    // Up and down in the first 80 %, then a squash on landing.
    private static (Vector2, float, float) Hop(float p)
    {
        if (p < 0.8f)
        {
            float q = p / 0.8f;
            return (new Vector2(0f, 0.45f * 4f * q * (1f - q)), 1f - 0.05f * MathF.Sin(q * MathF.PI), 1f + 0.06f * MathF.Sin(q * MathF.PI));
        }
        float s = MathF.Sin((p - 0.8f) / 0.2f * MathF.PI);
        return (Vector2.Zero, 1f + 0.1f * s, 1f - 0.1f * s);
    }

    protected override void OnDestroy()
    {
        if (_sprite is null || _sprite.IsDestroyed)
            return;
        _sprite.Offset = Vector2.Zero;
        _sprite.Scale = _restScale;
    }
}
