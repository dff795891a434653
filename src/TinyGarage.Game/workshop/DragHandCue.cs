using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Workshop;

/// <summary>
/// The first time in a run a cleaning tool is ready, a hand shows what to do with it: it carries on from the tool
/// onto the engine, again and again, until the tool is first picked up. Presentation only: it takes no presses.
/// </summary>
public sealed class DragHandCue : Component
{
    /// <summary>Seconds after the tool becomes ready (while it slides in) before the hand shows.</summary>
    public const float Delay = 1.2f;

    /// <summary>One trip of the hand, from the tool onto the engine, in seconds.</summary>
    public const float Trip = 1.6f;


    public GameObject? tool;

    public GameObject? target;

    private float _ready;
    private SpriteRenderer? _sprite;

    protected override void Awake()
    {
        _sprite = GameObject.GetComponent<SpriteRenderer>();
        Transform.LocalScale = Vector3.Zero;
    }

    // The tools whose hand has done its job this run, kept by the engine for the whole run.
    private HashSet<string> Learnt => Scene.Singles.GetOrCreate(static () => new LearntTools()).Names;

    protected override void Update()
    {
        if (!tool.Exists() || !target.Exists() || Learnt.Contains(tool.Name))
        {
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        if (Engine.Pointer.PressedObject == tool)
        {
            Learnt.Add(tool.Name);
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        if (tool.GetComponent<Drag>() is null)
        {
            _ready = 0;
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        _ready += Scene.Clock.DeltaTime;
        if (_ready < Delay)
        {
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        float phase = (_ready - Delay) % Trip / Trip;
        float move = MathF.Min(phase / 0.7f, 1f);
        move = move * move * (3f - 2f * move);
        var from = tool.Transform.Position;
        var to = target.Transform.Position;
        Transform.Position = new Vector3(Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), move), 0f);
        Transform.LocalScale = Vector3.One;
        if (_sprite is not null)
            _sprite.Color = new Color(1f, 1f, 1f, phase < 0.85f ? 1f : (1f - phase) / 0.15f);
    }

    private sealed class LearntTools
    {
        public readonly HashSet<string> Names = new();
    }
}
