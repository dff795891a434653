using System.Numerics;
using TinyGarage.Game.FadeTools;
using TinyGarage.Game.Shell;
using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Workshop;

/// <summary>
/// Help for a child who is stuck: when nothing has happened for <see cref="IdleSeconds"/> while there is
/// something to do, a hand shows the next move (a part carried to its place, a tool to the engine, a toy to
/// what it cleans or paints, a finger on the button to tap) until the next touch. Where the game itself makes
/// the child wait (the screw step's pauses, the oil step), there is no next move and no hand. Presentation
/// only: it takes no presses.
/// </summary>
public sealed class IdleHint : Component
{
    public const float IdleSeconds = 8f;

    /// <summary>One trip of the hand, in seconds.</summary>
    public const float Trip = 1.8f;

    /// <summary>The workshop's repair steps are the moves to show.</summary>
    public bool workshop;

    /// <summary>Rub-to-fade toys whose next move is to their zone, while not yet done.</summary>
    public List<GameObject> tools = new();

    // What the repair gives a Drag to, in the order of the steps.
    private static readonly string[] Draggables =
        ["Shower", "Towel", "Pipe_part1", "Pipe_part2", "Pipe_part3", "Pipe_part4", "6", "1", "3", "4", "5", "7", "Screwdriver"];

    private static readonly string[] FirstTimeHands = ["Shower_hand", "Towel_hand"];

    private static readonly string[] ToolbarButtons = ["Shower_button", "Towel_button", "Piston_button", "Screw_button", "oil_button"];

    private SpriteRenderer? _sprite;
    private float _idle;
    private float _shown;
    private GameObject? _moveOf;

    /// <summary>The hand is shown now.</summary>
    public bool IsShowing => Transform.LocalScale.X > 0;

    protected override void Awake()
    {
        _sprite = GameObject.GetComponent<SpriteRenderer>();
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        var move = NextMove();
        var pointer = Engine.Pointer;
        // Any touch, and any step forward (the next move is another one), starts the wait again.
        if (pointer.WentDown || pointer.IsHeld || move is null || move.Value.Of != _moveOf || AnotherHandShows())
        {
            _idle = 0;
            _moveOf = move?.Of;
            Hide();
            return;
        }
        _idle += Engine.Clock.DeltaTime;
        if (_idle < IdleSeconds)
        {
            Hide();
            return;
        }
        _shown += Engine.Clock.DeltaTime;
        var (_, from, to) = move.Value;
        float phase = _shown % Trip / Trip;
        Vector2 at;
        float size = 1f;
        if (Vector2.DistanceSquared(from, to) < 0.0001f)
        {
            // A tap: the finger presses the button twice a trip.
            at = from + new Vector2(0.15f, -0.2f);
            size = 1f - 0.12f * MathF.Max(0f, MathF.Sin(phase * MathF.Tau * 2f));
        }
        else
        {
            float t = MathF.Min(phase / 0.7f, 1f);
            t = t * t * (3f - 2f * t);
            at = Vector2.Lerp(from, to, t);
        }
        Transform.Position = new Vector3(at, 0f);
        Transform.LocalScale = new Vector3(size, size, 1f);
        if (_sprite is not null)
            _sprite.Color = new Color(1f, 1f, 1f, phase < 0.85f ? 1f : (1f - phase) / 0.15f);
    }

    private void Hide()
    {
        _shown = 0;
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>The move the child has to make now, or null while the game makes them wait (or all is done).</summary>
    public (GameObject Of, Vector2 From, Vector2 To)? NextMove()
    {
        foreach (var tool in tools)
        {
            if (tool.Exists() && tool.GetComponent<SingleSpriteFadeTool>() is { chk: false } fade)
                return (tool, Flat(tool), new Vector2((fade.minX + fade.maxX) / 2f, (fade.minY + fade.maxY) / 2f));
        }
        return workshop ? NextRepairMove() : null;
    }

    // The first-time hands of the shower and the towel already show their move.
    private bool AnotherHandShows()
    {
        foreach (var name in FirstTimeHands)
        {
            if (Engine.TryFind(name) is { } hand && hand.Transform.LocalScale.X > 0)
                return true;
        }
        return false;
    }

    private (GameObject, Vector2, Vector2)? NextRepairMove()
    {
        foreach (var name in Draggables)
        {
            if (Engine.TryFind(name) is not { } obj || obj.GetComponent<Drag>() is not { IsDestroyed: false } || obj.Transform.LossyScale.X == 0)
                continue;
            if (Target(obj) is { } to)
                return (obj, Flat(obj), to);
        }
        foreach (var name in ToolbarButtons)
        {
            if (Engine.TryFind(name) is { } button && button.GetComponent<Button>() is { Enabled: true })
                return (button, Flat(button), Flat(button));
        }
        if (Engine.TryFind("Next_button") is { } next && next.Transform.Position.X > -5.2f)
            return (next, Flat(next), Flat(next));
        return null;
    }

    private Vector2? Target(GameObject tool)
    {
        switch (tool.Name)
        {
            case "Shower" or "Towel":
                return Engine.TryFind("DirtyEngine") is { } engine ? Flat(engine) : null;
            case "Screwdriver":
                // Where the screwdriver's middle must go: the first screw place, then the second.
                return GameManager.Instance(this).check1 ? new Vector2(0.518f, -1.2285f) : new Vector2(1.975f, -1.27f);
            default:
                return Drag.PlaceCentreOf(tool.Name);
        }
    }

    private static Vector2 Flat(GameObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);
}
