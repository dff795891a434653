using System.Numerics;
using TinyGarage.Desktop;
using TinyGarage.Platform;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Rendering;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests;

/// <summary>
/// Frames drawn through the canvas the renderer keeps between frames, against the same frames drawn straight to
/// the window: pixel for pixel alike, however the pictures move, come and go.
/// </summary>
[Collection(RaylibCollection.Name)]
public class KeptCanvasWindowTests(RaylibSession session)
{
    private const int Frames = 12;

    // The game's view: a letterboxed 16:9 scene with the banner's strip above it, black bars beside.
    private static readonly ScreenView View = ScreenView.Game(RaylibSession.Width, RaylibSession.Height);
    private static readonly Color Sky = new(0.5f, 0.75f, 1f, 1f);

    /// <summary>A scene as a function of the frame: what it draws with the renderer and the fixture pictures.</summary>
    public delegate void Scene(RaylibRenderer renderer, FixturePictures pictures, int frame);

    public static TheoryData<string, Scene, int> Scenes => new()
    {
        {
            // A disc gliding under a picture and over another, a square shown for a few frames, the banner's
            // button changing colour: a little of the window changes every frame.
            "a few pictures moving over a backdrop", static (r, p, f) =>
            {
                r.DrawSprite(new SpriteDraw(p.QuarteredWall, Matrix3x2.CreateScale(1.1f), Color.White, false));
                r.DrawSprite(new SpriteDraw(p.Quarters, Matrix3x2.CreateTranslation(-2f, 0.5f), Color.White, false));
                r.DrawSprite(new SpriteDraw(p.Disc, Matrix3x2.CreateScale(0.6f) * Matrix3x2.CreateTranslation(-3.5f + f * 0.23f, 0.3f), Color.White, false));
                if (f is >= 4 and < 8)
                    r.DrawSprite(new SpriteDraw(p.White, Matrix3x2.CreateScale(0.8f) * Matrix3x2.CreateTranslation(3f, -1.5f), new Color(0f, 0.6f, 0f, 1f), false));
                r.DrawSprite(new SpriteDraw(p.Corner, Matrix3x2.CreateTranslation(-1f, 0f), Color.White, f % 3 == 0));
                r.DrawRect(new Vector2(3.5f, 2f), new Vector2(1.2f + f * 0.02f, 0.6f), new Color(0.2f, 0.2f, 0.9f, 0.7f), 0.2f);
                r.BeginOverlays();
                r.DrawRect(new Vector2(0f, 3.43f), new Vector2(11f, 0.4f), new Color(1f, 1f, 0.95f, 1f));
                r.DrawRect(new Vector2(4.8f, 3.43f), new Vector2(1f, 0.3f), f < 6 ? new Color(0.8f, 0.3f, 0.2f, 1f) : new Color(0.2f, 0.6f, 0.3f, 1f), 0.1f);
            },
            0
        },
        {
            // Only the banner's button changes: the rectangle drawn again lies outside the viewport.
            "only an overlay changing", static (r, p, f) =>
            {
                r.DrawSprite(new SpriteDraw(p.QuarteredWall, Matrix3x2.CreateScale(1.1f), Color.White, false));
                r.DrawSprite(new SpriteDraw(p.Quarters, Matrix3x2.CreateTranslation(-2f, 0.5f), Color.White, false));
                r.BeginOverlays();
                r.DrawRect(new Vector2(0f, 3.43f), new Vector2(11f, 0.4f), new Color(1f, 1f, 0.95f, 1f));
                r.DrawRect(new Vector2(4.8f, 3.43f), new Vector2(1f, 0.3f), f % 2 == 0 ? new Color(0.8f, 0.3f, 0.2f, 1f) : new Color(0.2f, 0.6f, 0.3f, 1f), 0.1f);
            },
            0
        },
        {
            // One frame covered by a picture as large as the window, drawn straight to it; the frames after go
            // through the canvas again, drawn whole first.
            "a frame changing most of the window between frames changing little", static (r, p, f) =>
            {
                r.DrawSprite(new SpriteDraw(p.QuarteredWall, Matrix3x2.CreateScale(1.1f), Color.White, false));
                r.DrawSprite(new SpriteDraw(p.Disc, Matrix3x2.CreateScale(0.6f) * Matrix3x2.CreateTranslation(-3.5f + f * 0.23f, 0.3f), Color.White, false));
                for (int i = 0; i < (f == 5 ? 3 : 0); i++)
                    r.DrawSprite(new SpriteDraw(p.Quarters, Matrix3x2.CreateScale(3f) * Matrix3x2.CreateTranslation(i - 1f, 0f), Color.White, false));
                r.DrawSprite(new SpriteDraw(p.Corner, Matrix3x2.CreateTranslation(-1f, 0f), Color.White, false));
                r.BeginOverlays();
                r.DrawRect(new Vector2(0f, 3.43f), new Vector2(11f, 0.4f), new Color(1f, 1f, 0.95f, 1f));
            },
            2
        },
        {
            // The whole backdrop moving: nothing to gain from the canvas, every frame drawn straight to the window.
            "the backdrop moving every frame", static (r, p, f) =>
            {
                r.DrawSprite(new SpriteDraw(p.QuarteredWall, Matrix3x2.CreateScale(1.2f) * Matrix3x2.CreateTranslation(f * 0.05f, 0f), Color.White, false));
                r.DrawSprite(new SpriteDraw(p.Quarters, Matrix3x2.CreateTranslation(-2f, 0.5f), Color.White, false));
                r.BeginOverlays();
                r.DrawRect(new Vector2(0f, 3.43f), new Vector2(11f, 0.4f), new Color(1f, 1f, 0.95f, 1f));
            },
            Frames - 1
        },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_frame_drawn_through_the_kept_canvas_is_the_frame_drawn_straight_to_the_window(string name, Scene scene, int directFrames) =>
        Assert.False(CompareWithDirect(name, scene, directFrames, backBufferKept: false));

    /// <summary>
    /// Where the driver leaves the window's back buffer as it was when a frame is shown (Mesa's software rasteriser),
    /// the back buffer is the canvas: each frame drawn there only where it changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_frame_drawn_over_the_last_one_in_the_back_buffer_is_the_frame_drawn_straight_to_the_window(string name, Scene scene, int directFrames)
    {
        RaylibSession.SkipWithoutDisplay();
        bool kept = session.InWindow(() =>
        {
            using var pictures = new FixturePictures();
            using var renderer = new RaylibRenderer(pictures.Art, new Log(new CapturingLogSink()));
            renderer.BeginFrame(View, Sky);
            renderer.EndFrame();
            renderer.BeginFrame(View, Sky);
            renderer.EndFrame();
            return renderer.BackBufferKept == true;
        });
        Assert.SkipUnless(kept, "this graphics driver does not keep the back buffer: frames go through a canvas of their own");
        Assert.True(CompareWithDirect(name, scene, directFrames, backBufferKept: true));
    }

    private bool? CompareWithDirect(string name, Scene scene, int directFrames, bool backBufferKept, Func<int>? backBufferAge = null)
    {
        RaylibSession.SkipWithoutDisplay();
        bool? keptAtEnd = null;
        var (kept, direct, canvasFrames) = session.InWindow(() =>
        {
            using var pictures = new FixturePictures();
            var keeping = new RaylibRenderer(pictures.Art, new Log(new CapturingLogSink())) { BackBufferKept = backBufferKept, BackBufferAge = backBufferAge };
            var drawing = new RaylibRenderer(pictures.Art, new Log(new CapturingLogSink())) { KeepsCanvas = false };
            try
            {
                var keptFrames = new ScreenPixels[Frames];
                var directFrames = new ScreenPixels[Frames];
                // One renderer's frames after the other's: the back buffer, where it is the canvas, holds only its own.
                for (int f = 0; f < Frames; f++)
                    keptFrames[f] = Draw(keeping, pictures, scene, f);
                for (int f = 0; f < Frames; f++)
                    directFrames[f] = Draw(drawing, pictures, scene, f);
                Assert.Equal(0, drawing.CanvasFrames);
                keptAtEnd = keeping.BackBufferKept;
                return (keptFrames, directFrames, keeping.CanvasFrames);
            }
            finally
            {
                keeping.Dispose();
                drawing.Dispose();
            }
        });

        // The first frame has nothing to be compared with; every later one goes through the canvas but for those
        // changing most of the window (the third case: all of them).
        Assert.Equal(Frames - 1 - directFrames, canvasFrames);
        for (int f = 0; f < Frames; f++)
        {
            var (x, y, worst) = MostDifferent(kept[f], direct[f]);
            Assert.True(worst <= 2, $"{name}, frame {f}: at ({x}, {y}) {ScreenPixels.Describe(kept[f][x, y])} through the canvas, {ScreenPixels.Describe(direct[f][x, y])} drawn directly");
        }
        return keptAtEnd;
    }

    /// <summary>
    /// A driver that swaps buffers in turn reports an older back buffer than the last frame's: that frame is drawn
    /// whole, and once it keeps happening the canvas is a texture of its own; every frame is still the right one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_back_buffer_older_than_the_last_frame_is_drawn_whole_and_then_given_up_for_a_canvas_of_its_own(string name, Scene scene, int directFrames)
    {
        bool? kept = CompareWithDirect(name, scene, directFrames, backBufferKept: true, backBufferAge: static () => 2);
        Assert.False(kept);
    }

    private static ScreenPixels Draw(RaylibRenderer renderer, FixturePictures pictures, Scene scene, int frame)
    {
        ScreenPixels? drawn = null;
        renderer.FrameDrawn = () => drawn = ScreenPixels.Capture();
        renderer.BeginFrame(View, Sky);
        scene(renderer, pictures, frame);
        renderer.EndFrame();
        return drawn ?? throw new InvalidOperationException("the frame was never said to be drawn");
    }

    /// <summary>Where two frames differ most, and by how much in the channel that differs most.</summary>
    private static (int X, int Y, int Difference) MostDifferent(ScreenPixels a, ScreenPixels b)
    {
        (int X, int Y, int Difference) worst = (0, 0, 0);
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d > worst.Difference)
                    worst = (x, y, d);
            }
        }
        return worst;
    }
}
