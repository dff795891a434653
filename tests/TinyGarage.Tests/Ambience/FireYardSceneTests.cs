/*
 * Plays the shipped fire yard and main menu scenes through simulated pointer and back-key input,
 * and checks the fire, sprinkler, lid, moon, sound and scene changes that follow. A typical test
 * loads a scene, runs a frame or more, records resting values, presses at a ground point and
 * compares after more frames. ScreenOf turns such a world point into the screen position that the
 * pointer calls expect. Input is given before a Frame call and its effect is read after it.
 * Several tests end by checking that no errors were logged, so a scene that merely limps along
 * also fails.
 */
using System.Numerics;
using TinyGarage.Game.Ambience;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>The real fire yard: it loads, the sprinkler follows the finger, the spray damps the fire and the fire comes back.</summary>
public sealed class FireYardSceneTests
{
    // On the ground just in front of the fire barrel (its side is 0.55 away), where a good part of the spray
    // lands on it.
    private static readonly Vector3 BesideTheFire = new(-1.9f, 0, 1.2f);

    [Fact]
    public void The_scene_loads_and_runs_without_a_fault()
    {
        var game = new TestGame(SceneIndex.FireYard);
        // Three seconds are enough for the sound's fade-in to finish, which the exact volume of 1
        // below relies on.
        game.Seconds(3);

        Assert.Equal(0, game.Errors);
        Assert.Equal("fire yard", game.Engine.Scenes.Get(SceneIndex.FireYard).Name);
        Assert.True(game.Engine.MainCamera.Perspective);
        Assert.NotNull(game.Engine.FindWithTag("FireBarrel")?.GetComponent<Fire>());
        Assert.NotNull(game.Engine.FindWithTag("Barrel"));
        Assert.True(game.Find("Flames").Require<ParticleSystem>().ParticleCount > 0, "the barrel burns from the start");
        Assert.Equal(1f, game.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void The_sprinkler_follows_the_held_pointer_over_the_ground()
    {
        var game = new TestGame(SceneIndex.FireYard);
        game.Frame();
        var sprinkler = game.Find("Sprinkler");
        // The sprinkler floats above the ground, and the height it has here must be kept wherever
        // it is led, so it is added to each expected spot.
        float height = sprinkler.Transform.Position.Y;

        foreach (var spot in new[] { new Vector3(1, 0, -1), new Vector3(-3, 0, 0.5f), new Vector3(2.5f, 0, 4) })
        {
            var screen = ScreenOf(game, spot);
            // The first spot starts the press and the later ones drag it, so the sprinkler is
            // followed through one unbroken hold.
            if (!game.Engine.Pointer.IsHeld)
                game.Engine.PointerDown(screen);
            else
                game.Engine.PointerMove(screen);
            game.Frame();
            Assert.True(Vector3.Distance(spot + new Vector3(0, height, 0), sprinkler.Transform.Position) < 0.01f, $"at {spot}: {sprinkler.Transform.Position}");
            Assert.True(sprinkler.Require<ParticleSystem>().IsPlaying);
        }
        game.Release();
        game.Frame();
        // Letting go must stop the emission by the next frame.
        Assert.False(sprinkler.Require<ParticleSystem>().IsPlaying);
    }

    [Fact]
    public void Spraying_the_barrel_damps_the_fire_and_it_grows_back_after_release()
    {
        var game = new TestGame(SceneIndex.FireYard);
        game.Frame();
        var flames = game.Find("Flames").Require<ParticleSystem>();
        var light = game.Find("FireLight").Require<Light>();
        var barrel = game.Engine.FindWithTag("FireBarrel")!;
        var systems = new List<ParticleSystem>();
        // The spray comes from the sprinkler's own system and those on its children, so a hit by
        // any of them counts as water on the barrel.
        game.Find("Sprinkler").GetComponentsInChildren(systems);
        // The resting values are taken before the press; the limits below are shares of them, so
        // retuning the scene's fire does not by itself break the test.
        float alpha = flames.StartColor.A, intensity = light.Intensity, rate = flames.EmissionRate;

        game.Engine.PointerDown(ScreenOf(game, BesideTheFire));
        int hitFrames = 0;
        // 300 frames, which is five seconds at 60 frames a second.
        for (int i = 0; i < 5 * 60; i++)
        {
            game.Frame();
            // Only whether there was a hit matters, so a buffer of 64 entries is enough however
            // many drops land in the frame.
            if (systems.Any(s => s.GetCollisionEvents(barrel, new ParticleCollisionEvent[64]) > 0))
                hitFrames++;
        }
        float dampedAlpha = flames.StartColor.A, dampedIntensity = light.Intensity;

        // Checked first, so that a spray that misses is reported as such and not as a fire that
        // failed to shrink.
        Assert.True(hitFrames > 60, $"water reached the barrel in {hitFrames} frames");
        Assert.True(dampedAlpha < alpha * 0.5f, $"alpha {alpha} -> {dampedAlpha}");
        Assert.True(dampedIntensity < intensity * 0.5f, $"intensity {intensity} -> {dampedIntensity}");
        Assert.True(flames.EmissionRate < rate * 0.5f, $"emission {rate} -> {flames.EmissionRate}");

        game.Release();
        // Growth takes longer than damping here: eight seconds are allowed for alpha and intensity
        // to regain nine tenths of their starting values.
        game.Seconds(8);
        Assert.True(flames.StartColor.A > alpha * 0.9f, $"alpha back to {flames.StartColor.A}");
        Assert.True(light.Intensity > intensity * 0.9f, $"intensity back to {light.Intensity}");
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void Spray_that_lands_away_from_the_barrel_leaves_the_fire_burning()
    {
        var game = new TestGame(SceneIndex.FireYard);
        game.Frame();
        var flames = game.Find("Flames").Require<ParticleSystem>();
        var light = game.Find("FireLight").Require<Light>();
        var sprinkler = game.Find("Sprinkler").Require<ParticleSystem>();
        // The fire is given six seconds to settle before its values are recorded, so that early
        // changes are not mistaken for an effect of the spray.
        game.Seconds(6);
        float alpha = flames.StartColor.A, intensity = light.Intensity;

        // Far across the yard from the fire: the water lands on the ground (and the water barrel), so the
        // spray's events are all against other objects.
        game.Engine.PointerDown(ScreenOf(game, new Vector3(3.2f, 0, -2.5f)));
        // Counts frames in which the sprinkler's own system hit something; without these hits an
        // unharmed fire would prove nothing.
        int sprayFrames = 0;
        for (int i = 0; i < 3 * 60; i++)
        {
            game.Frame();
            if (sprinkler.CollisionEventCount() > 0)
                sprayFrames++;
        }

        Assert.True(sprayFrames > 60, $"the spray hit something in {sprayFrames} frames");
        // Only a loss of more than one percent fails; the fire may rise above the recorded value.
        Assert.True(flames.StartColor.A >= alpha * 0.99f, $"alpha {alpha} -> {flames.StartColor.A}");
        Assert.True(light.Intensity >= intensity * 0.99f, $"intensity {intensity} -> {light.Intensity}");
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void Spraying_the_water_barrel_pushes_its_lid_down_and_it_springs_back_after_release()
    {
        var game = new TestGame(SceneIndex.FireYard);
        // The lid needs time to come to rest before its angle can serve as the reference.
        game.Seconds(3);
        var lid = game.Find("Lid").Transform;
        float rest = Opening(lid);

        game.Engine.PointerDown(ScreenOf(game, new Vector3(2f, 0, 1.2f)));
        float lowest = rest;
        for (int i = 0; i < 4 * 60; i++)
        {
            game.Frame();
            // The lid moves while it is being hit, so the lowest angle over the whole spray is
            // kept rather than the one at the end.
            lowest = MathF.Min(lowest, Opening(lid));
        }
        game.Release();
        game.Seconds(4);

        // The push must exceed 8 degrees, well beyond the 2 degrees either way that are accepted
        // as being back at rest.
        Assert.True(lowest < rest - 8f, $"the lid at {rest} degrees went down only to {lowest}");
        Assert.InRange(Opening(lid), rest - 2f, rest + 2f);
        Assert.Equal(0, game.Errors);
    }

    /// <summary>
    /// Turns the 0 to 360 angle into a signed one, so that 350 becomes -10. Without this a lid that
    /// swung just below zero would read as a large opening, and the minimum taken over the frames
    /// would miss it.
    /// </summary>
    private static float Opening(Transform lid)
    {
        float x = lid.EulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void The_menu_button_opens_the_yard_and_its_back_button_returns_to_the_menu()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        game.Frame();
        game.Tap("FireYard_button");
        game.Frame();
        Assert.Equal(SceneIndex.FireYard, game.Engine.SceneIndex);

        // Stopping halfway through the fade-in leaves the volume below 1, so the final check can
        // tell whether leaving the yard gives the full volume back.
        game.Seconds(0.5);
        Assert.True(game.Engine.Audio.MasterVolume < 1f, "the yard's sound comes up from silence");
        // The flat layer is centred on the camera's x and y.
        var camera = game.Engine.MainCamera;
        // The button is laid out in the flat layer, not in the 3D scene, so its screen position
        // needs a flat view built from the camera's position and half height; the perspective
        // projection of ScreenOf would put the press elsewhere.
        var flat = game.Engine.View with { CameraCenter = new Vector2(camera.Position.X, camera.Position.Y), HalfHeight = camera.HalfHeight };
        var back = game.Find("Back_button").Transform.Position;
        var screen = flat.WorldToScreen(new Vector2(back.X, back.Y));
        game.Engine.PointerDown(screen);
        // A frame runs between press and release so that the button sees both as separate events.
        game.Frame();
        game.Engine.PointerUp(screen);
        game.Frame();

        Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);
        Assert.Equal(1f, game.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void The_back_key_returns_to_the_menu()
    {
        var game = new TestGame(SceneIndex.FireYard);
        game.Frame();

        game.Engine.BackPressed();
        game.Frame();

        Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);
    }

    [Fact]
    public void Sweeping_the_spray_over_the_fire_allocates_nothing_once_warm()
    {
        // The game is built and warmed up inside the delegate, but only the second Spray call is
        // measured, so loading and first-use allocations stay out of the result.
        long allocated = Allocations.Least(() =>
        {
            var game = new TestGame(SceneIndex.FireYard);
            var drawing = new WalkingRenderer();
            game.Frame();
            game.Engine.PointerDown(ScreenOf(game, BesideTheFire));
            // Takes a range of frame numbers rather than a count, so the measured stretch carries
            // on along the path where the warm-up stopped, with no jump.
            void Spray(int from, int to)
            {
                for (int frame = from; frame < to; frame++)
                {
                    // The spot swings 1.5 to either side and 0.8 in depth around the fire. The
                    // periods differ, about 126 and 180 frames, so the spray passes over the
                    // barrel along changing lines.
                    var spot = BesideTheFire + new Vector3(MathF.Sin(frame * 0.05f) * 1.5f, 0, MathF.Cos(frame * 0.035f) * 0.8f);
                    game.Engine.PointerMove(ScreenOf(game, spot));
                    game.Frame();
                    game.Engine.Render(drawing);
                }
            }

            // After a minute of spraying, every kind of splash, hiss and regrowth has happened, and the
            // collision buffers have been made for the numbers of hits a frame can bring.
            Spray(0, 3600);
            long bytes = Allocations.Of(game.Engine, () => Spray(3600, 4200));
            // Zero bytes would mean little if nothing had been drawn, so the renderer must have
            // received both solids and billboards.
            Assert.True(drawing.Solids > 50 && drawing.Billboards > 0, "the 3D pass was walked");
            Assert.Equal(0, game.Errors);
            return bytes;
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_press_that_leaves_the_window_and_lets_go_out_there_leaves_the_sprinkler_in_view()
    {
        var game = new TestGame(SceneIndex.FireYard);
        game.Frame();
        var sprinkler = game.Find("Sprinkler");
        var spot = new Vector3(1, 0, 1);
        game.Engine.PointerDown(ScreenOf(game, spot));
        // This frame puts the sprinkler at the pressed spot, which gives the place that the later
        // drag must have moved it away from.
        game.Frame();
        // It follows the finger as far as the edge of the view.
        var inView = sprinkler.Transform.Position;

        // Dragged off the bottom left corner of the window and released out there.
        var start = ScreenOf(game, spot);
        var (_, _, width, height) = game.Engine.View.Viewport;
        // The drag goes in ten steps with a frame after each, as a finger would move, so the
        // sprinkler can follow it to the edge before the pointer is outside. Screen y grows
        // downwards, so 1.5 times the height lies below the window.
        for (int i = 1; i <= 10; i++)
        {
            game.Engine.PointerMove(Vector2.Lerp(start, new Vector2(-0.4f * width, 1.5f * height), i / 10f));
            game.Frame();
        }
        game.Engine.PointerUp(new Vector2(-0.4f * width, 1.5f * height));
        game.Frame();

        var screen = game.Engine.Physics3D.WorldToScreenPoint(sprinkler.Transform.Position);
        // The projection has no value for a point behind the camera, which would also mean that
        // the sprinkler was lost.
        Assert.NotNull(screen);
        Assert.True(game.Engine.Pointer.IsInsideScene(screen.Value), $"the sprinkler went to {sprinkler.Transform.Position}, at {screen} on the screen");
        // Rules out a sprinkler that stayed in view only because it ignored the drag.
        Assert.NotEqual(inView, sprinkler.Transform.Position);
        Assert.False(sprinkler.Require<ParticleSystem>().IsPlaying);
    }

    [Fact]
    public void Putting_the_fire_out_to_a_wisp_wakes_the_moon_and_the_fire_comes_back_as_ever()
    {
        var game = new TestGame(SceneIndex.FireYard);
        game.Frame();
        var moment = game.Find("FireOut").Require<FireOutMoment>();
        var moon = game.Find("Moon").Require<Billboard3D>();
        var star = game.Find("MoonStar1").Require<Billboard3D>();
        // The sizes are recorded before the moment starts, because the test later demands exactly
        // these values back.
        float starSize = star.Size, moonSize = moon.Size;
        var flames = game.Find("Flames").Require<ParticleSystem>();
        Assert.Equal("moon", moon.Picture!.Name);

        game.Engine.PointerDown(ScreenOf(game, BesideTheFire));
        int frames = 0;
        // The limit of 3600 frames, a minute at 60 a second, keeps a fire that never goes out from
        // hanging the test; the check after the loop then reports its alpha.
        while (!moment.IsOn && frames++ < 60 * 60)
            game.Frame();
        Assert.True(moment.IsOn, $"the fire never went out (alpha {flames.StartColor.A})");
        Assert.True(flames.StartColor.A <= 0.13f);
        Assert.Equal("moon_smile", moon.Picture!.Name);
        Assert.Equal("cheer", game.Engine.Audio.LastOneShot?.Name);
        // The star and moon are animated during the moment, so they are looked at half a second
        // in, when the moon must be over 1.2 times its usual size.
        game.Seconds(0.5);
        Assert.NotEqual(starSize, star.Size);
        Assert.True(moon.Size > moonSize * 1.2f, $"the moon stayed at {moon.Size}");

        // Holding the spray on the wisp brings no second moment; let go, the moment ends and the fire grows back.
        game.Release();
        game.Seconds(4);
        Assert.False(moment.IsOn);
        Assert.Equal("moon", moon.Picture!.Name);
        // Exact equality is wanted: a size left slightly off would add up over repeated moments.
        Assert.Equal(starSize, star.Size);
        Assert.Equal(moonSize, moon.Size);
        Assert.Equal(1, moment.Count);
        // Ten seconds after the release in all, the alpha must be above 0.6, far from the 0.13 at
        // which the moment had begun.
        game.Seconds(6);
        Assert.True(flames.StartColor.A > 0.6f, $"alpha {flames.StartColor.A}");

        // Grown back, it can be put out again for a new moment.
        game.Engine.PointerDown(ScreenOf(game, BesideTheFire));
        // The counter is reset so that the second attempt gets its full minute.
        frames = 0;
        while (!moment.IsOn && frames++ < 60 * 60)
            game.Frame();
        Assert.Equal(2, moment.Count);
        Assert.Equal(0, game.Errors);
    }

    /// <summary>
    /// Throws for a point behind the camera, so a badly chosen spot stops the test with its
    /// coordinates instead of pressing somewhere meaningless.
    /// </summary>
    private static Vector2 ScreenOf(TestGame game, Vector3 world) =>
        game.Engine.Physics3D.WorldToScreenPoint(world) ?? throw new InvalidOperationException($"{world} is behind the camera");
}
