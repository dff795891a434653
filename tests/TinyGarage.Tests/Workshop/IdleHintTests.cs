using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

/// <summary>
/// The hand that helps a stuck child: it shows the next move after 8 s without progress, goes at the next
/// touch, and never shows while the game itself makes the child wait.
/// </summary>
public sealed class IdleHintTests
{
    private static IdleHint Hint(TestGame game) => game.Find("Idle_hand").Require<IdleHint>();

    private static Vector2 HandAt(TestGame game)
    {
        var p = game.Find("Idle_hand").Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Runs that many seconds; true (and stops) as soon as the hand shows.</summary>
    private static bool ShowsWithin(TestGame game, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            game.Frame();
            if (Hint(game).IsShowing)
                return true;
        }
        return false;
    }

    [Fact]
    public void After_8_s_without_a_touch_a_hand_taps_the_button_to_press_and_goes_at_the_next_touch()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        Assert.False(ShowsWithin(game, IdleHint.IdleSeconds - 0.2));
        Assert.True(ShowsWithin(game, 0.4));
        Assert.True(Vector2.Distance(HandAt(game), new Vector2(5.05f, 1.75f)) < 0.5f, $"hand at {HandAt(game)}");

        // A touch anywhere, even one that does nothing, sends it away and starts the wait again.
        game.Tap(new Vector2(-2f, -2.5f));
        Assert.False(Hint(game).IsShowing);
        Assert.False(ShowsWithin(game, IdleHint.IdleSeconds - 0.3));
        Assert.True(ShowsWithin(game, 0.5));
    }

    [Fact]
    public void For_a_part_the_hand_carries_it_from_where_it_lies_to_its_place()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        game.Find("Tray").Transform.Position = new Vector3(-3.449532f, 0.2250469f, 0);
        game.Find("Shower_button").Require<Button>().Enabled = false;
        game.Find("Pipe_part2").AddComponent<Drag>();
        game.Frame();
        Assert.True(ShowsWithin(game, IdleHint.IdleSeconds + 0.1));
        var from = game.Find("Pipe_part2").Transform.Position;
        Assert.True(Vector2.Distance(HandAt(game), new Vector2(from.X, from.Y)) < 0.3f, $"hand at {HandAt(game)}");
        // Later in its trip it is near the place (0.25..1.1, 2.51..2.8).
        game.Seconds(IdleHint.Trip * 0.75);
        Assert.True(Vector2.Distance(HandAt(game), new Vector2(0.675f, 2.655f)) < 0.3f, $"hand at {HandAt(game)}");
        Assert.Equal(new Vector3(from.X, from.Y, from.Z), game.Find("Pipe_part2").Transform.Position);
    }

    [Fact]
    public void Progress_starts_the_wait_again()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        game.Seconds(6);
        // The repair moved on without a touch here (the next step opened): the 8 s count from now.
        game.Find("Shower_button").Require<Button>().Enabled = false;
        game.Find("Towel_button").Require<Button>().Enabled = true;
        Assert.False(ShowsWithin(game, IdleHint.IdleSeconds - 0.3));
        Assert.True(ShowsWithin(game, 0.5));
    }

    [Fact]
    public void Never_over_the_screw_pauses_nor_the_oil_step()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        game.Find("Shower_button").Require<Button>().Enabled = false;
        // The 4 s pause after the first screw, and the 6 s after the second: nothing to do, no hand.
        var state = GameManager.Instance(game.Engine);
        state.check1 = true;
        state.check2 = false;
        Assert.False(ShowsWithin(game, 12));

        // The oil step: from the tap to the Next button's slide nothing is to be done.
        var oil = game.Find("oil_button");
        oil.Transform.Position = new Vector3(4.084966f, -0.27f, 0);
        oil.Require<Button>().Enabled = true;
        game.Tap("oil_button");
        Assert.False(ShowsWithin(game, 24.5));
        // Then the Next button waits for a tap, and after 8 s more the hand shows it.
        Assert.True(ShowsWithin(game, 1.1 + IdleHint.IdleSeconds + 0.2));
        Assert.True(Vector2.Distance(HandAt(game), new Vector2(-4.117379f, 1.13f)) < 0.5f, $"hand at {HandAt(game)}");
    }

    [Fact]
    public void On_the_menu_it_shows_a_toy_onto_what_it_cleans_until_the_toy_has_done_it()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        game.Frame();
        Assert.True(ShowsWithin(game, IdleHint.IdleSeconds + 0.1));
        Assert.Same(game.Find("Sponge"), Hint(game).NextMove()!.Value.Of);

        game.Grab("Sponge");
        for (int i = 0; i < 260; i++)
            game.DragTo(new Vector2(-1.63f, -0.14f));
        game.Release();
        game.Frame();
        Assert.Same(game.Find("Paint_brush"), Hint(game).NextMove()!.Value.Of);
        Assert.True(game.Find("Sponge").Require<TinyGarage.Game.FadeTools.DragAlphaDEC>().chk);
        Assert.False(Hint(game).IsShowing);
    }
}
