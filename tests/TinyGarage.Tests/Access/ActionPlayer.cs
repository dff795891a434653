using TinyGarage.Game.Shell;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Logging;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Access;

/// <summary>
/// A child who plays by presses alone, on the real game from the main menu: each press is a key (or a switch, or
/// a gamepad button through a scripted pad), pressed only when the focus shows something and nothing is moving by
/// itself, with a pause after it longer than the debounce. Counts its presses.
/// </summary>
public sealed class ActionPlayer
{
    /// <summary>How long the child waits after a press before looking again (longer than the default debounce).</summary>
    public const double PauseSeconds = 0.4;

    public ActionPlayer(InputWays ways, int key = 1)
    {
        Game = new TestGame(0, key);
        Game.Engine.Actions.Ways = ways;
        Ring = PlayWithoutMouse.Ring(Game.Engine);
    }

    public TestGame Game { get; }

    public FocusRing Ring { get; }

    public int Presses { get; private set; }

    public int Scene => Game.Engine.SceneIndex;

    /// <summary>Whether a press now would act on something: the focus shows a target and no part is moving by itself.</summary>
    public bool Ready => Ring.Focused is { } t && t.Kind != FocusKind.Stop && (!WaitsForNextStep || Ring.OnNextStep);

    /// <summary>A child on a scan presses only when the focus has come to what the game asks for next.</summary>
    public bool WaitsForNextStep { get; set; }

    public void Key(InputKey key)
    {
        Game.Engine.KeyPressed(key);
        Presses++;
        Game.Seconds(PauseSeconds);
    }

    /// <summary>A press of a gamepad button: down for three frames, then up.</summary>
    public void Pad(ScriptedGamepads pads, GamepadButton button)
    {
        pads.Set(button, true);
        Game.Frame(3);
        pads.Set(button, false);
        Presses++;
        Game.Seconds(PauseSeconds);
    }

    /// <summary>A quick tap of the mouse (or a finger) at a world point.</summary>
    public void Tap(System.Numerics.Vector2 world)
    {
        Game.Tap(world);
        Presses++;
        Game.Seconds(PauseSeconds);
    }

    /// <summary>Does the press each time the focus is ready, until the scene is reached; false if time ran out.</summary>
    public bool PlayUntil(Action press, int scene, double seconds = 400)
    {
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            if (Scene == scene)
                return true;
            if (Ready)
                press();
            else
                Game.Frame();
        }
        return Scene == scene;
    }

    /// <summary>Moves the focus with the given press until it shows the object, at most a round of the targets.</summary>
    public bool MoveFocusTo(string name, Action move, Action act)
    {
        // A full-screen ad may stand over the scene first: the child closes it when its close button comes.
        for (int frame = 0; frame < 60 * 60 && !Ring.Targets.Any(t => t.Object?.Name == name); frame++)
        {
            if (Ring.Focused is { Kind: FocusKind.OverlayPoint })
                act();
            else
                Game.Frame();
        }
        for (int i = 0; i <= Ring.Targets.Count; i++)
        {
            if (Ring.Focused?.Object?.Name == name)
                return true;
            move();
        }
        if (Ring.Focused?.Object?.Name != name)
            throw new Xunit.Sdk.XunitException($"the focus never came to {name}: it is on {Ring.Focused} of {TargetNames()}");
        return true;
    }

    /// <summary>Runs frames until the condition holds or the time is up; false if it never held.</summary>
    public bool WaitFor(Func<bool> condition, double seconds)
    {
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            if (condition())
                return true;
            Game.Frame();
        }
        return condition();
    }

    /// <summary>Presses the key each time the focus is ready, until the scene is reached; false if time ran out.</summary>
    public bool PressUntil(InputKey key, int scene, double seconds = 400) => PlayUntil(() => Key(key), scene, seconds);

    public string TargetNames() => string.Join(", ", Ring.Targets.Select(t => t.Kind + " " + t.Object?.Name));

    /// <summary>The log's lines that tell the story of a run: scenes entered and the repair's own lines, in order.</summary>
    public List<string> StoryLines() =>
        Game.Log.Lines.Where(l => l.Level == LogLevel.Info)
            .Select(l => l.Message)
            .Where(m => m.StartsWith("Scene ", StringComparison.Ordinal) || m == "wait Call" || m == "shower Count 250" || m.StartsWith("Trigger ", StringComparison.Ordinal))
            .ToList();
}
