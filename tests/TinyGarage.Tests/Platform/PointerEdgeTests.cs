/*
 * Drives the pointer with both scene points (Press, MoveTo) and raw window pixels (the
 * Engine.Pointer calls), then reads which probes were called from the shared journal. Input is
 * queued between frames and handled by the next one, so each test steps a frame before checking.
 */
using System.Numerics;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

/// <summary>Where the pointer meets the edge of the scene and of the frame: quick taps, releases outside, the letterbox.</summary>
[Collection(ProbeJournal.Name)]
public class PointerEdgeTests
{
    /// <summary>
    /// Edge covers x from 4.69 to 6.69, while the scene ends at 5.69. Its outer part lies under the
    /// letterbox, where a press must not find it.
    /// </summary>
    private const string Scene = """
        index: 0
        name: fixture
        objects:
          - name: Middle
            position: [0, 0, 0]
            sprite: { collection: cars, picture: tyre, order: 1 }
            collider: { box: [2, 2] }
            components: [ { type: Probe, label: middle } ]
          - name: Edge
            position: [5.69, 0, 0]
            sprite: { collection: cars, picture: tyre, order: 1 }
            collider: { box: [2, 2] }
            components: [ { type: Probe, label: edge } ]
        """;

    private static TestGame Game()
    {
        Probe.Journal.Clear();
        var game = TestGame.FromYaml(Scene, extraComponents: r => r.Add<Probe>());
        game.Frame();
        // Drops the Awake and Start entries, which PointerCalls would otherwise let through.
        Probe.Journal.Clear();
        return game;
    }

    private static List<string> PointerCalls() => Probe.Journal.Where(j => !j.EndsWith("Update")).ToList();

    [Fact]
    public void A_press_and_release_between_two_frames_are_a_tap_seen_by_the_next_frame()
    {
        var game = Game();
        game.Press(new Vector2(0.2f, 0));
        game.Release();
        game.Frame();
        Assert.Equal(["middle:Down", "middle:Up"], PointerCalls());
        Assert.False(game.Engine.Pointer.IsHeld);
    }

    [Theory]
    [InlineData(-40f, 300f)]
    [InlineData(700f, 900f)]
    [InlineData(2000f, -5f)]
    public void A_release_outside_the_window_lets_go_at_the_last_place_inside_the_scene(float x, float y)
    {
        var game = Game();
        game.Press(new Vector2(0.2f, 0));
        game.Frame();
        // The last place inside the scene, and already off Middle, which ends at x = 1. The
        // release must still go to Middle, because it took the press.
        game.MoveTo(new Vector2(1.5f, -0.5f));
        game.Frame();
        game.Engine.PointerMove(new Vector2(x, y));
        game.Frame();
        game.Engine.PointerUp(new Vector2(x, y));
        game.Frame();

        Assert.Equal("middle:Up", PointerCalls()[^1]);
        Assert.False(game.Engine.Pointer.IsHeld);
        var at = game.Engine.Pointer.WorldPoint;
        Assert.Equal(1.5f, at.X, 3);
        Assert.Equal(-0.5f, at.Y, 3);
    }

    [Fact]
    public void A_press_on_the_letterbox_beside_the_scene_reaches_nothing_in_it()
    {
        var game = Game();
        // A wider window: the 16:9 scene stands between two dark bars 160 pixels wide.
        game.Engine.SetWindowSize(1600, 720);
        var (left, _, width, _) = game.Engine.View.Viewport;
        Assert.True(left > 100);

        // The 1280 pixel scene starts at 160, so this is x = 1480, in the right-hand bar.
        game.Engine.PointerDown(new Vector2(left + width + 40, 360));
        game.Frame();
        game.Release();
        game.Frame();
        Assert.Empty(PointerCalls());

        // Shows that Edge can be pressed from inside the scene, so the silence above came from the
        // letterbox.
        game.Press(new Vector2(5.2f, 0));
        game.Frame();
        Assert.Equal(["edge:Down"], PointerCalls());
    }
}
