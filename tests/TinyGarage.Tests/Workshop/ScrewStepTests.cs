/*
 * Tests the two screw places, their order, the waits after each and the exact bounds of their
 * boxes. The order is held in GameManager as the pair check1 and check2: (false, true) opens the
 * first place, (true, false) the second, and (true, true) follows when both are done. The long
 * test walks through these states by dragging and measures the waits on the game clock. The edge
 * test sets the pair itself and tries one place in isolation.
 */
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

public sealed class ScrewStepTests
{
    /// <summary>
    /// Both points are centres of the boxes listed in the edge test: (1.62 + 2.33) / 2 = 1.975 and
    /// (0.099 + 0.937) / 2 = 0.518 for X.
    /// </summary>
    private static readonly Vector2 FirstPlace = new(1.975f, -1.27f);
    private static readonly Vector2 SecondPlace = new(0.518f, -1.2285f);

    /// <summary>Runs frames until the condition holds; returns the game time since <paramref name="since"/>.</summary>
    private static double SecondsUntil(TestGame game, Func<bool> condition, double since, double limit)
    {
        // The condition is tested before a frame runs, so one that already holds costs no frame.
        // The limit turns a wait that never ends into a failed test instead of an endless loop.
        while (!condition())
        {
            game.Frame();
            Assert.True(game.Engine.Clock.Time - since < limit, "never happened");
        }
        return game.Engine.Clock.Time - since;
    }

    [Fact]
    public void The_two_screw_places_go_in_order_with_the_4_s_and_6_s_waits()
    {
        var game = WorkshopFixture.Start();
        var manager = GameManager.Instance(game.Engine);
        game.Find("Screw_button").Require<Button>().Enabled = true;
        game.Tap("Screw_button");
        game.Seconds(1.5);
        var screwdriver = game.Find("Screwdriver");
        var screwSound = game.Find("screwsound").Require<AudioSource>();
        var arrow = game.Find("arrow");
        game.Grab("Screwdriver");
        Assert.True(screwSound.IsPlaying);

        // The second place does nothing while the first is open.
        game.DragTo(SecondPlace);
        Assert.True(WorkshopFixture.HasDrag(screwdriver));
        // The pair must be unchanged here, which shows that the drag to the wrong place was
        // ignored and not stored for later.
        Assert.Equal((false, true), (manager.check1, manager.check2));
        Assert.Equal(Vector3.Zero, game.Find("pistonscrew").Transform.LocalScale);

        game.DragTo(FirstPlace);
        // Taken right after the frame in which the screwdriver snapped, so the 4 s are measured
        // from there and not from the release further down.
        double firstScrewAt = game.Engine.Clock.Time;
        Assert.Equal(new Vector3(2.205022f, -1.430985f, 0), screwdriver.Transform.Position);
        Assert.False(WorkshopFixture.HasDrag(screwdriver));
        Assert.Equal((true, false), (manager.check1, manager.check2));
        Assert.True(screwdriver.Require<SpriteAnimator>().IsPlaying);
        Assert.True(game.Find("Pistonmake").Require<SpriteAnimator>().IsPlaying);
        Assert.Equal(Vector3.Zero, arrow.Transform.LocalScale);
        // The arrow is hidden at this moment, so its next spot is read from the start value of its
        // waiting tween.
        Assert.Equal(new Vector3(0.5801517f, -0.7272353f, 0), Assert.Single(game.Engine.Tweens.On(arrow)).StartValue);

        // For 4 s it cannot be dragged: it neither follows the held finger nor a new press.
        for (int i = 0; i < 10; i++)
            game.DragTo(SecondPlace);
        Assert.Equal(new Vector3(2.205022f, -1.430985f, 0), screwdriver.Transform.Position);
        game.Release();
        game.Frame();
        Assert.True(screwSound.IsPlaying, "a removed drag tool gets no release, so the screwing goes on");
        // A new press is tried as well as the held finger, because a pause that only ignored the
        // old press would pass the loop above.
        game.Grab("Screwdriver");
        game.DragTo(SecondPlace);
        game.Release();
        game.Frame();
        Assert.Equal(new Vector3(2.205022f, -1.430985f, 0), screwdriver.Transform.Position);
        Assert.True(game.Find("pistonscrew").Transform.LocalScale == Vector3.Zero);

        double reopened = SecondsUntil(game, () => WorkshopFixture.HasDrag(screwdriver), firstScrewAt, 5);
        // The clock moves in whole frames, so the result may miss 4 s by one frame either way;
        // 1e-4 covers rounding in the sum.
        Assert.InRange(reopened, 4 - TestGame.Dt - 1e-4, 4 + TestGame.Dt + 1e-4);

        // Now only the second place reacts.
        game.Grab("Screwdriver");
        // The first place is closed now, so passing over it must leave the Drag in place, the
        // mirror of the earlier try at the second.
        game.DragTo(FirstPlace);
        Assert.True(WorkshopFixture.HasDrag(screwdriver));
        game.DragTo(SecondPlace);
        double secondScrewAt = game.Engine.Clock.Time;
        Assert.Equal(new Vector3(0.7647929f, -1.365885f, 0), screwdriver.Transform.LocalPosition);
        Assert.False(WorkshopFixture.HasDrag(screwdriver));
        // The two objects swap at the second screw: pistonscrew appears as Pistonmake is scaled to
        // zero.
        Assert.Equal(Vector3.One, game.Find("pistonscrew").Transform.LocalScale);
        Assert.Equal(Vector3.Zero, game.Find("Pistonmake").Transform.LocalScale);
        Assert.True(screwdriver.Require<SpriteAnimator>().IsPlaying);
        Assert.True(game.Find("pistonscrew").Require<SpriteAnimator>().IsPlaying);
        Assert.Equal((true, true), (manager.check1, manager.check2));
        game.Release();

        var oilButton = game.Find("oil_button").Require<Button>();
        double opened = SecondsUntil(game, () => oilButton.Enabled, secondScrewAt, 7);
        // The same one-frame tolerance as for the first wait, now around 6 s, and the limit of 7
        // leaves room for it.
        Assert.InRange(opened, 6 - TestGame.Dt - 1e-4, 6 + TestGame.Dt + 1e-4);
        Assert.False(screwSound.IsPlaying);
        Assert.NotNull(oilButton.GameObject.GetComponent<ScaleBtnEffect>());
        Assert.Equal(new Vector3(8.284683f, 0.0644722f, 0), Assert.Single(game.Engine.Tweens.On(screwdriver)).EndValue);
        Assert.Equal(0, game.Errors);
    }

    /// <summary>
    /// Two places with four edges each make eight cases.
    /// </summary>
    public static TheoryData<int, string> PlacesAndEdges()
    {
        var data = new TheoryData<int, string>();
        foreach (int place in new[] { 1, 2 })
        {
            foreach (var edge in new[] { "minX", "maxX", "minY", "maxY" })
                data.Add(place, edge);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlacesAndEdges))]
    public void A_screwdriver_on_the_edge_of_a_screw_place_does_not_snap(int place, string edge)
    {
        var (minX, maxX, minY, maxY) = place == 1 ? (1.62f, 2.33f, -1.51f, -1.03f) : (0.099f, 0.937f, -1.53f, -0.927f);
        var game = WorkshopFixture.Start();
        // A new game has the first place open. Setting the pair to (true, false) gives the state
        // after the first screw, without which the second place would not react.
        if (place == 2)
        {
            GameManager.Instance(game.Engine).check1 = true;
            GameManager.Instance(game.Engine).check2 = false;
        }
        var screwdriver = game.Find("Screwdriver");
        // Added by hand in place of the button tap and the slide, so the screwdriver can be
        // dragged from where the scene puts it.
        screwdriver.AddComponent<Drag>();
        var centre = new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f);
        var (onEdge, inward) = edge switch
        {
            "minX" => (centre with { X = minX }, new Vector2(1, 0)),
            "maxX" => (centre with { X = maxX }, new Vector2(-1, 0)),
            "minY" => (centre with { Y = minY }, new Vector2(0, 1)),
            _ => (centre with { Y = maxY }, new Vector2(0, -1)),
        };
        // One float further in, on the tested axis only; the other coordinate stays at the centre
        // of the box.
        var justInside = new Vector2(
            inward.X == 0 ? onEdge.X : inward.X > 0 ? MathF.BitIncrement(onEdge.X) : MathF.BitDecrement(onEdge.X),
            inward.Y == 0 ? onEdge.Y : inward.Y > 0 ? MathF.BitIncrement(onEdge.Y) : MathF.BitDecrement(onEdge.Y));

        game.Grab("Screwdriver");
        game.DragTo(onEdge - inward * 0.01f);
        WorkshopFixture.DragExactly(game, screwdriver, onEdge);
        Assert.Equal(onEdge, WorkshopFixture.XY(screwdriver.Transform.Position));
        Assert.True(WorkshopFixture.HasDrag(screwdriver));

        WorkshopFixture.DragExactly(game, screwdriver, justInside);
        Assert.False(WorkshopFixture.HasDrag(screwdriver));
        // The snapped position differs from justInside, so reaching it proves the place reacted
        // and the drag did not just stop there.
        var snapped = place == 1 ? new Vector3(2.205022f, -1.430985f, 0) : new Vector3(0.7647929f, -1.365885f, 0);
        Assert.Equal(snapped, screwdriver.Transform.Position);
    }
}
