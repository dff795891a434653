using System.Numerics;
using Raylib_cs;
using TinyGarage.Platform.Rendering;
using Color = TinyGarage.Platform.Color;

namespace TinyGarage.Desktop;

// Frames drawn through a picture of the window kept between frames. Most frames of a scene change a few pictures
// (a button's pulse, a cloud, a sparkle) and leave the rest as it was: those frames draw again only the parts of
// the canvas that changed and copy it to the window, which costs software rendering one opaque layer instead of
// every layer the scene and its overlays have. A frame's draws are held until it ends, compared with the last
// frame's, and then drawn into the canvas where any differs, or straight to the window when too much changed to
// gain anything.
// Under Mesa's software rasteriser on Linux the window's back buffer is that canvas itself: a frame shown is copied
// from it to the window and it keeps the frame, so changed parts are drawn there and nothing is copied (copying a
// texture over the window costs software rendering more than every changed part of a frame).
public sealed partial class RaylibRenderer
{
    /// <summary>A frame changing more of the window than this share is drawn straight to the window.</summary>
    private const double MostChanged = 0.5;

    /// <summary>How far past its corners a draw can change pixels: filtered and smoothed edges.</summary>
    private const float DrawMargin = 2f;

    private readonly SceneCanvas _canvas = new();
    private readonly DamageArea _changed = new();
    private FrameDraw[] _draws = new FrameDraw[64];
    private int _drawCount;
    private FrameDraw[] _lastDraws = new FrameDraw[64];
    private int _lastDrawCount;
    // The frame's draws are being noted; the ones from this index on are overlays (none yet while below zero).
    private bool _noting;
    private int _overlaysFrom;
    // Held: the frame's draws are drawn only when it ends.
    private bool _holding;
    // Whether this frame and the last can be compared, draw by draw: the same view, background and window, an
    // opaque background, no 3D pass, and every draw noted.
    private bool _comparable;
    private bool _lastComparable;
    private (ScreenView View, Color Background, int Width, int Height) _frameKey;
    private (ScreenView View, Color Background, int Width, int Height) _lastKey;
    // The canvas holds the last frame, drawn from the atlases as they were after this many builds.
    private bool _canvasCurrent;
    private int _canvasBuilds;

    /// <summary>Whether frames are drawn through the kept canvas where that saves drawing (on unless turned off).</summary>
    public bool KeepsCanvas { get; set; } = true;

    /// <summary>How many of the frames drawn so far went through the canvas, drawn again only where they changed.</summary>
    public long CanvasFrames { get; private set; }

    /// <summary>
    /// Whether the window's back buffer still holds the frame last shown when the next one begins, so that it can
    /// be kept as the canvas; found out when the canvas is first wanted, unless set.
    /// </summary>
    internal bool? BackBufferKept { get; set; }

    /// <summary>The back buffer's age as the driver reports it, for tests; null asks the driver (GLX's buffer age).</summary>
    internal Func<int>? BackBufferAge { get; set; }

    /// <summary>Frames in a row whose back buffer did not hold the frame before them, after which the canvas is a texture of its own.</summary>
    private const int StaleBackBuffersToGiveUp = 3;

    private GlxBufferAge? _bufferAge;
    private bool _bufferAgeOpened;
    private int _staleBackBuffers;

    /// <summary>
    /// Whether the back buffer holds the frame shown last: where the driver reports its age, when that is 1 (a
    /// driver that swaps buffers in turn reports more); where it does not, the back buffer is the window's own.
    /// </summary>
    private bool BackBufferHoldsLastFrame()
    {
        if (BackBufferAge is { } age)
            return age() == 1;
        if (!_bufferAgeOpened)
        {
            _bufferAgeOpened = true;
            _bufferAge = GlxBufferAge.TryOpen();
        }
        return _bufferAge is null || _bufferAge.Age() == 1;
    }

    /// <summary>
    /// Mesa's software rasteriser shows a frame on Linux (under X11, as the game's window is) by copying its back
    /// buffer to the window, and leaves the back buffer as it was. Other drivers may swap buffers or drop the
    /// back buffer's pixels, so they get a canvas of their own: zink too, which names the software rasteriser it
    /// runs on but shows frames through a swap chain.
    /// </summary>
    private static bool FindBackBufferKept() =>
        OperatingSystem.IsLinux() && SystemGl.TryLoad() is { } gl && gl.RendererName() is var name
        && WindowDepths.IsSoftwareRasterizer(name) && !name.Contains("zink", StringComparison.OrdinalIgnoreCase);

    private void BeginNoting(in ScreenView view, Color background)
    {
        _drawCount = 0;
        _overlaysFrom = -1;
        _noting = true;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        _frameKey = (view, background, width, height);
        // A window whose pixels are not its size in points (a high-density screen) keeps drawing directly.
        _comparable = KeepsCanvas && background.A >= 1f && RenderScale == 1f && width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight();
        _holding = _comparable && _lastComparable && _frameKey == _lastKey;
    }

    /// <summary>Notes a draw of the frame; true when it is held, to be drawn when the frame ends.</summary>
    private bool Hold(in FrameDraw draw)
    {
        if (_drawCount == _draws.Length)
            Array.Resize(ref _draws, _draws.Length * 2);
        _draws[_drawCount] = draw;
        _draws[_drawCount].Overlay = _overlaysFrom >= 0;
        _drawCount++;
        return _holding;
    }

    /// <summary>
    /// Stops noting draws; what was held is drawn now, through the canvas when the frame ends. A frame not noted
    /// whole (the 3D pass, or a flush in the middle) cannot be compared with the next one.
    /// </summary>
    private void EndNoting(bool throughCanvas)
    {
        if (!_noting)
            return;
        _noting = false;
        _comparable &= throughCanvas;
        bool held = _holding;
        _holding = false;
        if (held && throughCanvas && DrawThroughCanvas())
            return;
        _canvasCurrent = false;
        if (held)
            DrawHeldToWindow();
    }

    /// <summary>After the frame: its draws are the ones the next frame is compared with.</summary>
    private void KeepFrameDraws()
    {
        (_draws, _lastDraws) = (_lastDraws, _draws);
        _lastDrawCount = _drawCount;
        _drawCount = 0;
        _lastComparable = _comparable;
        _lastKey = _frameKey;
    }

    /// <summary>A frame that did not end (an error while drawing it) is compared with nothing.</summary>
    private void ForgetLastFrame()
    {
        _noting = false;
        _holding = false;
        _lastComparable = false;
        _canvasCurrent = false;
    }

    /// <summary>The held draws, as they would have been drawn when they came: the bars first, the overlays' clipping where they begin.</summary>
    private void DrawHeldToWindow()
    {
        // The bars come with the background, before the first draw.
        _barsPending = _letterboxed && _clearPending;
        for (int i = 0; i < _drawCount; i++)
        {
            if (i == _overlaysFrom)
                StartOverlays();
            DrawNoted(_draws[i]);
        }
        if (_overlaysFrom == _drawCount)
            StartOverlays();
    }

    /// <summary>
    /// Draws the held frame into the canvas where it differs from the last one, and copies the canvas to the
    /// window; false, having drawn nothing, when the frame is better drawn straight to the window.
    /// </summary>
    private bool DrawThroughCanvas()
    {
        var (width, height) = (_frameKey.Width, _frameKey.Height);
        var window = new PixelRect(0, 0, width, height);
        if (window.IsEmpty)
            return false;
        // An atlas redrawn on a worker thread was uploaded when a picture of it was first asked for, as its draw
        // was noted: no picture changes between here and the copy.
        FindChanged(window);
        bool kept = BackBufferKept ??= FindBackBufferKept();
        if (kept)
        {
            if (BackBufferHoldsLastFrame())
            {
                _staleBackBuffers = 0;
            }
            else
            {
                // Not the last frame under this one: drawn whole this time, and given up on when it keeps happening.
                _canvasCurrent = false;
                if (++_staleBackBuffers >= StaleBackBuffersToGiveUp)
                {
                    BackBufferKept = kept = false;
                    _log.Info("The window's back buffer does not keep its frames: the canvas is a texture of its own.");
                }
            }
        }
        if (_changed.Area >= MostChanged * window.Area || !(kept || _canvas.Ensure(width, height)))
            return false;
        if (!_canvasCurrent || _atlases.BuildCount != _canvasBuilds)
        {
            _changed.Clear(window);
            _changed.Add(window);
        }
        if (_changed.Count > 0)
            DrawChangedIntoCanvas(kept);
        if (!kept)
            CopyCanvas(window);
        else
            EndCanvasFrame(window);
        _canvasCurrent = true;
        _canvasBuilds = _atlases.BuildCount;
        CanvasFrames++;
        return true;
    }

    /// <summary>
    /// Where this frame's draws differ from the last frame's: draw by draw when there are as many; otherwise
    /// (a picture shown or hidden) everything between the draws both frames begin and end with alike.
    /// </summary>
    private void FindChanged(in PixelRect window)
    {
        _changed.Clear(window);
        if (_drawCount == _lastDrawCount)
        {
            for (int i = 0; i < _drawCount; i++)
            {
                if (_draws[i].SameAs(_lastDraws[i]))
                    continue;
                _changed.Add(_draws[i].Bounds);
                _changed.Add(_lastDraws[i].Bounds);
            }
            return;
        }
        int shorter = Math.Min(_drawCount, _lastDrawCount), first = 0, last = 0;
        while (first < shorter && _draws[first].SameAs(_lastDraws[first]))
            first++;
        while (last < shorter - first && _draws[_drawCount - 1 - last].SameAs(_lastDraws[_lastDrawCount - 1 - last]))
            last++;
        for (int i = first; i < _drawCount - last; i++)
            _changed.Add(_draws[i].Bounds);
        for (int i = first; i < _lastDrawCount - last; i++)
            _changed.Add(_lastDraws[i].Bounds);
    }

    /// <summary>
    /// Draws every changed rectangle of the canvas again as the window would have had it: black outside the
    /// viewport, then the background and the scene's draws that touch it, clipped to the viewport, then the
    /// overlays', clipped to the frame.
    /// </summary>
    private void DrawChangedIntoCanvas(bool intoBackBuffer)
    {
        var clip = _clip;
        var fill = _fill;
        bool letterboxed = _letterboxed;
        var viewport = new PixelRect(fill.X, fill.Y, fill.X + fill.Width, fill.Y + fill.Height);
        var (fx, fy, fw, fh) = RoundedPixels(_view.Frame);
        var frame = new PixelRect(fx, fy, fx + fw, fy + fh);
        Raylib.EndScissorMode();
        if (!intoBackBuffer)
            Raylib.BeginTextureMode(_canvas.Target);
        // The canvas has no bars to keep: a clear is limited to the rectangle by the clipping.
        _letterboxed = false;
        for (int r = 0; r < _changed.Count; r++)
        {
            var rect = _changed[r];
            var scene = rect.Within(viewport);
            ClearBlackAround(rect, scene);
            // Outside the viewport (the banner's strip) there is no background to fill under the overlays.
            _fillPending = _clearPending = !scene.IsEmpty;
            if (!scene.IsEmpty)
            {
                _clip = _fill = (scene.Left, scene.Top, scene.Width, scene.Height);
                Raylib.BeginScissorMode(scene.Left, scene.Top, scene.Width, scene.Height);
                DrawNotedWithin(scene, 0, _overlaysFrom < 0 ? _drawCount : _overlaysFrom);
                FillBackground();
                Raylib.EndScissorMode();
            }
            var over = rect.Within(frame);
            if (_overlaysFrom >= 0 && !over.IsEmpty)
            {
                _clip = (over.Left, over.Top, over.Width, over.Height);
                Raylib.BeginScissorMode(over.Left, over.Top, over.Width, over.Height);
                DrawNotedWithin(over, _overlaysFrom, _drawCount);
                Raylib.EndScissorMode();
            }
        }
        UseTextureOnly(false);
        if (intoBackBuffer)
            Rlgl.DrawRenderBatchActive();
        else
            Raylib.EndTextureMode();
        _clip = clip;
        _fill = fill;
        _letterboxed = letterboxed;
    }

    /// <summary>Clears a rectangle black where it is outside the part of it given (the bars and the banner's strip).</summary>
    private static void ClearBlackAround(in PixelRect rect, in PixelRect inside)
    {
        if (inside.IsEmpty)
        {
            ClearBlack(rect.Left, rect.Top, rect.Width, rect.Height);
            return;
        }
        ClearBlack(rect.Left, rect.Top, rect.Width, inside.Top - rect.Top);
        ClearBlack(rect.Left, inside.Bottom, rect.Width, rect.Bottom - inside.Bottom);
        ClearBlack(rect.Left, inside.Top, inside.Left - rect.Left, inside.Height);
        ClearBlack(inside.Right, inside.Top, rect.Right - inside.Right, inside.Height);
    }

    /// <summary>The noted draws from one index up to another that touch a rectangle, in their order.</summary>
    private void DrawNotedWithin(in PixelRect within, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (within.Overlaps(_draws[i].Bounds))
                DrawNoted(_draws[i]);
        }
    }

    private void DrawNoted(in FrameDraw draw)
    {
        switch (draw.Kind)
        {
            case FrameDrawKind.Sprite:
                DrawSpriteNow(draw.Sprite);
                break;
            case FrameDrawKind.Particle:
                DrawParticleNow(draw.Particle);
                break;
            case FrameDrawKind.Rect:
                DrawRectNow(draw.At, draw.Size, draw.Color, draw.Number);
                break;
            default:
                DrawTextNow(draw.Text!, draw.At, draw.Number, draw.Color, draw.Align);
                break;
        }
    }

    /// <summary>
    /// The canvas over the whole window, texel for pixel, with blending off: the window then holds what drawing
    /// the frame there would have given. The canvas is drawn into upside down (texture rows go up), so its rows
    /// are read from the bottom.
    /// </summary>
    private void CopyCanvas(in PixelRect window)
    {
        float w = _canvas.Width, h = _canvas.Height;
        float l = window.Left, t = window.Top, r = window.Right, b = window.Bottom;
        _clip = (window.Left, window.Top, window.Width, window.Height);
        Raylib.EndScissorMode();
        // Not one of the frame's draws: it is neither counted as one nor as a change of texture between them.
        Rlgl.DisableColorBlend();
        StartShape(_canvas.Target.Texture.Id, Raylib_cs.Color.White);
        Corner(l / w, 1f - t / h, new Vector2(l, t));
        Corner(l / w, 1f - b / h, new Vector2(l, b));
        Corner(r / w, 1f - b / h, new Vector2(r, b));
        Corner(r / w, 1f - t / h, new Vector2(r, t));
        EndPicture();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _pixels += window.Area;
        _fillPending = false;
        _clearPending = false;
    }

    /// <summary>The back buffer kept as the canvas holds the frame now: only the clipping is left as a copy leaves it.</summary>
    private void EndCanvasFrame(in PixelRect window)
    {
        _clip = (window.Left, window.Top, window.Width, window.Height);
        Raylib.EndScissorMode();
        _fillPending = false;
        _clearPending = false;
    }

    private PixelRect WindowRect => new(0, 0, _frameKey.Width, _frameKey.Height);

    /// <summary>Where a sprite's picture can change pixels: the part of it that shows, or nothing without its atlas.</summary>
    private PixelRect SpriteBounds(in SpriteDraw sprite)
    {
        if (!TryPartDraw(sprite, out var draw, out var region))
            return default;
        float l = 0, t = 0, r = 1, b = 1;
        if (!region.Opaque)
            (l, t, r, b) = (region.DrawnLeft, region.DrawnTop, region.DrawnRight, region.DrawnBottom);
        return Around(draw.Screen(l, t), draw.Screen(r, t), draw.Screen(l, b), draw.Screen(r, b));
    }

    /// <summary>
    /// Where a particle can change pixels, however it is turned: within the circle through its corners. Nothing
    /// when its picture has no atlas (asking for the atlas uploads one redrawn meanwhile, before the frames are
    /// compared).
    /// </summary>
    private PixelRect ParticleBounds(in ParticleDraw particle)
    {
        if (particle.Picture is { } picture && (_view.PixelsPerUnit <= 0 || _atlases.Get(picture, ArtPixelsPerUnit) is null))
            return default;
        var reach = new Vector2(ParticleHalfSize(particle).Length());
        return ScreenBounds(particle.Position - reach, particle.Position + reach);
    }

    /// <summary>Half a particle's width and height: its size is its picture's longer side, the other follows the picture.</summary>
    private static Vector2 ParticleHalfSize(in ParticleDraw particle)
    {
        if (particle.Picture is not { } picture)
            return new Vector2(particle.Size / 2f);
        float longer = MathF.Max(picture.Size.X, picture.Size.Y);
        return longer > 0 ? picture.Size / longer * (particle.Size / 2f) : Vector2.Zero;
    }

    private PixelRect RectBounds(Vector2 center, Vector2 size) => ScreenBounds(center - size / 2f, center + size / 2f);

    /// <summary>Where a text's lines go, as they are drawn, with room for the parts of glyphs that stand out.</summary>
    private PixelRect TextBounds(string text, Vector2 position, float height, TextAlign align)
    {
        var layout = LayOut(text, position, height);
        if (!(layout.FontSize >= 1))
            return default;
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            if (!layout.TryLine(i, align, out float x, out float width))
                continue;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }
        return left > right ? default : PixelRect.Around(left, layout.Top, right, layout.Top + layout.Lines.Length * layout.FontSize, DrawMargin + layout.FontSize / 4f, WindowRect);
    }

    /// <summary>The window pixels between two world points, with the draw margin.</summary>
    private PixelRect ScreenBounds(Vector2 a, Vector2 b)
    {
        Vector2 sa = _view.WorldToScreen(a), sb = _view.WorldToScreen(b);
        return Around(sa, sb, sa, sb);
    }

    /// <summary>The window pixels around four screen points (a draw's corners), with the draw margin.</summary>
    private PixelRect Around(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => PixelRect.Around(
        MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)),
        DrawMargin, WindowRect);
}
