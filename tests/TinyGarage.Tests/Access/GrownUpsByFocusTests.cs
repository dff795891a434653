using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Access;

/// <summary>
/// A grown-up who has no mouse opens the settings page from the menu by the focus alone, in each way: the Grown-ups
/// button, the check's figures, every control of the page. A child who presses on gets out of the check instead.
/// </summary>
public sealed class GrownUpsByFocusTests
{
    public enum Way
    {
        Keyboard,
        OneSwitch,
        TwoSwitches,
        Gamepad,
    }

    /// <summary>A player of one way: a press that moves the focus on, and one that acts.</summary>
    private sealed class WayPlayer
    {
        private readonly Way _way;
        private readonly ScriptedGamepads _pads = new();

        public WayPlayer(Way way)
        {
            _way = way;
            Player = new ActionPlayer(way switch
            {
                Way.Keyboard => InputWays.Keyboard,
                Way.OneSwitch => InputWays.OneSwitch,
                Way.TwoSwitches => InputWays.TwoSwitches,
                _ => InputWays.Gamepad,
            });
            if (way == Way.Gamepad)
                Player.Game.Engine.Actions.Gamepads = _pads;
            // The way as the settings say it, as when the game is started with it: the page then shows it.
            var page = PlayWithoutMouse.Page(Player.Game.Engine);
            page.Change(page.Settings with { Ways = Player.Game.Engine.Actions.Ways });
            Player.Game.Frame(2);
        }

        public ActionPlayer Player { get; }

        public FocusRing Ring => Player.Ring;

        public void Act()
        {
            switch (_way)
            {
                case Way.Keyboard or Way.TwoSwitches:
                    Player.Key(InputKey.Enter);
                    break;
                case Way.OneSwitch:
                    Player.Key(InputKey.Space);
                    break;
                default:
                    Player.Pad(_pads, GamepadButton.A);
                    break;
            }
        }

        /// <summary>Brings the focus to the named target the way's own way; fails if it never comes.</summary>
        public void FocusOn(string name)
        {
            for (int i = 0; i < 40 && NameOf(Ring.Focused) != name; i++)
            {
                switch (_way)
                {
                    case Way.Keyboard:
                        Player.Key(InputKey.Tab);
                        break;
                    case Way.TwoSwitches:
                        Player.Key(InputKey.Space);
                        break;
                    case Way.OneSwitch:
                        // The child watches the scan come round to it.
                        Assert.True(Player.WaitFor(() => NameOf(Ring.Focused) == name, 40), $"the scan never came to {name}: {Names(Ring)}");
                        break;
                    default:
                        Player.Pad(_pads, Toward(name));
                        break;
                }
            }
            Assert.True(NameOf(Ring.Focused) == name, $"the focus never came to {name}: it is on {NameOf(Ring.Focused)} of {Names(Ring)}");
        }

        // On a pad the grown-up pushes the D-pad up or down to the target's row, then across to it.
        private GamepadButton Toward(string name)
        {
            var to = Ring.Targets.First(t => NameOf(t) == name).World - Ring.Focused!.Value.World;
            return MathF.Abs(to.Y) >= ReadingOrder.RowHeight
                ? to.Y > 0 ? GamepadButton.DPadUp : GamepadButton.DPadDown
                : to.X > 0 ? GamepadButton.DPadRight : GamepadButton.DPadLeft;
        }
    }

    public static string NameOf(FocusTarget? target) =>
        target is not { } t ? "nothing" : t.Object?.Name ?? t.Overlay?.FocusPointName(t.Place) ?? t.Kind.ToString();

    private static string Names(FocusRing ring) => string.Join(", ", ring.Targets.Select(t => NameOf(t)));

    [Theory]
    [InlineData(Way.Keyboard)]
    [InlineData(Way.OneSwitch)]
    [InlineData(Way.TwoSwitches)]
    [InlineData(Way.Gamepad)]
    public void A_grown_up_opens_the_settings_page_by_the_focus_and_uses_every_control_on_it(Way way)
    {
        var p = new WayPlayer(way);
        var engine = p.Player.Game.Engine;
        var page = PlayWithoutMouse.Page(engine);

        // Play stays what the menu asks for first; the grown-ups' own controls come last of all.
        Assert.Equal("Play_button", NameOf(p.Ring.Focused));
        Assert.Equal(["Sound_switch", "Grown-ups button"], p.Ring.Targets.TakeLast(2).Select(t => NameOf(t)));

        p.FocusOn("Grown-ups button");
        p.Act();
        var gate = engine.Gate!;
        Assert.True(gate.IsShown);
        Assert.Equal("close button", NameOf(p.Ring.Focused));
        Assert.Equal(12, p.Ring.Targets.Count);

        foreach (char figure in gate.RightAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            string typed = gate.Typed;
            p.FocusOn("key " + figure);
            p.Act();
            if (gate.IsShown)
                Assert.Equal(typed + figure, gate.Typed);
        }
        Assert.False(gate.IsShown);
        Assert.True(page.IsOpen);
        Assert.Equal("Done", NameOf(p.Ring.Focused));

        // Each control, pressed by the focus, changes what it says; pressed again, it changes it back.
        var first = page.Settings;
        (string Control, Func<GameSettings, object> Reads)[] controls =
        [
            ("scan longer", s => s.ScanSeconds), ("scan shorter", s => s.ScanSeconds),
            ("debounce shorter", s => s.DebounceSeconds), ("debounce longer", s => s.DebounceSeconds),
            ("sound", s => s.Sound), ("sound", s => s.Sound),
        ];
        foreach (var (control, reads) in controls)
        {
            var before = reads(page.Settings);
            p.FocusOn(control);
            p.Act();
            Assert.NotEqual(before, reads(page.Settings));
        }
        Assert.False(engine.Audio.Muted);
        // The ways this player does not use: each switched on and off again (switching off its own would leave it nothing to press with).
        foreach (var (wayOf, wayName) in GameSettings.WayNames)
        {
            if ((first.Ways & wayOf) != 0)
                continue;
            string control = "way " + wayName.Replace('-', ' ');
            p.FocusOn(control);
            p.Act();
            Assert.True((page.Settings.Ways & wayOf) != 0, control);
            p.Act();
            Assert.Equal(first.Ways, page.Settings.Ways);
        }
        Assert.Equal(first, page.Settings);

        p.FocusOn("Done");
        p.Act();
        Assert.False(page.IsOpen);
        Assert.Equal("Play_button", NameOf(p.Ring.Focused));
        Assert.Empty(p.Player.Game.Host.Launched);
        Assert.Equal(0, p.Player.Game.Errors);
    }

    [Theory]
    [InlineData(InputWays.Keyboard, InputKey.Enter)]
    [InlineData(InputWays.Keyboard, InputKey.Space)]
    [InlineData(InputWays.OneSwitch, InputKey.Space)]
    [InlineData(InputWays.TwoSwitches, InputKey.Enter)]
    public void A_child_pressing_one_key_again_and_again_at_the_check_gets_out_and_plays_on(InputWays ways, InputKey key)
    {
        var player = new ActionPlayer(ways);
        var engine = player.Game.Engine;
        player.Game.Frame(2);
        engine.AskGrownUp(PlayWithoutMouse.Page(engine).Open);
        player.Game.Frame(2);

        for (int i = 0; i < 30 && player.Scene == SceneIndex.MainMenu; i++)
            player.Key(key);

        Assert.False(PlayWithoutMouse.Page(engine).IsOpen);
        Assert.False(engine.Gate!.IsShown);
        Assert.Equal(SceneIndex.CarSelection, player.Scene);
        // One press closed the check, the next played.
        Assert.Equal(2, player.Presses);
    }

    [Fact]
    public void After_a_wrong_answer_the_focus_goes_back_to_the_close_button_and_the_next_press_closes_the_check()
    {
        var p = new WayPlayer(Way.Keyboard);
        var engine = p.Player.Game.Engine;
        p.FocusOn("Grown-ups button");
        p.Act();
        var gate = engine.Gate!;
        // A child who moved to a key and pressed on: the same figure three times, which is not the answer.
        char figure = gate.RightAnswer == 111 ? '2' : '1';
        p.FocusOn("key " + figure);
        p.Act();
        p.Act();
        p.Act();

        Assert.True(gate.IsLockedOut);
        Assert.Equal("close button", NameOf(Assert.Single(p.Ring.Targets)));
        Assert.Equal("close button", NameOf(p.Ring.Focused));
        p.Act();
        Assert.False(gate.IsShown);
        Assert.False(PlayWithoutMouse.Page(engine).IsOpen);
    }

    [Fact]
    public void A_press_of_the_focus_on_the_sound_switch_turns_the_sound_off_and_on_as_M_does()
    {
        var p = new WayPlayer(Way.Keyboard);
        var audio = p.Player.Game.Engine.Audio;
        Assert.False(audio.Muted);

        p.FocusOn("Sound_switch");
        p.Act();
        Assert.True(audio.Muted);
        p.Act();
        Assert.False(audio.Muted);
        Assert.Equal(SceneIndex.MainMenu, p.Player.Scene);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1280)]
    public void The_Grown_ups_button_stands_in_the_scene_clear_of_every_picture_and_button_of_the_menu(int width, int height)
    {
        var game = new TestGame(SceneIndex.MainMenu);
        game.Frame(2);
        var view = ScreenView.Game(width, height);
        var (vx, vy, vw, vh) = view.Viewport;
        var centre = SettingsPage.CornerButton;
        var half = SettingsPage.CornerButtonExtent / 2f + new Vector2(0.05f);
        var topLeft = view.WorldToScreen(centre + new Vector2(-half.X, half.Y));
        var bottomRight = view.WorldToScreen(centre + new Vector2(half.X, -half.Y));
        Assert.True(topLeft.X >= vx && topLeft.Y >= vy && bottomRight.X <= vx + vw && bottomRight.Y <= vy + vh, $"the button leaves the scene at {width}x{height}");

        // Every picture of the menu but the sky behind and the clouds that drift across it (and the idle hand,
        // which flies over everything).
        string[] behind = ["background", "Cloud_1", "Cloud_2", "Idle_hand"];
        foreach (var obj in game.Engine.Objects)
        {
            if (behind.Contains(obj.Name) || obj.GetComponent<Renderer>() is not { } renderer || !obj.ActiveInHierarchy)
                continue;
            var b = renderer.Bounds;
            if (b.Size.X == 0)
                continue;
            bool apart = b.Max.X < centre.X - half.X || b.Min.X > centre.X + half.X || b.Max.Y < centre.Y - half.Y || b.Min.Y > centre.Y + half.Y;
            Assert.True(apart, $"the Grown-ups button overlaps {obj.Name} ({b.Min}..{b.Max})");
        }
    }
}
