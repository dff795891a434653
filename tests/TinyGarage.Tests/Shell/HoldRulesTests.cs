/*
 * Crosses each control with four ways of pressing it, then looks closer at the workshop's ring, a
 * finger that slides away and a mashed back key. Rules supplies the rows, Hands turns a control
 * into a down and an up action, and the local Hold runs them with frames in between while
 * recording the fullest ring that FillOf reports. What the control did is read a second later from
 * the scene index or the mute flag.
 */
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

/// <summary>
/// The controls that would throw a child's work away or change a grown-up's setting act only when held: the
/// workshop's Back (its button and the back key) and the menu's sound switch. Taps and mashing do nothing.
/// </summary>
public class HoldRulesTests
{
    /// <summary>
    /// Rules picks up a new member by itself, but Hands and FillOf treat a control they do not name
    /// as the workshop's Back button, so they need a case for it as well.
    /// </summary>
    public enum Control
    {
        WorkshopBackButton,
        WorkshopBackKey,
        SoundSwitch,
    }

    public enum Pattern
    {
        TappedOnce,
        TappedFiveTimesIn2Seconds,
        Held0point3Seconds,
        HeldJustPastItsTime,
    }

    /// <summary>
    /// Three controls times four patterns give twelve rows, and only the hold past the full time
    /// expects the control to act.
    /// </summary>
    public static TheoryData<Control, Pattern, bool> Rules()
    {
        var data = new TheoryData<Control, Pattern, bool>();
        foreach (var control in Enum.GetValues<Control>())
        {
            data.Add(control, Pattern.TappedOnce, false);
            data.Add(control, Pattern.TappedFiveTimesIn2Seconds, false);
            data.Add(control, Pattern.Held0point3Seconds, false);
            data.Add(control, Pattern.HeldJustPastItsTime, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_control_acts_only_when_held_for_its_time(Control control, Pattern pattern, bool acts)
    {
        var game = new TestGame(control == Control.SoundSwitch ? SceneIndex.MainMenu : SceneIndex.Workshop);
        game.Frame();
        // The switch's time is read from its class, while Back's one second is written out here
        // and has to follow any change to the real hold time.
        float holdSeconds = control == Control.SoundSwitch ? SoundSwitch.HoldSeconds : 1f;
        var (down, up) = Hands(game, control);
        float peak = 0;
        void Hold(double seconds)
        {
            down();
            // At 60 frames a second 0.3 s is 18 frames and 1.1 s is 66. Hold(0) would give none,
            // so the maximum keeps a tap down for one frame.
            for (int i = 0; i < Math.Max(1, (int)Math.Round(seconds * 60)); i++)
            {
                game.Frame();
                peak = MathF.Max(peak, FillOf(game, control));
            }
            up();
            game.Frame();
        }

        switch (pattern)
        {
            case Pattern.TappedOnce:
                Hold(0);
                break;
            case Pattern.TappedFiveTimesIn2Seconds:
                // Each round is 0.1 s down, a frame for the release and 0.3 s of rest, about 0.4
                // s, so five rounds fill the 2 seconds.
                for (int i = 0; i < 5; i++)
                {
                    Hold(0.1);
                    game.Seconds(0.3);
                }
                break;
            case Pattern.Held0point3Seconds:
                Hold(0.3);
                break;
            case Pattern.HeldJustPastItsTime:
                Hold(holdSeconds + 0.1);
                break;
        }
        // The extra second lets a scene change finish and would also expose a control that acts
        // late, after it was let go.
        game.Seconds(1);

        if (control == Control.SoundSwitch)
        {
            Assert.Equal(acts, game.Engine.Audio.Muted);
            Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);
            Assert.False(game.Engine.QuitRequested);
        }
        else
        {
            Assert.Equal(acts ? SceneIndex.StoryIntro : SceneIndex.Workshop, game.Engine.SceneIndex);
            Assert.False(game.Engine.QuitRequested);
        }
        // Every press shows on the ring; a short one never fills it.
        Assert.True(peak > 0, "the ring never showed");
        // For Back, 0.3 s of a one-second hold fills about 0.3 of the ring, well under this limit.
        if (!acts)
            Assert.True(peak < 0.5f, $"the ring reached {peak}");
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void The_ring_fills_while_held_and_drains_when_let_go_early()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        var ring = game.Find("Back_ring");
        Assert.Equal(Vector3.Zero, ring.Transform.LocalScale);

        game.Grab("Back_button");
        game.Seconds(0.5);
        var back = game.Find("Back_button").Require<HoldButton>();
        // Half of the one-second hold fills about half the ring; the margin of 0.05 equals three
        // frames.
        Assert.InRange(back.Fill, 0.45f, 0.55f);
        Assert.Equal(Vector3.One, ring.Transform.LocalScale);
        Assert.Equal(HoldRing.PictureFor(back.Fill), ring.Require<TinyGarage.Platform.Sprites.SpriteRenderer>().SpriteName);

        game.Release();
        game.Seconds(0.1);
        // Letting go drains the ring gradually: 0.1 s later some of it is left, and after 0.3 s
        // more it must be empty and hidden again by a zero scale.
        Assert.InRange(back.Fill, 0.2f, 0.4f);
        game.Seconds(0.3);
        Assert.Equal(0f, back.Fill);
        Assert.Equal(Vector3.Zero, ring.Transform.LocalScale);
        Assert.Equal(SceneIndex.Workshop, game.Engine.SceneIndex);
    }

    [Fact]
    public void A_finger_that_slides_off_the_back_button_lets_go_of_it()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        game.Grab("Back_button");
        game.Seconds(0.5);
        game.MoveTo(new Vector2(-2f, -0.95f));
        // The finger stays down for 2 s in all, twice the hold time, so a button that still
        // counted it as held would have left the workshop.
        game.Seconds(1.5);
        Assert.Equal(SceneIndex.Workshop, game.Engine.SceneIndex);
        Assert.Equal(0f, game.Find("Back_button").Require<HoldButton>().Fill);
    }

    [Fact]
    public void Mashing_the_back_key_in_the_workshop_never_leaves_it_nor_quits()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        // A round is one frame down and five up, so twelve rounds last 72 frames, or 1.2 s. That
        // is longer than the hold time, so presses that were wrongly joined into one hold would
        // leave the workshop.
        for (int i = 0; i < 12; i++)
        {
            game.Engine.BackPressed();
            game.Frame();
            game.Engine.BackReleased();
            game.Frame(5);
        }
        game.Seconds(2);
        Assert.Equal(SceneIndex.Workshop, game.Engine.SceneIndex);
        Assert.False(game.Engine.QuitRequested);
    }

    /// <summary>
    /// The button's position is read once, when this is called, so the press lands where the button
    /// stood then. The back key needs no position and goes straight to the engine.
    /// </summary>
    private static (Action Down, Action Up) Hands(TestGame game, Control control)
    {
        switch (control)
        {
            case Control.WorkshopBackKey:
                return (game.Engine.BackPressed, game.Engine.BackReleased);
            default:
                string name = control == Control.SoundSwitch ? "Sound_switch" : "Back_button";
                var p = game.Find(name).Transform.Position;
                return (() => game.Press(new Vector2(p.X, p.Y)), game.Release);
        }
    }

    // Once Back has acted the workshop is gone; its ring was full.
    private static float FillOf(TestGame game, Control control) =>
        control == Control.SoundSwitch
            ? game.Find("Sound_switch").Require<SoundSwitch>().Fill
            : game.Engine.TryFind("Back_button")?.GetComponent<HoldButton>()?.Fill ?? 1f;
}
