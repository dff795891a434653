/*
 * Plays the workshop scene without the shortcuts of the narrower tests, and checks first that the
 * scene holds what the code looks up by name. The lookup tests build a game and inspect objects,
 * sprite collections and button wiring without running a frame. The playthrough then goes from
 * washing to the finale, where each step must switch on the next one's button or parts, so its
 * order cannot be changed. The last test leaves during the oil step and waits to see that nothing
 * of it carries on in the next scene.
 */
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

/// <summary>The workshop scene as shipped: every object the code needs is there, and the whole repair plays through.</summary>
public sealed class RealWorkshopTests
{
    /// <summary>
    /// Each row is an object name and the simple type name of a component it must carry; "object"
    /// asks only that the object exists. Rows run as separate cases, so a missing object is
    /// reported by its name.
    /// </summary>
    public static TheoryData<string, string> NeededObjects() => new()
    {
        { "repairScene", nameof(repairScene) },
        { "Car1", "object" }, { "Car2", "object" }, { "Car3", "object" }, { "Car4", "object" },
        { "Shower_button", nameof(Button) }, { "Towel_button", nameof(Button) }, { "Piston_button", nameof(Button) },
        { "Screw_button", nameof(Button) }, { "oil_button", nameof(Button) }, { "Engine_button", nameof(Button) },
        { "Next_button", nameof(Button) },
        { "Shower", nameof(Collider2D) }, { "Towel", nameof(Collider2D) }, { "Screwdriver", nameof(SpriteAnimator) },
        { "Bottle", "object" },
        { "DirtyEngine", nameof(SpriteRenderer) }, { "CleanEngine", nameof(SpriteRenderer) }, { "OilEngine", "object" },
        { "Pistonmake", nameof(SpriteAnimator) }, { "pistonscrew", nameof(SpriteAnimator) }, { "Piston_parts", "object" },
        { "Drops", "object" }, { "Drops1", "object" }, { "Drops2", "object" }, { "Drops3", "object" },
        { "hand", "object" }, { "arrow", nameof(SpriteRenderer) }, { "Tray", "object" },
        { "Pipe_part1", nameof(Collider2D) }, { "Pipe_part2", nameof(Collider2D) }, { "Pipe_part3", nameof(Collider2D) },
        { "Pipe_part4", nameof(Collider2D) },
        { "6", nameof(Collider2D) }, { "1", nameof(Collider2D) }, { "3", nameof(Collider2D) },
        { "4", nameof(Collider2D) }, { "5", nameof(Collider2D) }, { "7", nameof(Collider2D) },
        { "showerparticles", nameof(ParticleSystem) }, { "oildrops", nameof(ParticleSystem) }, { "SatrParticles", nameof(ParticleSystem) },
        { "showersound", nameof(AudioSource) }, { "rubsound", nameof(AudioSource) }, { "screwsound", nameof(AudioSource) },
        { "dropsound", nameof(AudioSource) }, { "particlesound", nameof(AudioSource) }, { "AssembleSounds", nameof(AudioSource) },
        { "Weldersound", nameof(AudioSource) },
        { "WeldingInstrument", nameof(Drag) }, { "Flame", "object" }, { "Cracks", "object" },
    };

    [Theory]
    [MemberData(nameof(NeededObjects))]
    public void The_scene_holds_every_object_the_workshop_code_looks_up(string name, string kind)
    {
        var game = new TestGame(SceneIndex.Workshop);
        var obj = game.Engine.TryFind(name);

        Assert.NotNull(obj);
        if (kind == "object")
            return;
        // The runtime type's own name is compared, so a component of a derived class would not
        // satisfy a row that names its base.
        Assert.Contains(obj.Components, c => c.GetType().Name == kind);
        // Every drag tool and part is pressed on, and every piece the code draws above the rest has a sprite.
        if (kind is nameof(Collider2D) or nameof(Drag) or nameof(SpriteAnimator))
            Assert.NotNull(obj.GetComponent<SpriteRenderer>());
    }

    [Fact]
    public void The_engine_pictures_hold_every_stage_the_repair_shows()
    {
        var game = new TestGame(SceneIndex.Workshop);
        var clean = game.Find("CleanEngine").Require<SpriteRenderer>();
        var piston = game.Find("Pistonmake").Require<SpriteRenderer>();

        // The list goes from engine-3 straight to engine-5 because the four pipes set engine-2, 3,
        // 5 and 6; engine-1 is the picture rubbing puts back.
        foreach (var picture in new[] { "engine-1", "engine-2", "engine-3", "engine-5", "engine-6" })
            Assert.NotNull(clean.Collection!.Find(picture));
        foreach (var picture in new[] { "piston-2", "piston-3", "piston-4", "piston-5", "piston-6", "piston-7" })
            Assert.NotNull(piston.Collection!.Find(picture));
    }

    [Fact]
    public void The_toolbar_buttons_call_the_controller()
    {
        var game = new TestGame(SceneIndex.Workshop);
        var controller = game.Find("repairScene");

        foreach (var name in new[] { "Shower_button", "Towel_button", "Piston_button", "Screw_button", "oil_button", "Engine_button", "Next_button" })
        {
            var button = game.Find(name).Require<Button>();
            // Handlers are held as text, so a renamed one shows up here and not at compile time.
            // For "oil_button" the expected text is "oil_buttonBtnAction".
            Assert.Equal(name + "BtnAction", button.Handler);
            Assert.Same(controller, button.Target);
        }
        // An object without a HoldButton gives null, which fails the pattern, so b is read only
        // where the handler matched.
        Assert.Contains(game.Engine.Objects, o => o.GetComponent<TinyGarage.Game.Shell.HoldButton>() is { handler: "BackbuttonBtnAction" } b && b.target == controller);
        // Assert.Single fails on none as well as on two, so the scene must hold exactly one
        // CollisionScript, and its collider must be a trigger.
        var trigger = Assert.Single(game.Engine.Objects, o => o.GetComponent<CollisionScript>() is not null);
        Assert.True(trigger.Require<Collider2D>().IsTrigger);
    }

    [Fact]
    public void The_whole_repair_plays_through_from_washing_to_the_finale()
    {
        var game = new TestGame(SceneIndex.Workshop);
        // The choice is made before the first frame, and after that frame the scales must already
        // show Car3 and hide Car1.
        GameManager.Instance(game.Engine).i_selectedcharacter = 3;
        game.Frame();
        Assert.Equal(Vector3.One, game.Find("Car3").Transform.LocalScale);
        Assert.Equal(Vector3.Zero, game.Find("Car1").Transform.LocalScale);
        var engineCentre = new Vector2(-0.1f, 1.1f);

        // 1 Wash: the 249th frame over the dirty engine ends it.
        game.Tap("Shower_button");
        // The tool slides in after the tap and can be grabbed only where it has arrived, hence the
        // wait before Grab.
        game.Seconds(1.2);
        var shower = game.Find("Shower");
        game.Grab("Shower");
        Assert.True(WorkshopFixture.HasDrag(shower));
        // Stopping at 248 and then dragging once more checks both sides of the limit: the towel
        // button must still be off before the last frame and on right after it.
        for (int i = 0; i < 248; i++)
            game.DragTo(engineCentre);
        Assert.Equal(Vector3.One, game.Find("Drops2").Transform.LocalScale);
        Assert.False(game.Find("Towel_button").Require<Button>().Enabled);
        game.DragTo(engineCentre);
        Assert.True(game.Find("Towel_button").Require<Button>().Enabled);
        Assert.False(WorkshopFixture.HasDrag(shower));
        // The shower loses its Drag while the finger is still down. The release is needed so that
        // the next tap starts as a new press.
        game.Release();
        game.Seconds(1.2);

        // 2 Dry: the 202nd rubbing frame ends it and brings in the pipe tray.
        game.Tap("Towel_button");
        game.Seconds(1.2);
        var towel = game.Find("Towel");
        game.Grab("Towel");
        // The same two-sided check as for washing: after 201 frames the towel is still held, and
        // one more takes its Drag away and gives one to Pipe_part1.
        for (int i = 0; i < 201; i++)
            game.DragTo(engineCentre);
        Assert.True(WorkshopFixture.HasDrag(towel));
        game.DragTo(engineCentre);
        Assert.False(WorkshopFixture.HasDrag(towel));
        Assert.True(WorkshopFixture.HasDrag(game.Find("Pipe_part1")));
        game.Release();
        game.Seconds(1.2);

        // 3 Pipes.
        var clean = game.Find("CleanEngine").Require<SpriteRenderer>();
        // The targets are the centres of the boxes in PlaceBoxTests; for Pipe_part1, (-1.28 -
        // 0.54) / 2 = -0.91 and (2.35 + 2.81) / 2 = 2.58. No Drag is added by hand here, so the
        // steps before must have made each pipe draggable by its turn.
        foreach (var (part, place, picture) in new[]
        {
            ("Pipe_part1", new Vector2(-0.91f, 2.58f), "engine-2"),
            ("Pipe_part2", new Vector2(0.675f, 2.655f), "engine-3"),
            ("Pipe_part3", new Vector2(1.925f, -0.355f), "engine-5"),
            ("Pipe_part4", new Vector2(-2.155f, 1.4f), "engine-6"),
        })
        {
            game.Grab(part);
            game.DragTo(place);
            game.Release();
            game.Frame();
            Assert.Equal(picture, clean.SpriteName);
            Assert.Equal(Vector3.Zero, game.Find(part).Transform.LocalScale);
        }
        Assert.True(game.Find("Piston_button").Require<Button>().Enabled);
        game.Seconds(1.2);

        // 4 Pistons.
        game.Tap("Piston_button");
        game.Seconds(1.2);
        var pistonEngine = game.Find("Pistonmake").Require<SpriteRenderer>();
        // Places overlap: the target of "3", (1.015, -2.26), also lies within the box of "4". The
        // picture must therefore follow from the piece being dragged and not from the point alone.
        foreach (var (piece, place, picture) in new[]
        {
            ("6", new Vector2(1.05f, 1.4f), "piston-2"),
            ("1", new Vector2(1.18f, -0.565f), "piston-3"),
            ("3", new Vector2(1.015f, -2.26f), "piston-4"),
            ("4", new Vector2(1.01f, -2.09f), "piston-5"),
            ("5", new Vector2(1.825f, -1.73f), "piston-6"),
            ("7", new Vector2(0.405f, -1.775f), "piston-7"),
        })
        {
            game.Grab(piece);
            // Checking who received the press, with both names in the message, tells a press that
            // landed on another object from a piece that was grabbed but did not fit.
            Assert.True(game.Engine.Pointer.PressedObject?.Name == piece, $"the press on \"{piece}\" went to \"{game.Engine.Pointer.PressedObject?.Name}\"");
            game.DragTo(place);
            game.Release();
            game.Frame();
            Assert.Equal(picture, pistonEngine.SpriteName);
        }
        Assert.True(game.Find("Screw_button").Require<Button>().Enabled);

        // 5 Screws: the first place, 4 s, the second place, 6 s.
        game.Tap("Screw_button");
        game.Seconds(1.2);
        game.Grab("Screwdriver");
        // This is the centre of the first screw box. The screwdriver does not stay there but snaps
        // to its working position, which the next line compares exactly.
        game.DragTo(new Vector2(1.975f, -1.27f));
        Assert.Equal(new Vector3(2.205022f, -1.430985f, 0), game.Find("Screwdriver").Transform.Position);
        game.Release();
        // The screwdriver has no Drag for 4 s after the first screw; the extra 0.1 s makes sure
        // the next Grab comes after it is back.
        game.Seconds(4.1);
        game.Grab("Screwdriver");
        game.DragTo(new Vector2(0.518f, -1.2285f));
        Assert.Equal(Vector3.One, game.Find("pistonscrew").Transform.LocalScale);
        game.Release();
        // Again the wait plus 0.1 s: the oil button opens 6 s after the second screw.
        game.Seconds(6.1);
        Assert.True(game.Find("oil_button").Require<Button>().Enabled);

        // 6 Oil, then 7 leave.
        game.Tap("oil_button");
        // By now the oil step must be over and Next_button at rest, since its position is compared
        // exactly and a slide still running would fail.
        game.Seconds(25.7);
        Assert.Equal(new Vector3(-4.117379f, 1.13f, 0), game.Find("Next_button").Transform.Position);
        Assert.Equal(0, game.Errors);
        game.Tap("Next_button");
        Assert.Equal(SceneIndex.Finale, game.Engine.SceneIndex);
    }

    [Fact]
    public void Back_during_the_oil_step_returns_to_the_story_and_the_step_never_finishes()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        // Switching the button on and placing it by hand skips steps one to five; without both,
        // the tap would have nothing to start.
        game.Find("oil_button").Require<Button>().Enabled = true;
        game.Find("oil_button").Transform.Position = new Vector3(4.084966f, -0.27f, 0);
        game.Tap("oil_button");
        // Ten seconds falls well inside the step, which the full playthrough gives 25.7 s.
        game.Seconds(10);

        // Back acts once held for its second.
        game.Grab("Back_button");
        game.Seconds(1.1);
        game.Release();
        game.Frame();

        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
        // Bottle belongs to the workshop, so not finding it shows that the old scene's objects
        // went with the change.
        Assert.Null(game.Engine.TryFind("Bottle"));
        // With the 10 s and 1.1 s before, more than 31 s have passed since the tap, beyond the
        // step's normal end. Anything left of it would have run by now and shown as a scene change
        // or an error.
        game.Seconds(20);
        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
        Assert.Equal(0, game.Errors);
    }
}
