/*
 * Plays the assembly of the engine in the workshop scene by simulated touches and checks what each
 * step leaves behind. A part can be picked up only while it has a Drag component; fitting it
 * removes that, scales the part to zero, changes the engine's picture, moves the arrow and gives
 * the next part its Drag. The pipe parts come first and enable the piston button, which brings in
 * the piston pieces, and the last of those enables the screw button. Tests that begin midway set
 * up that state by hand, by adding Drag or enabling a button.
 */
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

public sealed class AssemblyTests
{
    /// <summary>
    /// The arrow's place for piece "6", the first to be fitted. It meets AssertArrowOver for row 0:
    /// x lies between -0.48 and 2.58, and y between the middle, 1.4, and 1.92 + 1.6 = 3.52.
    /// </summary>
    private static readonly Vector3 AboveFirstPiston = new(1.263637f, 2.829302f, 0);

    /// <summary>Where the arrow's new bob starts: the arrow was placed there and restarted.</summary>
    private static Vector3 BobStart(TestGame game)
    {
        // The start value is read rather than the arrow's position, which changes as the arrow
        // bobs. Single also shows that a restart left no older tween running beside the new one.
        var bob = Assert.Single(game.Engine.Tweens.On(game.Find("arrow")));
        Assert.Equal(TweenKind.MoveTo, bob.Kind);
        return bob.StartValue;
    }

    /// <summary>
    /// One whole gesture. The part is taken by its place while it is still being dragged, so the
    /// release and the extra frame only finish the touch before the next one starts. The point
    /// given has to lie inside the part's place, or the part just stays where it is let go.
    /// </summary>
    private static void Fit(TestGame game, string part, Vector2 insideItsPlace)
    {
        game.Grab(part);
        game.DragTo(insideItsPlace);
        game.Release();
        game.Frame();
    }

    [Fact]
    public void Pipe_parts_are_fitted_one_after_another_and_the_last_opens_the_piston_button()
    {
        var game = WorkshopFixture.Start();
        var first = game.Find("Pipe_part1");
        // Sets up the moment at which assembly begins: the first part can be dragged and wobbles,
        // and the arrow is visible, so that its zero scale at the end is a real change.
        first.AddComponent<Drag>();
        first.AddComponent<ButtonEffect>();
        game.Find("arrow").Transform.LocalScale = Vector3.One;
        game.Frame();
        var clean = game.Find("CleanEngine").Require<SpriteRenderer>();
        var click = game.Find("AssembleSounds").Require<AudioSource>();

        // The first drag frame stops the part's wobble where it is.
        game.Grab("Pipe_part1");
        Assert.NotEmpty(game.Engine.Tweens.On(first));
        game.DragTo(new Vector2(-3, 2.6f));
        Assert.Empty(game.Engine.Tweens.On(first));

        // Inside is a point within the part's place; Arrow, Picture and Next are what must hold
        // once it is fitted, the arrow then standing for the next part. The pictures go from
        // engine-3 straight to engine-5. The fourth part is left out, since what follows it is
        // different.
        var steps = new (string Part, Vector2 Inside, Vector3 Arrow, string Picture, string Next)[]
        {
            ("Pipe_part1", new(-0.91f, 2.58f), new(0.7424166f, 2.943088f, 0), "engine-2", "Pipe_part2"),
            ("Pipe_part2", new(0.675f, 2.655f), new(1.957874f, 0.193934f, 0), "engine-3", "Pipe_part3"),
            ("Pipe_part3", new(1.925f, -0.355f), new(-1.94f, 2f, 0), "engine-5", "Pipe_part4"),
        };
        foreach (var step in steps)
        {
            // The first part is still held from the grab above, so its drag is carried on instead
            // of being started again.
            if (step.Part == "Pipe_part1")
            {
                game.DragTo(step.Inside);
                game.Release();
                game.Frame();
            }
            else
            {
                Fit(game, step.Part, step.Inside);
            }
            var part = game.Find(step.Part);
            var next = game.Find(step.Next);
            Assert.False(WorkshopFixture.HasDrag(part), step.Part);
            // A fitted part is hidden by its scale and not removed from the scene, so it can still
            // be found by name.
            Assert.Equal(Vector3.Zero, part.Transform.LocalScale);
            Assert.Equal(step.Picture, clean.SpriteName);
            Assert.True(WorkshopFixture.HasDrag(next), step.Next);
            Assert.NotNull(next.GetComponent<ButtonEffect>());
            Assert.Equal(step.Arrow, BobStart(game));
            Assert.True(click.IsPlaying);
            // Stopped by hand so that the next part has to start the click itself; otherwise a
            // sound still playing would satisfy the check.
            click.Stop();
        }
        // Three parts are in and the button is still off: only the fourth may enable it.
        Assert.False(game.Find("Piston_button").Require<Button>().Enabled);

        Fit(game, "Pipe_part4", new Vector2(-2.155f, 1.4f));

        Assert.Equal("engine-6", clean.SpriteName);
        Assert.Equal(Vector3.Zero, game.Find("Pipe_part4").Transform.LocalScale);
        Assert.Equal(Vector3.Zero, game.Find("arrow").Transform.LocalScale);
        Assert.True(click.IsPlaying);
        Assert.True(game.Find("SatrParticles").Require<ParticleSystem>().IsPlaying);
        Assert.True(game.Find("particlesound").Require<AudioSource>().IsPlaying);
        // The tray has only begun to slide away, so the tween's target is checked and not the
        // position.
        Assert.Equal(new Vector3(-6.178687f, 0.1858724f, 0), Assert.Single(game.Engine.Tweens.On(game.Find("Tray"))).EndValue);
        var pistonButton = game.Find("Piston_button");
        Assert.True(pistonButton.Require<Button>().Enabled);
        Assert.NotNull(pistonButton.GetComponent<ScaleBtnEffect>());
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void A_part_let_go_beside_its_place_stays_there_and_can_be_picked_up_again()
    {
        var game = WorkshopFixture.Start();
        var part = game.Find("Pipe_part2");
        part.AddComponent<Drag>();

        game.Grab("Pipe_part2");
        // The same x as the place but too low, 2.4 against 2.655, so the height alone makes it
        // miss.
        game.DragTo(new Vector2(0.675f, 2.4f));
        game.Release();
        game.Seconds(1);
        Assert.True(WorkshopFixture.HasDrag(part));
        // A second has gone by since the release, so this also shows that nothing draws the part
        // back to the tray. Drag is still on it, which is what allows the second try.
        Assert.Equal(2.4f, part.Transform.Position.Y, 3);
        Assert.Equal(Vector3.One, part.Transform.LocalScale);

        game.Grab("Pipe_part2");
        game.DragTo(new Vector2(0.675f, 2.655f));
        // Checked before any release: reaching the place is enough to fit the part.
        Assert.False(WorkshopFixture.HasDrag(part));
    }

    [Fact]
    public void The_piston_button_brings_in_the_pistons_and_rearranges_the_toolbar()
    {
        var game = WorkshopFixture.Start();
        // Enabled by hand, in place of fitting the four pipe parts first.
        game.Find("Piston_button").Require<Button>().Enabled = true;

        game.Tap("Piston_button");

        Assert.False(game.Find("Piston_button").Require<Button>().Enabled);
        Assert.Equal(Vector3.Zero, game.Find("CleanEngine").Transform.LocalScale);
        Assert.Equal(Vector3.One, game.Find("Piston_parts").Transform.LocalScale);
        Assert.Equal(Vector3.One, game.Find("Pistonmake").Transform.LocalScale);
        // Piece "6" opens the piston order, so it is the one that receives Drag and the effect
        // that draws the eye to it.
        var first = game.Find("6");
        Assert.True(WorkshopFixture.HasDrag(first));
        Assert.NotNull(first.GetComponent<ScaleBtnEffect>());
        foreach (var (name, x, y) in new[]
        {
            ("Screw_button", 3.915296f, 1.39f), ("oil_button", 4.084966f, -0.27f),
            ("Shower_button", 6.201863f, 1.757063f), ("Towel_button", 6.201863f, 1.757063f),
        })
        {
            // Other kinds of tween may run on a button at the same time, so only the move is
            // picked out. Its end value is compared because the slide is still under way; the
            // shower and the towel share one target.
            var slide = Assert.Single(game.Engine.Tweens.On(game.Find(name)), t => t.Kind == TweenKind.MoveTo);
            Assert.Equal(new Vector3(x, y, 0), slide.EndValue);
        }
        Assert.Equal(0, game.Errors);
    }

    /// <summary>The piston places (x and y ranges), in fitting order, then the first screw's.</summary>
    private static readonly (string Piece, float MinX, float MaxX, float MinY, float MaxY)[] PistonPlaces =
    [
        ("6", -0.48f, 2.58f, 0.88f, 1.92f),
        ("1", -0.13f, 2.49f, -1.25f, 0.12f),
        ("3", -0.07f, 2.1f, -2.63f, -1.89f),
        ("4", -0.4f, 2.42f, -3.09f, -1.09f),
        ("5", 1.39f, 2.26f, -2.05f, -1.41f),
        ("7", -0.03f, 0.84f, -2.17f, -1.38f),
        ("first screw", 1.62f, 2.33f, -1.51f, -1.03f),
    ];

    /// <summary>The arrow points down at a place: over its x range, above its middle and not far above its top.</summary>
    private static void AssertArrowOver(Vector3 arrow, int place)
    {
        // The index is the position in the fitting order, not the piece's name: 0 is piece "6",
        // and 6 is the first screw.
        var (name, minX, maxX, minY, maxY) = PistonPlaces[place];
        Assert.True(minX < arrow.X && arrow.X < maxX, $"arrow at {arrow} is not over the place of {name}");
        Assert.True(arrow.Y > (minY + maxY) / 2f && arrow.Y < maxY + 1.6f, $"arrow at {arrow} is not just above the place of {name}");
    }

    [Fact]
    public void Piston_pieces_go_in_their_order_and_after_each_the_arrow_points_at_the_place_of_the_next()
    {
        var game = WorkshopFixture.Start();
        game.Find("Piston_button").Require<Button>().Enabled = true;
        game.Tap("Piston_button");
        var engine = game.Find("Pistonmake").Require<SpriteRenderer>();
        var arrow = game.Find("arrow");
        // Shown with the tray, before the first piece is touched.
        Assert.Equal(Vector3.One, arrow.Transform.LocalScale);
        Assert.Equal(AboveFirstPiston, BobStart(game));
        AssertArrowOver(AboveFirstPiston, 0);

        // While "6" is held the arrow is restarted every frame: it stands above the first place and never bobs away.
        game.Grab("6");
        // Thirty frames at x = -2, left of the place, which starts at -0.48. The height sinks from
        // 2.6 to 2.31, so the piece keeps moving without ever being fitted.
        for (int i = 0; i < 30; i++)
        {
            game.DragTo(new Vector2(-2, 2.6f - i * 0.01f));
            Assert.Equal(Vector3.One, arrow.Transform.LocalScale);
            Assert.True(Vector3.Distance(arrow.Transform.Position, AboveFirstPiston) < 0.02f, $"arrow at {arrow.Transform.Position}");
            Assert.Equal(AboveFirstPiston, BobStart(game));
            // Each restart has to replace the bobbing effect. If it only added one, thirty frames
            // would leave a pile of them on the arrow.
            var bobs = new List<DownArrowEffect>();
            arrow.GetComponentsInChildren(bobs);
            Assert.Single(bobs);
        }
        game.Release();
        game.Seconds(0.5);
        // Let go, it bobs: half a cycle later it is 0.2 below the place.
        Assert.InRange(arrow.Transform.Position.Y, AboveFirstPiston.Y - 0.21f, AboveFirstPiston.Y - 0.19f);

        // The order is 6, 1, 3, 4, 5, 7, the same as in PistonPlaces. Next is null for the last
        // piece, which ends the stage instead of handing on to another.
        var steps = new (string Piece, Vector2 Inside, string Picture, string? Next)[]
        {
            ("6", new(1.05f, 1.4f), "piston-2", "1"),
            ("1", new(1.18f, -0.565f), "piston-3", "3"),
            ("3", new(1.015f, -2.26f), "piston-4", "4"),
            ("4", new(1.01f, -2.9f), "piston-5", "5"),
            ("5", new(1.825f, -1.73f), "piston-6", "7"),
            ("7", new(0.405f, -1.775f), "piston-7", null),
        };
        // The last three arrow places are the ones the pieces have always had.
        var kept = new Dictionary<string, Vector3>
        {
            ["4"] = new(1.947646f, -0.8538218f, 0),
            ["5"] = new(0.6322448f, -0.5644335f, 0),
            ["7"] = new(1.965616f, -0.8029999f, 0),
        };
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            Fit(game, step.Piece, step.Inside);
            var piece = game.Find(step.Piece);
            Assert.False(WorkshopFixture.HasDrag(piece), step.Piece);
            Assert.Equal(Vector3.Zero, piece.Transform.LocalScale);
            // A scaling tween left running could make the piece visible again after its scale was
            // set to zero.
            Assert.Empty(game.Engine.Tweens.On(piece));
            Assert.Equal(step.Picture, engine.SpriteName);
            var bobStart = BobStart(game);
            // After piece i the arrow stands for row i + 1. Piece "6" leads to the place of "1",
            // and after "7", with i = 5, row 6 is the place of the first screw.
            AssertArrowOver(bobStart, i + 1);
            if (kept.TryGetValue(step.Piece, out var place))
                Assert.Equal(place, bobStart);
            if (step.Next is { } nextName)
            {
                var next = game.Find(nextName);
                Assert.True(WorkshopFixture.HasDrag(next), nextName);
                Assert.NotNull(next.GetComponent<ScaleBtnEffect>());
                // Asked after each piece but the last, so the button cannot be enabled too soon.
                Assert.False(game.Find("Screw_button").Require<Button>().Enabled);
            }
            else
            {
                Assert.True(game.Find("SatrParticles").Require<ParticleSystem>().IsPlaying);
                Assert.True(game.Find("particlesound").Require<AudioSource>().IsPlaying);
            }
            game.Seconds(0.3);
        }

        // With the last piece in, the tray and the hand are hidden and the way is open to the
        // screws.
        Assert.Equal(Vector3.Zero, game.Find("Piston_parts").Transform.LocalScale);
        Assert.Equal(Vector3.Zero, game.Find("hand").Transform.LocalScale);
        var screwButton = game.Find("Screw_button");
        Assert.True(screwButton.Require<Button>().Enabled);
        Assert.NotNull(screwButton.GetComponent<ScaleBtnEffect>());
        Assert.Equal(0, game.Errors);
    }

    [Theory]
    [InlineData("Pipe_part3", "Pipe_part1")]
    [InlineData("7", "6")]
    public void A_part_pressed_before_its_turn_shakes_and_the_part_whose_turn_it_is_swells(string early, string right)
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        // Brings the scene to the stage in question: the piston pieces are made visible, or the
        // tray is moved to where the pipe parts can be reached. Only the part whose turn it is
        // gets Drag; the early one has none, and that is what makes it early.
        if (right == "6")
        {
            game.Find("Piston_parts").Transform.LocalScale = Vector3.One;
            game.Find(right).AddComponent<Drag>();
        }
        else
        {
            game.Find("Tray").Transform.Position = new Vector3(-3.449532f, 0.2250469f, 0);
            game.Find(right).AddComponent<Drag>();
        }
        game.Frame();
        var earlyPart = game.Find(early);
        var before = earlyPart.Transform.Position;

        game.Grab(early);
        game.DragTo(new Vector2(1, 0));
        // The two answers differ in kind: the part pressed shakes as a refusal, and the right one
        // pulses as a hint. The drag between them must not move the early part.
        Assert.Equal(JiggleKind.Shake, earlyPart.Require<Jiggle>().Kind);
        Assert.Equal(JiggleKind.Pulse, game.Find(right).Require<Jiggle>().Kind);
        Assert.True(game.Log.Contains($"Not yet: \"{early}\"; now \"{right}\""));
        game.Release();
        game.Seconds(1);
        // Nothing was picked up, moved or fitted, and the answer is over.
        Assert.Equal(before, earlyPart.Transform.Position);
        Assert.Null(earlyPart.GetComponent<Jiggle>());
        // The offset is separate from the transform's position checked above, so it is checked
        // too: no remainder of the shake may leave the picture beside its part.
        Assert.Equal(System.Numerics.Vector2.Zero, earlyPart.Require<SpriteRenderer>().Offset);
        Assert.False(WorkshopFixture.HasDrag(earlyPart));
        // The refusal must not cost the right part its turn: it can still be dragged.
        Assert.True(WorkshopFixture.HasDrag(game.Find(right)));
        Assert.Equal(0, game.Errors);
    }
}
