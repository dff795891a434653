/*
 * Plays the real game through its engine and watches the FocusRing to see what a press or tap
 * would act on. The workshop tests mostly start from Workshop, which closes the opening ad first,
 * since its close button takes the focus while it is up. Keys go in through Key and MoveUntil,
 * taps through TestGame. The focus kind tells the state: Lift for a part that can be picked up,
 * Place for where a lifted part can go, Yes for a pending question and OverlayPoint for something
 * standing over the scene.
 */
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform;
using TinyGarage.Platform.Input;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Access;

/// <summary>Leaving the workshop and quitting ask for a "yes"; taps lift, send, stop and put back.</summary>
public sealed class ConfirmAndTapTests
{
    /// <summary>
    /// The debounce is set to 0 because Key sends presses two frames apart, which a debounce would
    /// swallow.
    /// </summary>
    private static (TestGame Game, FocusRing Ring) Workshop(InputWays ways = InputWays.Touch | InputWays.Keyboard)
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Engine.Actions.Ways = ways;
        game.Engine.Actions.DebounceSeconds = 0;
        var ring = PlayWithoutMouse.Ring(game.Engine);
        game.Frame(2);
        CloseAd(game, ring);
        return (game, ring);
    }

    // The workshop opens with a full-screen ad: closed by its close button once it comes, as a child would.
    private static void CloseAd(TestGame game, FocusRing ring)
    {
        // Gives up after 20 s of frames, so an ad that never closes fails the test and does not
        // hang it.
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            // Three cases: an overlay point is the close button and is tapped; any other target
            // means the scene has the focus and the wait is over; no target means the close button
            // has not come yet, so another frame runs.
            if (ring.Focused is { Kind: FocusKind.OverlayPoint } close)
                game.Tap(close.World);
            else if (ring.Focused is not null)
                return;
            game.Frame();
        }
        throw new Xunit.Sdk.XunitException("the ad never let the workshop be touched");
    }

    /// <summary>
    /// Stops after 40 presses, so a target that never gets the focus fails with the name of the one
    /// it stayed on.
    /// </summary>
    private static void MoveUntil(TestGame game, FocusRing ring, InputKey key, Func<FocusTarget?, bool> shows)
    {
        for (int i = 0; i < 40 && !shows(ring.Focused); i++)
            Key(game, key);
        Assert.True(shows(ring.Focused), $"the focus stays on {ring.Focused}");
    }

    private static void Key(TestGame game, InputKey key)
    {
        game.Engine.KeyPressed(key);
        // The press needs frames to be acted on and for the ring to show the outcome before the
        // caller looks.
        game.Frame(2);
    }

    [Fact]
    public void The_workshops_Back_asks_for_a_yes_which_the_focus_offers_next()
    {
        // With two switches Space moves the focus on and Enter acts, so the whole exchange is
        // played with those two keys.
        var (game, ring) = Workshop(InputWays.TwoSwitches);
        MoveUntil(game, ring, InputKey.Space, f => f?.Object?.Name == "Back_button");

        Key(game, InputKey.Enter);
        Assert.True(ring.Confirming);
        Assert.Equal(SceneIndex.Workshop, game.Engine.SceneIndex);
        // Pressing Back again does not leave: only the "yes" does.
        Key(game, InputKey.Enter);
        Assert.Equal(SceneIndex.Workshop, game.Engine.SceneIndex);

        // One step on from Back is the yes, and acting on it is what leaves for the story intro.
        Key(game, InputKey.Space);
        Assert.Equal(FocusKind.Yes, ring.Focused?.Kind);
        Key(game, InputKey.Enter);
        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
    }

    [Fact]
    public void Moving_on_past_the_yes_takes_the_question_back()
    {
        var (game, ring) = Workshop(InputWays.TwoSwitches);
        MoveUntil(game, ring, InputKey.Space, f => f?.Object?.Name == "Back_button");
        Key(game, InputKey.Enter);
        Key(game, InputKey.Space);
        // The first Space put the focus on the yes; this one moves past it, which withdraws the
        // question and takes the yes out of the targets.
        Key(game, InputKey.Space);

        Assert.False(ring.Confirming);
        Assert.DoesNotContain(ring.Targets, t => t.Kind == FocusKind.Yes);
        Assert.Equal(SceneIndex.Workshop, game.Engine.SceneIndex);
    }

    [Fact]
    public void The_gamepads_back_on_the_menu_asks_before_quitting()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        var pads = new ScriptedGamepads();
        game.Engine.Actions.Gamepads = pads;
        game.Engine.Actions.DebounceSeconds = 0;
        var ring = PlayWithoutMouse.Ring(game.Engine);
        game.Frame(2);

        // Held for two frames so that a step sees the button go down.
        pads.Set(GamepadButton.B, true);
        game.Frame(2);
        pads.Set(GamepadButton.B, false);
        Assert.True(ring.Confirming);
        Assert.False(game.Engine.QuitRequested);

        game.Seconds(0.5);
        // The yes comes next after the focus.
        MoveUntil(game, ring, InputKey.Tab, f => f?.Kind == FocusKind.Yes);
        // Acts on the yes. The quit is requested as the button goes down, so there is no need to
        // let it go.
        pads.Set(GamepadButton.A, true);
        game.Frame(2);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void A_tap_lifts_the_shower_a_tap_on_the_engine_washes_and_a_tap_while_it_rubs_stops_it_keeping_the_count()
    {
        var (game, ring) = Workshop();
        game.Tap("Shower_button");
        game.Seconds(1.2);
        game.Tap("Shower");
        game.Frame();
        Assert.Equal("Shower", ring.Focused?.Object?.Name);
        Assert.Equal(FocusKind.Place, ring.Focused?.Kind);

        // With the shower lifted, the focus target's World is the spot it can be sent to, so this
        // tap starts the washing.
        game.Tap(ring.Focused!.Value.World);
        game.Seconds(1.5);
        float count = game.Find("Shower").Require<Drag>().showercount;
        // Washing must have begun but not reached 250, the count that ends it; otherwise the next
        // tap would have nothing to stop.
        Assert.InRange(count, 40f, 249f);

        // A tap anywhere stops it; it stays lifted, with its place shown, and the count is kept.
        game.Tap(new Vector2(-5f, -2.5f));
        game.Seconds(1);
        // An exact comparison: a single frame of washing during that second would change the
        // count.
        Assert.Equal(count, game.Find("Shower").Require<Drag>().showercount);
        Assert.Equal(FocusKind.Place, ring.Focused?.Kind);

        game.Tap(ring.Focused!.Value.World);
        game.Seconds(6);
        // Finishing takes the Drag off the shower, so this asks with GetComponent, which may give
        // null, where the count was read with Require. The towel's button being enabled shows that
        // the work moved on to the next tool.
        Assert.Null(game.Find("Shower").GetComponent<Drag>());
        Assert.True(game.Log.Contains("wait Call"));
        Assert.True(game.Find("Towel_button").Require<TinyGarage.Platform.Sprites.Button>().Enabled);
    }

    [Fact]
    public void A_tap_away_from_the_places_puts_a_lifted_part_back_and_a_drag_still_works_as_ever()
    {
        var (game, ring) = Workshop();
        game.Tap("Shower_button");
        game.Seconds(1.2);
        game.Tap("Shower");
        var shower = game.Find("Shower");
        var before = shower.Transform.Position;

        // The same point that stopped the washing in the test above. Here nothing is rubbing, so
        // the tap puts the part back and the focus offers to lift it again.
        game.Tap(new Vector2(-5f, -2.5f));
        game.Frame();
        Assert.Equal(FocusKind.Lift, ring.Focused?.Kind);
        Assert.Equal(before, shower.Transform.Position);

        // The drag: held and moved over the engine, the shower washes frame by frame as it always did.
        game.Grab("Shower");
        for (int i = 0; i < 30; i++)
            game.DragTo(new Vector2(-0.1f, 1.1f));
        game.Release();
        game.Frame();
        // Thirty moves over the engine end at 31, so a drag washes by about one a frame. The count
        // also shows that the lift and put-back before it washed nothing.
        Assert.Equal(31f, shower.Require<Drag>().showercount, 0.01f);
        Assert.Equal(FocusKind.Lift, ring.Focused?.Kind);
    }

    [Fact]
    public void A_pipe_sent_to_its_place_fits_on_its_way_in_as_when_dragged()
    {
        var game = new TestGame(SceneIndex.Workshop);
        // Lets the scene start before its objects are moved about.
        game.Frame();
        // The tray as the end of drying leaves it: slid in, the first pipe part carrying its drag tool.
        game.Find("Tray").Transform.Position = new Vector3(-3.449532f, 0.2250469f, 0);
        game.Find("Pipe_part1").AddComponent<Drag>();
        game.Frame();
        game.Tap("Pipe_part1");
        game.Frame();
        var ring = PlayWithoutMouse.Ring(game.Engine);
        Assert.Equal(FocusKind.Place, ring.Focused?.Kind);

        game.Tap(ring.Focused!.Value.World);
        game.Seconds(2);

        Assert.Equal("engine-2", game.Find("CleanEngine").Require<TinyGarage.Platform.Sprites.SpriteRenderer>().SpriteName);
        // A fitted part stays in the scene shrunk to nothing, so Find still returns it. The
        // engine's picture changes, and the next part gets the Drag that makes it the one to lift.
        Assert.Equal(Vector3.Zero, game.Find("Pipe_part1").Transform.LocalScale);
        Assert.NotNull(game.Find("Pipe_part2").GetComponent<Drag>());
        Assert.Equal(FocusKind.Lift, ring.Focused?.Kind);
        Assert.Equal("Pipe_part2", ring.Focused?.Object?.Name);
    }

    [Fact]
    public void The_ring_round_the_shower_button_at_the_scenes_edge_shows_whole()
    {
        var (game, ring) = Workshop();
        Assert.Equal("Shower_button", ring.Focused?.Object?.Name);
        game.Seconds(1);

        var frame = Ads.RecordingRenderer.Draw(game.Engine);
        var view = game.Engine.View;
        // Picks the focus ring out of everything drawn by its exact colour; a change of that
        // colour has to be made here too. Four bars make the ring, one to a side.
        var bars = frame.Rects.Where(r => r.Color == new Color(1f, 0.86f, 0.1f, 1f)).ToList();
        Assert.Equal(4, bars.Count);
        foreach (var (centre, size, _) in bars)
        {
            // Centre plus or minus half the size gives a bar's edge, which must lie within the
            // view; the 0.001 allows for rounding.
            Assert.InRange(centre.X + size.X / 2f, -view.HalfWidth, view.HalfWidth + 0.001f);
            Assert.InRange(centre.Y + size.Y / 2f, -view.HalfHeight, view.HalfHeight + 0.001f);
            Assert.InRange(centre.X - size.X / 2f, -view.HalfWidth - 0.001f, view.HalfWidth);
        }
        // Still round the button: its centre lies inside the ring.
        var button = game.Find("Shower_button").Transform.Position;
        // The outermost bar centres are the ring's sides, so the button's centre has to fall
        // between them.
        Assert.InRange(button.X, bars.Min(b => b.Center.X), bars.Max(b => b.Center.X));
        Assert.InRange(button.Y, bars.Min(b => b.Center.Y), bars.Max(b => b.Center.Y));
    }

    [Fact]
    public void A_press_let_go_off_the_window_is_a_drag_that_ends_not_a_tap_that_lifts()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        var ring = PlayWithoutMouse.Ring(game.Engine);
        game.Seconds(0.5);
        var sponge = game.Find("Sponge");
        var home = sponge.Transform.Position;
        var (_, _, width, height) = game.Engine.View.Viewport;

        // A slow frame sees the press and then the release off the window, with no move between them.
        game.Press(new Vector2(home.X, home.Y));
        game.Frame();
        // PointerUp takes window coordinates, not world ones as Press does: 1.4 widths and 1.2
        // heights lie beyond the right and bottom edges.
        game.Engine.PointerUp(new Vector2(1.4f * width, 1.2f * height));
        game.Seconds(1.5);

        // No Place means the sponge was not lifted, and after the 1.5 s it is back where it began
        // with the pointer free.
        Assert.NotEqual(FocusKind.Place, ring.Focused?.Kind);
        Assert.False(game.Engine.Pointer.IsHeld);
        Assert.Equal(home, sponge.Transform.Position);

        // The same press let go where it began is still a tap: the sponge lifts.
        game.Tap("Sponge");
        game.Frame(2);
        Assert.Equal(FocusKind.Place, ring.Focused?.Kind);
    }

    [Fact]
    public void With_touch_switched_off_the_scene_hears_no_finger_but_the_grown_ups_button_still_does()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        // Touch is left out of the ways, so the tap on Play below has no effect while the tap on
        // the corner button still opens the check.
        game.Engine.Actions.Ways = InputWays.OneSwitch;
        game.Frame();

        game.Tap("Play_button");
        game.Frame(2);
        Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);

        game.Tap(SettingsPage.CornerButton);
        Assert.True(game.Engine.Gate?.IsShown);

        // The switch still plays: Play is pressed by the focus.
        game.Engine.Gate!.Close();
        game.Seconds(0.5);
        // One switch moves the focus by itself as time passes, so Play must still have it after
        // the half second for this press to land there.
        game.Engine.KeyPressed(InputKey.Space);
        game.Frame(3);
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
    }

    [Fact]
    public void A_child_who_reaches_the_grown_up_check_by_the_focus_gets_out_of_it_by_the_focus()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        game.Engine.Actions.DebounceSeconds = 0;
        var ring = PlayWithoutMouse.Ring(game.Engine);
        game.Frame(2);
        // At most 20 steps; if the button is never reached, Enter acts on something else and the
        // check below does not show.
        for (int i = 0; i < 20 && ring.Focused?.Object?.Name != "More_button"; i++)
            Key(game, InputKey.Tab);
        Key(game, InputKey.Enter);
        game.Frame(2);
        Assert.True(game.Engine.Gate?.IsShown);

        // Only the check can be touched now, and the focus is on its close button.
        Assert.All(ring.Targets, t => Assert.Equal(FocusKind.OverlayPoint, t.Kind));
        Assert.Equal("close button", ring.Focused?.Overlay?.FocusPointName(ring.Focused.Value.Place));
        Key(game, InputKey.Enter);
        game.Frame(2);

        Assert.False(game.Engine.Gate!.IsShown);
        // Closing the check must not count as passing it: nothing is launched outside the game,
        // and the focus returns to a target of the scene.
        Assert.Empty(game.Host.Launched);
        Assert.Equal(FocusKind.Press, ring.Focused?.Kind);
    }
}
