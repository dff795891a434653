/*
 * Drives the washing step through simulated input and checks when it counts, when it shows its
 * effects and when it ends. Each test gets a fresh game from ShowerInHand, moves the shower one
 * drag frame at a time, then reads the scene objects, the tweens and the log. The counter,
 * showercount, stands at 1 before any washing, goes up by one for each frame with the shower
 * inside the dirty engine's bounds, and ends the step at 250. The edge test places the shower
 * through WorkshopFixture.DragExactly, because an ordinary drag may be off by a rounding step.
 */
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

public sealed class WashingTests
{
    /// <summary>
    /// The position WorkshopFixture gives DirtyEngine, so a shower dragged here is well inside its
    /// bounds. It has to change together with the fixture.
    /// </summary>
    private static readonly Vector2 OverEngine = new(-0.1f, 1.1f);
    private static readonly Vector2 BesideEngine = new(3.5f, -2f);

    /// <summary>The shower slid in and held, not yet moved over anything.</summary>
    private static (TestGame Game, GameObject Shower) ShowerInHand()
    {
        var game = WorkshopFixture.Start();
        game.Tap("Shower_button");
        // The tap only starts the slide, and Grab needs the shower at rest, so the wait must
        // outlast the slide.
        game.Seconds(1.5);
        game.Grab("Shower");
        return (game, game.Find("Shower"));
    }

    /// <summary>
    /// True only when all four drops are at full scale. False therefore means that at least one is
    /// not, which need not mean that all are hidden.
    /// </summary>
    private static bool DropsShown(TestGame game) =>
        new[] { "Drops", "Drops1", "Drops2", "Drops3" }.All(n => game.Find(n).Transform.LocalScale == Vector3.One);

    [Fact]
    public void Washing_ends_on_the_249th_frame_over_the_engine()
    {
        var (game, shower) = ShowerInHand();
        var towelButton = game.Find("Towel_button");

        game.DragTo(OverEngine);
        Assert.True(DropsShown(game), "the drops show from the first washing frame");
        // Frame 1 was the drag above, so this adds 247 more. The count starts at 1, and 1 + 248
        // gives the 249 expected below, one short of the end.
        for (int frame = 2; frame <= 248; frame++)
            game.DragTo(OverEngine);
        Assert.True(WorkshopFixture.HasDrag(shower));
        Assert.False(towelButton.Require<Button>().Enabled);
        Assert.Equal(249, shower.Require<Drag>().showercount);

        game.DragTo(OverEngine);

        Assert.False(WorkshopFixture.HasDrag(shower));
        Assert.True(towelButton.Require<Button>().Enabled);
        Assert.NotNull(towelButton.GetComponent<ScaleBtnEffect>());
        Assert.False(game.Find("showersound").Require<AudioSource>().IsPlaying);
        Assert.False(game.Find("showerparticles").Require<ParticleSystem>().IsPlaying);
        // Single also rules out a second slide running against this one on the same object.
        var slide = Assert.Single(game.Engine.Tweens.On(shower));
        Assert.Equal(TweenKind.MoveTo, slide.Kind);
        Assert.Equal(new Vector3(6.536215f, -1.638004f, 0), slide.EndValue);
        Assert.True(game.Log.Contains("shower Count 250"));
        Assert.Equal(1, game.Log.Count("wait Call"));

        // The press is over for the shower: it no longer follows, and no frame counts any more.
        game.DragTo(OverEngine);
        Assert.False(game.Log.Contains("shower Count 251"));
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void Frames_beside_the_engine_do_not_count()
    {
        var (game, shower) = ShowerInHand();

        // Thirty frames off the engine leave the count at its starting 1. The drag code still runs
        // in each of them, which the 30 "inside shower" entries show.
        for (int i = 0; i < 30; i++)
            game.DragTo(BesideEngine);
        Assert.Equal(1, shower.Require<Drag>().showercount);
        Assert.False(DropsShown(game));
        Assert.Equal(30, game.Log.Count("inside shower"));
        Assert.Equal(0, game.Log.Count("shower"));

        // The frames beside the engine come at i = 0, 50, 100, 150 and 200. These five neither add
        // to the count nor reset it, so the 248 frames over the engine bring it to 249 and the
        // next one ends the washing.
        for (int i = 0; i < 248; i++)
        {
            game.DragTo(OverEngine);
            if (i % 50 == 0)
                game.DragTo(BesideEngine);
        }
        Assert.True(WorkshopFixture.HasDrag(shower));
        game.DragTo(OverEngine);
        Assert.False(WorkshopFixture.HasDrag(shower));
    }

    public static TheoryData<string> Edges => new() { "minX", "maxX", "minY", "maxY" };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_shower_on_the_edge_of_the_engine_does_not_wash(string edge)
    {
        var (game, shower) = ShowerInHand();
        var bounds = game.Find("DirtyEngine").Require<SpriteRenderer>().Bounds;
        var centre = new Vector2(bounds.Center.X, bounds.Center.Y);
        // Each case pairs the middle of one side with the unit vector pointing into the engine.
        // For "minX" that is the left side and (1, 0), so subtracting the vector steps outside and
        // adding it steps inside.
        var (onEdge, inward) = edge switch
        {
            "minX" => (centre with { X = bounds.Min.X }, new Vector2(1, 0)),
            "maxX" => (centre with { X = bounds.Max.X }, new Vector2(-1, 0)),
            "minY" => (centre with { Y = bounds.Min.Y }, new Vector2(0, 1)),
            _ => (centre with { Y = bounds.Max.Y }, new Vector2(0, -1)),
        };
        // Brings the pointer to 0.05 outside the edge first, since DragExactly is exact only when
        // the pointer is already near its target.
        game.DragTo(onEdge - inward * 0.05f);

        WorkshopFixture.DragExactly(game, shower, onEdge);
        Assert.Equal(onEdge, WorkshopFixture.XY(shower.Transform.Position));
        Assert.Equal(1, shower.Require<Drag>().showercount);
        Assert.False(DropsShown(game));

        // Moves by the smallest step a float can make, and only along the tested axis. The bounds
        // are thus shown to be exclusive: the edge value itself does not wash, its nearest
        // neighbour inside does.
        var justInside = new Vector2(
            inward.X == 0 ? onEdge.X : inward.X > 0 ? MathF.BitIncrement(onEdge.X) : MathF.BitDecrement(onEdge.X),
            inward.Y == 0 ? onEdge.Y : inward.Y > 0 ? MathF.BitIncrement(onEdge.Y) : MathF.BitDecrement(onEdge.Y));
        WorkshopFixture.DragExactly(game, shower, justInside);
        Assert.Equal(2, shower.Require<Drag>().showercount);
        Assert.True(DropsShown(game));
    }

    [Fact]
    public void Letting_go_stops_the_water_and_a_new_press_goes_on_counting()
    {
        var (game, shower) = ShowerInHand();
        var sound = game.Find("showersound").Require<AudioSource>();
        var water = game.Find("showerparticles").Require<ParticleSystem>();
        Assert.True(sound.IsPlaying);
        Assert.True(water.IsPlaying);
        Assert.Equal(20, shower.Require<SpriteRenderer>().SortingOrder);
        for (int i = 0; i < 10; i++)
            game.DragTo(OverEngine);

        game.Release();
        game.Frame();
        Assert.False(sound.IsPlaying);
        Assert.False(water.IsPlaying);
        // Never snapped back: it stays where it was let go, still drawn on top.
        Assert.Equal(OverEngine.X, shower.Transform.Position.X, 3);
        Assert.Equal(20, shower.Require<SpriteRenderer>().SortingOrder);

        game.Grab("Shower");
        Assert.True(sound.IsPlaying);
        Assert.True(water.IsPlaying);
        // Ten frames before the release made the count 11. This one makes it 12, so neither
        // letting go nor pressing again resets the count or adds to it.
        game.DragTo(OverEngine);
        Assert.Equal(12, shower.Require<Drag>().showercount);
    }
}
