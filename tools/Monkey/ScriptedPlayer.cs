using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Monkey;

/// <summary>
/// Plays the whole game as a child who knows it: finds each object by name and taps or drags it, waits for
/// what the game is doing, and closes every full-screen ad once its close button shows. A step that does not
/// happen in time throws <see cref="ScriptStepException"/> naming it.
/// </summary>
public sealed class ScriptedPlayer(HeadlessSession session)
{
    private static readonly Vector3 NextInPlace = new(-4.117379f, 1.13f, 0);
    private static readonly Vector3 StoryNextInPlace = new(4.23f, 1.36f, 0);

    public HeadlessSession Session { get; } = session;

    private Engine Engine => Session.Engine;

    /// <summary>Full-screen ads closed so far.</summary>
    public int AdsClosed { get; private set; }

    /// <summary>One round from the main menu back to it: optionally the fire yard, then a car, its story, the repair and the finale.</summary>
    public void PlayRound(int round)
    {
        ExpectScene(SceneIndex.MainMenu);
        if (round % 2 == 0)
            VisitFireYard();
        Tap("Play_button");
        WaitForScene(SceneIndex.CarSelection);
        Wait(1.2);
        Tap("Car" + (round % 4 + 1));
        WaitForScene(SceneIndex.StoryIntro);
        WaitUntil(() => Near(Engine.Find("Next_button").Transform.Position, StoryNextInPlace), 30, "the story's Next button comes in");
        Tap("Next_button");
        WaitForScene(SceneIndex.Workshop);
        Repair();
        Tap("Next_button");
        WaitForScene(SceneIndex.Finale);
        Wait(2);
        if (round % 2 == 0)
        {
            Tap("Home_button");
        }
        else
        {
            Tap("Replay_button");
            WaitForScene(SceneIndex.CarSelection);
            Wait(1);
            Engine.BackPressed();
            Engine.BackReleased();
            Frame();
        }
        WaitForScene(SceneIndex.MainMenu);
    }

    /// <summary>The fire yard from the menu: the sprinkler moved about over the barrel for a while, then Back.</summary>
    public void VisitFireYard()
    {
        Tap("FireYard_button");
        WaitForScene(SceneIndex.FireYard);
        Wait(1);
        var sprinkler = Engine.Find("Sprinkler");
        var start = HeadlessSession.Flat(sprinkler.Transform.Position);
        Session.Press(start);
        Frame();
        for (int i = 0; i < 120; i++)
            DragTo(start + new Vector2(MathF.Sin(i * 0.1f) * 0.8f, MathF.Cos(i * 0.07f) * 0.3f));
        Release();
        Frame();
        Wait(1);
        Tap("Back_button");
        WaitForScene(SceneIndex.MainMenu);
    }

    /// <summary>The whole repair in the loaded workshop: shower, towel, four pipes, six pistons, two screws, oil.</summary>
    public void Repair()
    {
        ExpectScene(SceneIndex.Workshop);
        Wait(0.5);

        Tap("Shower_button");
        Wait(1.2);
        Grab("Shower");
        for (int i = 0; i < 249; i++)
            DragTo(RepairGuide.EngineCentre);
        Release();
        Expect(ButtonOn("Towel_button"), "washing switches the towel button on");
        Wait(1.2);

        Tap("Towel_button");
        Wait(1.2);
        Grab("Towel");
        for (int i = 0; i < 202; i++)
            DragTo(RepairGuide.EngineCentre);
        Release();
        Expect(HasDrag("Pipe_part1"), "drying hands the first pipe part a drag");
        Wait(1.2);

        foreach (var (part, place) in RepairGuide.Pipes)
            Fit(part, place);
        Expect(ButtonOn("Piston_button"), "the fourth pipe switches the piston button on");
        Wait(1.2);

        Tap("Piston_button");
        Wait(1.2);
        foreach (var (piece, place) in RepairGuide.Pistons)
            Fit(piece, place);
        Expect(ButtonOn("Screw_button"), "the sixth piston piece switches the screw button on");

        Tap("Screw_button");
        Wait(1.2);
        Grab("Screwdriver");
        DragTo(RepairGuide.FirstScrew);
        Release();
        Expect(GameManager.Instance(Engine).check1, "the screwdriver takes the first screw");
        Wait(4.1);
        Grab("Screwdriver");
        DragTo(RepairGuide.SecondScrew);
        Release();
        Expect(GameManager.Instance(Engine).check2, "the screwdriver takes the second screw");
        Wait(6.1);
        Expect(ButtonOn("oil_button"), "the screws switch the oil button on");

        Tap("oil_button");
        WaitUntil(() => Near(Engine.Find("Next_button").Transform.Position, NextInPlace), 40, "the oil step ends with the Next button in place");
    }

    private void Fit(string part, Vector2 place)
    {
        Grab(part);
        Expect(Engine.Pointer.PressedObject?.Name == part, $"the press on \"{part}\" reaches it (it went to \"{Engine.Pointer.PressedObject?.Name}\")");
        DragTo(place);
        Release();
        Frame();
        Expect(Engine.Find(part).Transform.LocalScale == Vector3.Zero, $"\"{part}\" is fitted and hidden");
    }

    // ----- input and waiting -----

    /// <summary>Press and release on an object's position, a frame each, once no ad covers the game.</summary>
    public void Tap(string objectName)
    {
        SettleAds();
        var p = HeadlessSession.Flat(Engine.Find(objectName).Transform.Position);
        Session.Press(p);
        Frame();
        Release();
        Frame();
    }

    /// <summary>Presses on an object's position; the press is handled in the next frame.</summary>
    public void Grab(string objectName)
    {
        SettleAds();
        Session.Press(HeadlessSession.Flat(Engine.Find(objectName).Transform.Position));
        Frame();
    }

    public void DragTo(Vector2 world)
    {
        Session.MoveTo(world);
        Frame();
    }

    public void Release() => Session.Release();

    public void Frame(int frames = 1) => Session.Frame(frames);

    /// <summary>Lets game time pass, closing full-screen ads as soon as they can be closed.</summary>
    public void Wait(double seconds)
    {
        int frames = (int)Math.Round(seconds / HeadlessSession.Dt);
        for (int i = 0; i < frames; i++)
        {
            Frame();
            if (Engine.Ads.IsShowingFullScreen)
                SettleAds();
        }
    }

    /// <summary>Waits out any full-screen ad on screen and closes it with its close button.</summary>
    public void SettleAds()
    {
        int guard = 0;
        while (Engine.Ads.IsShowingFullScreen)
        {
            if (++guard > 60 * 20)
                throw new ScriptStepException("a full-screen ad could not be closed within 20 s");
            if (!Engine.Ads.CanCloseFullScreen)
            {
                Frame();
                continue;
            }
            Session.Press(Engine.Ads.CloseButtonPoint);
            Frame();
            Release();
            Frame();
            if (!Engine.Ads.IsShowingFullScreen)
                AdsClosed++;
        }
    }

    public void WaitForScene(int scene) => WaitUntil(() => Engine.SceneIndex == scene, 5, $"scene {scene} ({Engine.SceneName(scene)}) is loaded");

    public void WaitUntil(Func<bool> condition, double timeoutSeconds, string what)
    {
        int frames = (int)Math.Round(timeoutSeconds / HeadlessSession.Dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return;
            Frame();
            if (Engine.Ads.IsShowingFullScreen)
                SettleAds();
        }
        if (!condition())
            throw new ScriptStepException($"waited {timeoutSeconds} s in scene {Engine.SceneIndex} for: {what}");
    }

    private void ExpectScene(int scene) => Expect(Engine.SceneIndex == scene, $"the game is in scene {scene} (it is in {Engine.SceneIndex})");

    private static void Expect(bool condition, string what)
    {
        if (!condition)
            throw new ScriptStepException("expected: " + what);
    }

    private bool ButtonOn(string name) => Engine.Find(name).GetComponent<Button>() is { Enabled: true };

    private bool HasDrag(string name) => Engine.Find(name).GetComponent<Drag>() is not null;

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;
}
