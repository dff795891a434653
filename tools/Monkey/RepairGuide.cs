using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Monkey;

/// <summary>
/// What a player who knows the workshop does next: which object the current repair step needs, where a held
/// tool must be brought and how long it must stay there. Read from the scene's state at the moment of asking,
/// so it follows the repair wherever random input has left it.
/// </summary>
public static class RepairGuide
{
    /// <summary>A point well inside the dirty engine, where washing and rubbing count.</summary>
    public static readonly Vector2 EngineCentre = new(-0.1f, 1.1f);

    /// <summary>Inside the first screw place (the screwdriver's own offset lands it there).</summary>
    public static readonly Vector2 FirstScrew = new(1.975f, -1.27f);

    public static readonly Vector2 SecondScrew = new(0.518f, -1.2285f);

    /// <summary>Drag frames over the engine that finish washing (249) and rubbing (201), with a margin.</summary>
    public const int WashFrames = 256;

    public const int RubFrames = 208;

    /// <summary>Pipe parts and piston pieces in fitting order, each with a point inside its place.</summary>
    public static readonly IReadOnlyList<(string Part, Vector2 Place)> Pipes =
    [
        ("Pipe_part1", new Vector2(-0.91f, 2.58f)),
        ("Pipe_part2", new Vector2(0.675f, 2.655f)),
        ("Pipe_part3", new Vector2(1.925f, -0.355f)),
        ("Pipe_part4", new Vector2(-2.155f, 1.4f)),
    ];

    public static readonly IReadOnlyList<(string Part, Vector2 Place)> Pistons =
    [
        ("6", new Vector2(1.05f, 1.4f)),
        ("1", new Vector2(1.18f, -0.565f)),
        ("3", new Vector2(1.015f, -2.26f)),
        ("4", new Vector2(1.01f, -2.09f)),
        ("5", new Vector2(1.825f, -1.73f)),
        ("7", new Vector2(0.405f, -1.775f)),
    ];

    private static readonly string[] Toolbar = ["Shower_button", "Towel_button", "Piston_button", "Screw_button", "oil_button"];

    /// <summary>Where a workshop tool or part must go while held, and for how many drag frames; false for anything else.</summary>
    public static bool TryGoal(GameObject tool, out Vector2 goal, out int holdFrames)
    {
        holdFrames = 1;
        switch (tool.Name)
        {
            case "Shower":
                goal = EngineCentre;
                holdFrames = WashFrames;
                return true;
            case "Towel":
                goal = EngineCentre;
                holdFrames = RubFrames;
                return true;
            case "Screwdriver":
                goal = GameManager.Instance(tool.Engine).check1 ? SecondScrew : FirstScrew;
                return true;
        }
        foreach (var (part, place) in Pipes)
        {
            if (part == tool.Name)
            {
                goal = place;
                return true;
            }
        }
        foreach (var (part, place) in Pistons)
        {
            if (part == tool.Name)
            {
                goal = place;
                return true;
            }
        }
        goal = default;
        return false;
    }

    /// <summary>
    /// The object the repair needs now, in the loaded workshop: a tool or part that carries a drag, else a
    /// toolbar button that is switched on, else the Next button once it has come in; null while nothing is asked.
    /// </summary>
    public static GameObject? NeededObject(Engine engine)
    {
        if (engine.SceneIndex != SceneIndex.Workshop)
            return null;
        foreach (var obj in engine.Objects)
        {
            if (!obj.IsDestroyed && obj.GetComponent<Drag>() is { Enabled: true } && obj.Name != "WeldingInstrument" && IsShown(obj))
                return obj;
        }
        foreach (var name in Toolbar)
        {
            if (engine.TryFind(name) is { } button && button.GetComponent<Button>() is { Enabled: true })
                return button;
        }
        if (engine.TryFind("Next_button") is { } next && MathF.Abs(next.Transform.Position.X - -4.117379f) < 0.05f)
            return next;
        return null;
    }

    /// <summary>
    /// How far the repair in the loaded workshop has got: 0 washing, 1 drying, 2 pipes, 3 pistons, 4 screws,
    /// 5 oil, 6 the Next button is in; -1 outside the workshop.
    /// </summary>
    public static int Stage(Engine engine)
    {
        if (engine.SceneIndex != SceneIndex.Workshop)
            return -1;
        if (engine.TryFind("Next_button") is { } next && MathF.Abs(next.Transform.Position.X - -4.117379f) < 0.05f)
            return 6;
        if (Shown(engine, "OilEngine"))
            return 5;
        if (ButtonOn(engine, "oil_button") || GameManager.Instance(engine).check1 || HasDrag(engine, "Screwdriver") || ButtonOn(engine, "Screw_button"))
            return 4;
        if (Shown(engine, "Piston_parts") || ButtonOn(engine, "Piston_button"))
            return 3;
        foreach (var (part, _) in Pipes)
        {
            if (HasDrag(engine, part))
                return 2;
        }
        if (HasDrag(engine, "Towel") || ButtonOn(engine, "Towel_button"))
            return 1;
        return 0;
    }

    private static bool IsShown(GameObject obj) => obj.Transform.LossyScale.X != 0 && obj.ActiveInHierarchy;

    private static bool Shown(Engine engine, string name) => engine.TryFind(name) is { } obj && IsShown(obj);

    private static bool ButtonOn(Engine engine, string name) => engine.TryFind(name)?.GetComponent<Button>() is { Enabled: true };

    private static bool HasDrag(Engine engine, string name) => engine.TryFind(name)?.GetComponent<Drag>() is not null;
}
