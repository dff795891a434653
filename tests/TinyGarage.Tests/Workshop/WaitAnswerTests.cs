/*
 * Runs two equally prepared games side by side, one left alone and one tapped, and compares them
 * after each frame. Make builds the start of a chosen wait and names the objects to watch and to
 * tap, along with the number of frames to play. State writes what must stay the same as text; the
 * Jiggle that answers a tap is left out of it and counted apart. Both games must advance by the
 * same frames in the same order, or the comparison fails for reasons of timing. A last test checks
 * that no answer comes outside a wait.
 */
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

/// <summary>
/// What a child can touch during the waits answers with a sound and a wobble, and changes nothing else: the same
/// wait played with and without taps runs frame for frame alike (positions, rotations, scales of the objects the
/// wait moves, its sounds and particles), and so do its log lines.
/// </summary>
public sealed class WaitAnswerTests
{
    public enum Wait
    {
        StoryDrive,
        FirstScrewPause,
        OilStep,
    }

    /// <summary>A wait set up the same way in two games; the taps go to one of them.</summary>
    private sealed record Scenario(TestGame Game, string[] Watched, string[] Tapped, int Frames);

    private static Scenario Make(Wait wait)
    {
        switch (wait)
        {
            case Wait.StoryDrive:
                {
                    var game = new TestGame(SceneIndex.StoryIntro);
                    game.Frame();
                    // At 60 frames a second this plays 24 s of the drive.
                    return new(game, ["Car1", "BG", "BG1", "Next_button", "Smoke"], ["Car1"], 24 * 60);
                }
            case Wait.FirstScrewPause:
                {
                    var game = new TestGame(SceneIndex.Workshop);
                    game.Frame();
                    // The steps before are skipped, so Pistonmake has to be made visible and the
                    // screw button switched on and placed by hand.
                    game.Find("Pistonmake").Transform.LocalScale = Vector3.One;
                    game.Find("Screw_button").Require<Button>().Enabled = true;
                    game.Find("Screw_button").Transform.Position = new Vector3(3.915296f, 1.39f, 0);
                    game.Tap("Screw_button");
                    game.Seconds(1.2);
                    game.Grab("Screwdriver");
                    game.DragTo(new Vector2(1.975f, -1.27f));
                    game.Release();
                    game.Frame();
                    // 4 x 60 - 8 = 232 frames, a little under the 4 s pause, so the run ends
                    // before the screwdriver can be dragged again. Past that point a tap would be
                    // a real grab and not a touch during the wait.
                    return new(game, ["Screwdriver", "Pistonmake", "pistonscrew", "oil_button"], ["Screwdriver", "Pistonmake"], 4 * 60 - 8);
                }
            default:
                {
                    var game = new TestGame(SceneIndex.Workshop);
                    game.Frame();
                    game.Find("oil_button").Require<Button>().Enabled = true;
                    game.Find("oil_button").Transform.Position = new Vector3(4.084966f, -0.27f, 0);
                    game.Tap("oil_button");
                    // 26 s covers the whole oil step, including the arrival of Next_button.
                    return new(game, ["Bottle", "Next_button", "OilEngine"], ["Bottle", "OilEngine"], 26 * 60);
                }
        }
    }

    private static string State(TestGame game, string[] watched)
    {
        var parts = new List<string>();
        foreach (var name in watched)
        {
            var t = game.Find(name).Transform;
            // Whether a Drag is present and a Button enabled is recorded too, so a tap that made
            // something usable early would be caught. An object without a Button adds an empty
            // text.
            parts.Add($"{name} {t.Position} {t.EulerAngles} {t.LocalScale} {game.Find(name).GetComponent<Drag>() is not null} {game.Find(name).GetComponent<Button>()?.Enabled}");
        }
        foreach (var o in game.Engine.Objects)
        {
            if (o.GetComponent<AudioSource>() is { } sound)
                parts.Add($"{o.Name} {sound.IsPlaying}");
            // The particles of OilBubbles are not compared, so they may differ between the two
            // games.
            if (o.GetComponent<ParticleSystem>() is { } particles && o.Name != "OilBubbles")
                parts.Add($"{o.Name} {particles.IsPlaying}");
        }
        var state = GameManager.Instance(game.Engine);
        // The screw flags and the scene index show a tap that moved the repair on or left the
        // scene.
        parts.Add($"{state.check1} {state.check2} {game.Engine.SceneIndex}");
        return string.Join("; ", parts);
    }

    [Theory]
    [InlineData(Wait.StoryDrive)]
    [InlineData(Wait.FirstScrewPause)]
    [InlineData(Wait.OilStep)]
    public void Taps_during_a_wait_answer_and_change_nothing_of_the_wait(Wait wait)
    {
        var quiet = Make(wait);
        var tapped = Make(wait);
        var quietStates = new List<string>();
        int answers = 0;
        for (int frame = 0; frame < quiet.Frames; frame++)
        {
            // Every 0.4 s one of the answering objects is tapped, in the tapped game only.
            if (frame % 24 == 0)
            {
                // Integer division gives the number of the tap and the remainder picks the object:
                // with two objects, frame 0 takes the first, frame 24 the second and frame 48 the
                // first again.
                var target = tapped.Game.Find(tapped.Tapped[frame / 24 % tapped.Tapped.Length]);
                // The position is read anew for each tap, because the object may have moved since
                // the last one.
                var p = target.Transform.Position;
                tapped.Game.Press(new Vector2(p.X, p.Y));
            }
            else if (frame % 24 == 2)
            {
                // Released two frames after the press, so the finger is down for frames 0 and 1 of
                // every 24.
                tapped.Game.Release();
            }
            quiet.Game.Frame();
            tapped.Game.Frame();
            foreach (var name in tapped.Tapped)
                answers += tapped.Game.Find(name).GetComponent<Jiggle>() is not null ? 1 : 0;
            // Comparing after each frame makes a failure show the first frame that differs, before
            // later effects pile up.
            Assert.Equal(State(quiet.Game, quiet.Watched), State(tapped.Game, tapped.Watched));
        }
        // Frames with a Jiggle are counted, not taps. The check keeps the test from passing merely
        // because no tap hit anything.
        Assert.True(answers > 0, "nothing answered a tap");
        Assert.Equal(
            quiet.Game.Log.Lines.Select(l => l.Message),
            tapped.Game.Log.Lines.Select(l => l.Message));
        Assert.Equal(0, tapped.Game.Errors);
    }

    [Fact]
    public void Outside_its_wait_a_touch_gets_no_answer()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        // Pistonmake is made visible first, so the missing answer cannot be put down to an object
        // scaled to zero.
        game.Find("Pistonmake").Transform.LocalScale = Vector3.One;
        game.Tap(new Vector2(1.05f, -0.6f));
        Assert.Null(game.Find("Pistonmake").GetComponent<Jiggle>());
        Assert.False(WaitAnswer.InScrewPause(game.Engine));
    }
}
