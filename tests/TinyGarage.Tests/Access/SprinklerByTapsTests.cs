/*
 * Plays the fire yard with the sprinkler sent to a spot instead of dragged there, once by Enter
 * and once by taps. Both tests send it to BesideTheFire, let game time pass, and check that the
 * pointer still counts as held until a further press or tap stops it.
 */
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Particles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Access;

/// <summary>The fire yard's sprinkler without a held finger: sent to a spot by a tap or a press, it sprays until stopped.</summary>
public sealed class SprinklerByTapsTests
{
    /// <summary>
    /// A point on the ground in world space: the first test measures the sprinkler's distance from
    /// it, the second turns it into a screen point to tap.
    /// </summary>
    private static readonly Vector3 BesideTheFire = new(-1.9f, 0, 1.2f);

    [Fact]
    public void Enter_lifts_the_sprinkler_sends_it_beside_the_barrel_to_spray_there_and_stops_it()
    {
        var game = new TestGame(SceneIndex.FireYard);
        // The first two presses come only two frames apart, so a debounce time could swallow the
        // second.
        game.Engine.Actions.DebounceSeconds = 0;
        var ring = PlayWithoutMouse.Ring(game.Engine);
        game.Frame(2);
        var flames = game.Find("Flames").Require<ParticleSystem>();
        // Taken before any spraying as the measure for both checks: below half of it while
        // sprayed, above nine tenths once the flames recover.
        float alpha = flames.StartColor.A;
        Assert.Equal("Lift Sprinkler | Press Back_button", string.Join(" | ", ring.Targets.Select(t => $"{t.Kind} {t.Object?.Name}")));

        game.Engine.KeyPressed(InputKey.Enter);
        game.Frame(2);
        Assert.Equal(FocusKind.Place, ring.Focused?.Kind);
        game.Engine.KeyPressed(InputKey.Enter);
        game.Seconds(5);

        Assert.True(game.Engine.Pointer.IsHeld);
        var at = game.Find("Sprinkler").Transform.Position;
        // Only X and Z are compared, so the height at which the sprinkler is carried does not
        // matter.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(BesideTheFire.X, BesideTheFire.Z)) < 0.3f, $"the sprinkler stands at {at}");
        Assert.True(flames.StartColor.A < alpha * 0.5f, $"alpha {alpha} -> {flames.StartColor.A}");

        Assert.Equal(FocusKind.Stop, ring.Focused?.Kind);
        game.Engine.KeyPressed(InputKey.Enter);
        game.Seconds(8);
        Assert.False(game.Engine.Pointer.IsHeld);
        Assert.True(flames.StartColor.A > alpha * 0.9f, $"alpha back to {flames.StartColor.A}");
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void A_tap_on_the_ground_sends_the_sprinkler_there_to_spray_until_the_next_tap()
    {
        var game = new TestGame(SceneIndex.FireYard);
        game.Frame(2);
        var spot = game.Engine.Physics3D.WorldToScreenPoint(BesideTheFire)!.Value;

        game.Engine.PointerDown(spot);
        game.Frame();
        game.Engine.PointerUp(spot);
        game.Seconds(3);

        // The finger is already up, so a held pointer here means that the sprinkler goes on by
        // itself.
        Assert.True(game.Engine.Pointer.IsHeld, "the sprinkler stopped when the finger came up");
        Assert.True(game.Find("Sprinkler").Require<ParticleSystem>().IsPlaying);

        // The same spot is tapped again, but this time the tap stops the sprinkler instead of
        // sending it.
        game.Engine.PointerDown(spot);
        game.Frame();
        game.Engine.PointerUp(spot);
        game.Frame(2);
        Assert.False(game.Engine.Pointer.IsHeld);
        Assert.Equal(0, game.Errors);
    }
}
