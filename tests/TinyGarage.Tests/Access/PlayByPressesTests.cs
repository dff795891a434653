/*
 * Plays whole runs of the game through an ActionPlayer, each test with its own set of input ways.
 * A test presses or taps until the finale, and all but the first then bring up Home_button, act on
 * it and run one more frame before the scene is checked. AssertWholeRun compares the logged story
 * with StoryOfARun, so every way has to lead through the same scenes and steps. The number of
 * presses is written to the test output and is not checked.
 */
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Input;

namespace TinyGarage.Tests.Access;

/// <summary>The whole game, from the main menu to the finale and back, played by presses alone, one way at a time.</summary>
public sealed class PlayByPressesTests(ITestOutputHelper output)
{
    /// <summary>
    /// The lines are compared as a whole and in order, so an extra, missing or swapped line fails a
    /// run. The main menu stands both first and last, because a full run ends where it began.
    /// </summary>
    private static readonly string[] StoryOfARun =
    [
        "Scene 0: main menu", "Scene 1: car selection", "Scene 2: story", "Scene 3: workshop",
        "shower Count 250", "wait Call", "Scene 4: finale", "Scene 0: main menu",
    ];

    [Fact]
    public void Enter_alone_again_and_again_plays_from_the_menu_to_the_finale()
    {
        var player = new ActionPlayer(InputWays.Touch | InputWays.Keyboard);

        Assert.True(player.PressUntil(InputKey.Enter, SceneIndex.Finale), Stuck(player));

        Report("Enter alone, menu to finale", player);
        // The range drops the last of the eight lines, the return to the menu, because this run
        // stops at the finale.
        Assert.Equal(StoryOfARun[..^1], player.StoryLines().Where(IsStoryLine));
        Assert.Equal(0, player.Game.Errors);
    }

    [Fact]
    public void The_keyboard_plays_the_game_and_Tab_then_Space_goes_home()
    {
        var player = new ActionPlayer(InputWays.Touch | InputWays.Keyboard);

        Assert.True(player.PressUntil(InputKey.Space, SceneIndex.Finale), Stuck(player));
        // MoveFocusTo gets a press that moves and one that acts, but it only brings the focus to
        // the button; the Space after it goes home.
        Assert.True(player.MoveFocusTo("Home_button", () => player.Key(InputKey.Tab), () => player.Key(InputKey.Space)));
        player.Key(InputKey.Space);
        player.Game.Frame();

        AssertWholeRun("keyboard (Space, Tab)", player);
    }

    [Fact]
    public void One_switch_plays_the_game_with_the_scan_stepping_by_itself()
    {
        var player = new ActionPlayer(InputWays.OneSwitch) { WaitsForNextStep = true };
        player.Game.Engine.Actions.ScanSeconds = 1.5f;

        Assert.True(player.PressUntil(InputKey.Space, SceneIndex.Finale), Stuck(player));
        // The child waits for the scan to come to Home, then presses the one switch.
        int stepsBefore = player.Game.Engine.Actions.ScanSteps;
        // Turned off before the wait for Home_button, where the test itself watches the scan and
        // chooses when to press.
        player.WaitsForNextStep = false;
        // An overlay may cover the finale first. The wait ends on either its close point or
        // Home_button, and only a focused close point gets the extra press.
        Assert.True(player.WaitFor(() => player.Ring.Focused?.Kind is FocusKind.OverlayPoint || player.Ring.Targets.Any(t => t.Object?.Name == "Home_button"), 30));
        if (player.Ring.Focused?.Kind is FocusKind.OverlayPoint)
            player.Key(InputKey.Space);
        Assert.True(player.WaitFor(() => player.Ring.Focused?.Object?.Name == "Home_button", 30), player.TargetNames());
        // The step count must have grown since the finale was reached, which shows that the scan
        // itself moved on.
        Assert.True(player.Game.Engine.Actions.ScanSteps > stepsBefore);
        player.Key(InputKey.Space);
        player.Game.Frame();

        AssertWholeRun("one switch (Space, scan 1.5 s)", player);
    }

    [Fact]
    public void Two_switches_play_the_game_Space_moving_and_Enter_acting()
    {
        var player = new ActionPlayer(InputWays.TwoSwitches);

        Assert.True(player.PressUntil(InputKey.Enter, SceneIndex.Finale), Stuck(player));
        // Space moves here and Enter acts, whereas in the keyboard test Space is the acting key.
        Assert.True(player.MoveFocusTo("Home_button", () => player.Key(InputKey.Space), () => player.Key(InputKey.Enter)));
        player.Key(InputKey.Enter);
        player.Game.Frame();

        AssertWholeRun("two switches (Space moves, Enter acts)", player);
    }

    [Fact]
    public void A_gamepad_plays_the_game_through_the_input_layer()
    {
        var player = new ActionPlayer(InputWays.Touch | InputWays.Gamepad);
        var pads = new ScriptedGamepads();
        // The pads must be in place before the first press, since Pad only sets buttons on this
        // object and the engine reads them from there.
        player.Game.Engine.Actions.Gamepads = pads;

        Assert.True(player.PlayUntil(() => player.Pad(pads, GamepadButton.A), SceneIndex.Finale), Stuck(player));
        Assert.True(player.MoveFocusTo("Home_button", () => player.Pad(pads, GamepadButton.DPadRight), () => player.Pad(pads, GamepadButton.A)));
        player.Pad(pads, GamepadButton.A);
        player.Game.Frame();

        AssertWholeRun("gamepad (A, D-pad)", player);
    }

    [Fact]
    public void Taps_instead_of_drags_play_the_game_with_the_mouse()
    {
        var player = new ActionPlayer(InputWays.Touch);

        // The child taps what the game shows: the thing asked for, and the place shown for a lifted part.
        Assert.True(player.PlayUntil(() => player.Tap(TapPoint(player)), SceneIndex.Finale), Stuck(player));
        // Each pass either taps a focused close point or runs one frame, so the limit of 3600
        // counts passes and keeps a missing button from hanging the test.
        for (int frame = 0; frame < 3600 && !player.Ring.Targets.Any(t => t.Object?.Name == "Home_button"); frame++)
        {
            if (player.Ring.Focused is { Kind: FocusKind.OverlayPoint } close)
                player.Tap(close.World);
            else
                player.Game.Frame();
        }
        var home = player.Game.Find("Home_button").Transform.Position;
        player.Tap(new Vector2(home.X, home.Y));
        player.Game.Frame();

        AssertWholeRun("taps instead of drags", player);
        // No key was pressed: every step was a tap.
        Assert.Equal(0, player.Game.Engine.Actions.Taken);
    }

    /// <summary>
    /// Something to press or lift is tapped where its object stands now, with the depth dropped;
    /// other kinds, such as the place for a lifted part, are tapped at the target's own point.
    /// There must be a focus, or reading its value throws.
    /// </summary>
    private static Vector2 TapPoint(ActionPlayer player)
    {
        var target = player.Ring.Focused!.Value;
        if (target.Object is { } obj && target.Kind is FocusKind.Press or FocusKind.Lift)
        {
            var p = obj.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        return target.World;
    }

    private void AssertWholeRun(string way, ActionPlayer player)
    {
        Assert.Equal(SceneIndex.MainMenu, player.Scene);
        // Reported before the story is compared, so the press count is printed even when that
        // comparison fails.
        Report(way + ", menu to finale and back", player);
        Assert.Equal(StoryOfARun, player.StoryLines().Where(IsStoryLine));
        Assert.Empty(player.Game.Log.Messages(TinyGarage.Platform.Logging.LogLevel.Error));
    }

    /// <summary>
    /// Lines starting with "Trigger " are left out and the rest must match, so "shower Count 250"
    /// has to be in StoryOfARun.
    /// </summary>
    private static bool IsStoryLine(string line) => !line.StartsWith("Trigger ", StringComparison.Ordinal);

    private void Report(string way, ActionPlayer player) => output.WriteLine($"{way}: {player.Presses} presses");

    /// <summary>
    /// As an assert's message it is built after the run has ended, so it shows the scene and focus
    /// where play stopped.
    /// </summary>
    private static string Stuck(ActionPlayer player) => $"stuck in scene {player.Scene} with focus {player.Ring.Focused}";
}
