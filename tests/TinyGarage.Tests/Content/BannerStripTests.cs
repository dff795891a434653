/*
 * Measures where the banner lies in a scene's world units and looks for objects that overlap it.
 * BannerRectangle derives the area from the engine's camera, and UnderTheBanner compares it with
 * the bounds of active objects. One test does this over the first seconds of each scene, another
 * after the frames of a scripted workshop repair, and a third pins the screen numbers the strip
 * rests on.
 */
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Game.Shell;
using TinyGarage.Platform;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Content;

/// <summary>
/// The banner has a strip of its own above every scene: nothing a player presses or drags, and no hint, ever lies
/// under it, and the scene's top edge is the scene's.
/// </summary>
public sealed class BannerStripTests
{
    public static TheoryData<int> RealScenes() => new(TestGame.Scenes.All.Select(s => s.Index));

    /// <summary>The rectangle the top banner takes, in the world units of the scene's camera.</summary>
    private static (Vector2 Min, Vector2 Max) BannerRectangle(Engine engine)
    {
        // Worked out anew at each call, so it follows the camera when that moves or zooms. The
        // banner is 0.45 units high and centred in the strip: with a strip of exactly 0.45 its
        // lower edge would be the scene's top edge.
        var camera = engine.MainCamera;
        float halfWidth = camera.HalfHeight * ScreenView.Aspect;
        float top = camera.Position.Y + camera.HalfHeight;
        float strip = ScreenView.StripHeight(camera.HalfHeight, ScreenView.BannerStripShare);
        float middle = top + strip / 2f;
        return (new Vector2(camera.Position.X - halfWidth, middle - 0.225f), new Vector2(camera.Position.X + halfWidth, middle + 0.225f));
    }

    /// <summary>
    /// A hint is known by its name or by a hint component. The arrow test takes any name that
    /// contains the word, in any case, while "hand" must be the whole name.
    /// </summary>
    private static bool IsHint(GameObject o) =>
        o.Name.Contains("arrow", StringComparison.OrdinalIgnoreCase) || o.Name.Equals("hand", StringComparison.OrdinalIgnoreCase)
        || o.GetComponent<ArrowEffect>() is not null || o.GetComponent<DownArrowEffect>() is not null || o.GetComponent<IndicatorEffect>() is not null
        || o.GetComponent<TinyGarage.Game.Workshop.IdleHint>() is not null;

    /// <summary>What lies under the banner now: pressable colliders and shown hints, by name.</summary>
    private static List<string> UnderTheBanner(Engine engine)
    {
        var (min, max) = BannerRectangle(engine);
        var found = new List<string>();
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
                continue;
            // An object scaled to zero on either axis covers no area, so it cannot be seen or
            // pressed and is passed over.
            var scale = o.Transform.LossyScale;
            if (scale.X == 0 || scale.Y == 0)
                continue;
            Bounds? b = null;
            // An enabled collider decides first, since it is what a press hits. The picture's
            // bounds count only for a hint without one, so scenery that reaches under the banner
            // is not reported.
            if (o.GetComponent<Collider2D>() is { Enabled: true } collider)
                b = collider.WorldBounds;
            else if (IsHint(o) && o.GetComponent<Renderer>() is { Enabled: true } renderer)
                b = renderer.Bounds;
            // The comparisons are strict: bounds that only touch the banner's edge do not count as
            // under it.
            if (b is { } bounds && bounds.Min.X < max.X && bounds.Max.X > min.X && bounds.Min.Y < max.Y && bounds.Max.Y > min.Y)
                found.Add($"{o.Name} ({bounds.Min.Y:0.00}..{bounds.Max.Y:0.00})");
        }
        return found;
    }

    [Fact]
    public void The_banner_lies_above_the_scene_in_a_strip_of_its_own()
    {
        // At 720 pixels high the strip takes 48 and leaves 672 for the scene's 6.4 units, which
        // gives 105 pixels a unit. The width follows at 16:9 as 1194.667, and half of the 85.333
        // left over is the 42.667 margin.
        var view = ScreenView.Game(1280, 720);
        var (x, y, w, h) = view.Viewport;
        Assert.Equal(42.667f, x, 2);
        Assert.Equal(1194.667f, w, 2);
        Assert.Equal(48f, y);
        Assert.Equal(672f, h);
        Assert.Equal(105f, view.PixelsPerUnit);
        // The scene's top row is just below the strip, and the banner fits inside the strip.
        Assert.Equal(48f, view.WorldToScreen(new Vector2(0, 3.2f)).Y, 3);
        Assert.True(ScreenView.StripHeight(3.2f, ScreenView.BannerStripShare) >= 0.45f);
    }

    [Theory]
    [MemberData(nameof(RealScenes))]
    public void In_every_real_scene_nothing_pressable_and_no_hint_lies_under_the_banner(int scene)
    {
        var game = new TestGame(scene);
        // Looks at 0, 1, 2 and 3 seconds, so hints that appear or move after the start are met as
        // well.
        for (int second = 0; second < 4; second++)
        {
            Assert.Empty(UnderTheBanner(game.Engine));
            game.Seconds(1);
        }
    }

    [Fact]
    public void Through_the_whole_repair_nothing_pressable_and_no_hint_comes_under_the_banner()
    {
        var game = new TestGame(SceneIndex.Workshop);
        GameManager.Instance(game.Engine).i_selectedcharacter = 2;
        // Gathers names with their heights over the whole run, so the final assertion lists each
        // offender instead of stopping at the first.
        var seen = new HashSet<string>();
        // The script waits through this function and not through game.Frame directly, because only
        // here is a frame followed by a look under the banner.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                game.Frame();
                seen.UnionWith(UnderTheBanner(game.Engine));
            }
        }
        // Grabs the object where it stands at the time of the call, so an earlier step must
        // already have brought it into place. The pointer is sent to the target again on each of
        // the given frames, and 72 more frames follow the release before the next step.
        void Drag(string name, Vector2 to, int frames)
        {
            var p = game.Find(name).Transform.Position;
            game.Press(new Vector2(p.X, p.Y));
            Frames(1);
            for (int i = 0; i < frames; i++)
            {
                game.MoveTo(to);
                Frames(1);
            }
            game.Release();
            Frames(72);
        }
        var engineCentre = new Vector2(-0.1f, 1.1f);
        Frames(1);
        game.Tap("Shower_button");
        Frames(72);
        // The shower and then the towel are held over the engine for hundreds of frames, where a
        // part needs a single frame at its place before it is let go.
        Drag("Shower", engineCentre, 250);
        game.Tap("Towel_button");
        Frames(72);
        Drag("Towel", engineCentre, 203);
        Drag("Pipe_part1", new Vector2(-0.91f, 2.58f), 1);
        Drag("Pipe_part2", new Vector2(0.675f, 2.655f), 1);
        Drag("Pipe_part3", new Vector2(1.925f, -0.355f), 1);
        Drag("Pipe_part4", new Vector2(-2.155f, 1.4f), 1);
        game.Tap("Piston_button");
        Frames(72);
        // Each pair is an object's name and the place it is dropped at. They are dragged in this
        // order, one after another.
        foreach (var (piece, place) in new[]
        {
            ("6", new Vector2(1.05f, 1.4f)), ("1", new Vector2(1.18f, -0.565f)), ("3", new Vector2(1.015f, -2.26f)),
            ("4", new Vector2(1.01f, -2.09f)), ("5", new Vector2(1.825f, -1.73f)), ("7", new Vector2(0.405f, -1.775f)),
        })
        {
            Drag(piece, place, 1);
        }
        game.Tap("Screw_button");
        Frames(72);
        Drag("Screwdriver", new Vector2(1.975f, -1.27f), 1);
        Frames(240);
        Drag("Screwdriver", new Vector2(0.518f, -1.2285f), 1);
        Frames(360);
        game.Tap("oil_button");
        Frames(60 * 26);

        // Shows that the script really got to the end. Without it, a repair stuck at an early step
        // would leave the set empty and pass.
        Assert.True(game.Find("Next_button").Transform.Position.X > -5, "the repair did not reach its end");
        Assert.Empty(seen);
    }
}
