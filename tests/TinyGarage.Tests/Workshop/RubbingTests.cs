/*
 * Tests the drying step, in which a towel dragged over the engine fades CleanEngine in and
 * DirtyEngine out by 0.005 of alpha a frame. TowelInHand brings a new game to the point where the
 * towel is held, and the tests then count DragTo calls, each one a frame of rubbing while it
 * points at the engine. They cover the frame that ends the step, what the first frames change, and
 * that progress is kept when the towel strays or is let go.
 */
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

public sealed class RubbingTests
{
    private static readonly Vector2 OverEngine = new(-0.1f, 1.1f);

    /// <summary>The towel's turn, as washing leaves it: the towel button on; the towel slid in and held.</summary>
    private static (TestGame Game, GameObject Towel) TowelInHand()
    {
        var game = WorkshopFixture.Start();
        // Washing is skipped, so the button it would switch on has to be enabled here before the
        // tap.
        game.Find("Towel_button").Require<Button>().Enabled = true;
        game.Tap("Towel_button");
        game.Seconds(1.5);
        game.Grab("Towel");
        return (game, game.Find("Towel"));
    }

    [Fact]
    public void Rubbing_ends_on_the_202nd_frame_over_the_engine()
    {
        var (game, towel) = TowelInHand();
        var clean = game.Find("CleanEngine").Require<SpriteRenderer>();
        var dirty = game.Find("DirtyEngine").Require<SpriteRenderer>();
        Assert.True(game.Find("rubsound").Require<AudioSource>().IsPlaying);

        // On paper 200 steps of 0.005 make 1, but the float sum stays just below it, so full alpha
        // needs frame 201. The step ends only on the frame after that, which is why the Drag is
        // still there at 201.
        for (int i = 0; i < 200; i++)
            game.DragTo(OverEngine);
        Assert.True(clean.Color.A < 1f, $"clean alpha {clean.Color.A} after 200 frames");
        game.DragTo(OverEngine);
        Assert.True(clean.Color.A >= 1f, $"clean alpha {clean.Color.A} after 201 frames");
        Assert.True(WorkshopFixture.HasDrag(towel));
        Assert.False(WorkshopFixture.HasDrag(game.Find("Pipe_part1")));

        // After 201 steps the dirty alpha is close to 1 - 1.005 = -0.005. Another subtraction
        // would bring it near -0.010, so the range below also shows that the ending frame fades
        // nothing.
        game.DragTo(OverEngine);

        Assert.False(WorkshopFixture.HasDrag(towel));
        // Neither alpha is clamped.
        Assert.True(dirty.Color.A is < 0f and > -0.005f, $"dirty alpha {dirty.Color.A}");
        Assert.Equal((1f, 1f, 1f), (clean.Color.R, clean.Color.G, clean.Color.B));
        Assert.Equal((1f, 1f, 1f), (dirty.Color.R, dirty.Color.G, dirty.Color.B));
        Assert.False(game.Find("rubsound").Require<AudioSource>().IsPlaying);
        Assert.True(game.Find("SatrParticles").Require<ParticleSystem>().IsPlaying);
        Assert.True(game.Find("particlesound").Require<AudioSource>().IsPlaying);
        // The slides have only just begun, so their targets are read from the tweens.
        // Assert.Single also rules out a second tween on the same object.
        Assert.Equal(new Vector3(6.312092f, 1.162897f, 0), Assert.Single(game.Engine.Tweens.On(towel)).EndValue);
        Assert.Equal(new Vector3(-3.449532f, 0.2250469f, 0), Assert.Single(game.Engine.Tweens.On(game.Find("Tray"))).EndValue);
        var firstPipe = game.Find("Pipe_part1");
        Assert.True(WorkshopFixture.HasDrag(firstPipe));
        Assert.NotNull(firstPipe.GetComponent<ButtonEffect>());
        var arrow = game.Find("arrow");
        Assert.Equal(Vector3.One, arrow.Transform.LocalScale);
        Assert.Equal(new Vector3(-0.91f, 2.95f, 0), arrow.Transform.Position);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void Rubbing_fades_the_clean_engine_in_and_wipes_the_drops_away()
    {
        var (game, _) = TowelInHand();
        var clean = game.Find("CleanEngine").Require<SpriteRenderer>();
        // A later picture and visible drops are set first, so that the return to engine-1 and the
        // wiping can be seen as changes.
        clean.SetSprite("engine-3");
        foreach (var name in new[] { "Drops", "Drops1", "Drops2", "Drops3" })
            game.Find(name).Transform.LocalScale = Vector3.One;

        game.DragTo(OverEngine);
        game.DragTo(OverEngine);

        Assert.Equal(0.01f, clean.Color.A, 6);
        Assert.Equal(0.99f, game.Find("DirtyEngine").Require<SpriteRenderer>().Color.A, 6);
        Assert.Equal("engine-1", clean.SpriteName);
        foreach (var name in new[] { "Drops", "Drops1", "Drops2", "Drops3" })
            Assert.Equal(Vector3.Zero, game.Find(name).Transform.LocalScale);
    }

    [Fact]
    public void A_towel_beside_the_engine_does_not_rub_and_the_progress_outlives_a_new_press()
    {
        var (game, _) = TowelInHand();
        var clean = game.Find("CleanEngine").Require<SpriteRenderer>();
        for (int i = 0; i < 10; i++)
            game.DragTo(OverEngine);
        for (int i = 0; i < 10; i++)
            game.DragTo(new Vector2(-4.5f, -2f));
        // Only the ten frames over the engine count, 10 x 0.005 = 0.05; the ten beside it add
        // nothing.
        Assert.Equal(0.05f, clean.Color.A, 5);

        game.Release();
        game.Frame();
        Assert.False(game.Find("rubsound").Require<AudioSource>().IsPlaying);
        game.Grab("Towel");
        game.DragTo(OverEngine);
        // One more frame after the new press goes on from 0.05 to 0.055 and does not start again
        // at 0.005.
        Assert.Equal(0.055f, clean.Color.A, 5);
    }
}
