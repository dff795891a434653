using System.Numerics;
using Raylib_cs;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Rendering;
using Color = TinyGarage.Platform.Color;

namespace TinyGarage.Desktop;

/// <summary>
/// Draws the engine's frames with raylib: SVG pictures from per-collection atlases as textured quads, soft dots,
/// rounded panels, text and the 3D pass, all clipped to the letterboxed 16:9 viewport. Needs an open window.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>The font the game's words are drawn with; it ships in content/fonts with its licence.</summary>
    public const string FontFile = "DejaVuSans-Bold.ttf";

    /// <summary>The font beside the running program (content/fonts), where the game and the tests keep it.</summary>
    public static string FontPath { get; } = FontPathIn(GameFolders.Content);

    /// <summary>U+25A0, the black square: its glyph is the solid patch rectangles are drawn from.</summary>
    private const int SolidSquare = 0x25A0;

    /// <summary>Glyph size the font is baked at; text is mostly drawn smaller, which keeps edges smooth.</summary>
    private const int FontBaseSize = 96;

    private const int DotTextureSize = 64;

    private readonly Log _log;
    private readonly string _fontPath;
    private readonly AtlasCache _atlases;
    private readonly RaylibDrawList3D _drawList3D;
    private readonly HeapTrimmer _heapTrimmer = new();
    private Font _font;
    private bool _fontLoaded;
    private bool _ownsFont;
    private Texture2D _dot;
    private uint _shapesTexture;
    private ScreenView _view;
    private bool _inFrame;
    private uint _lastTexture;
    private int _textureSwitches;
    private int _drawCalls;
    private double _pixels;

    /// <summary>A renderer for these pictures; its words use the font file given, or the one beside the program.</summary>
    public RaylibRenderer(ArtLibrary art, Log log, string? fontPath = null)
    {
        _log = log;
        _fontPath = fontPath ?? FontPath;
        // The font file is read here, on the thread that makes the renderer: one that is not a plain file in the
        // content folder, or cannot be read, refuses the start like any other content file (a missing one falls
        // back to raylib's own font, with a warning).
        byte[]? font = OptionalContent.Read(_fontPath, "fonts", FontCheck.MaxFileBytes, "font");
        _fontBaking = font is null ? Task.FromResult<BakedFont?>(null) : Task.Run(() => BakedFont.Bake(font, FontBaseSize, FontCodepoints()));
        _atlases = new AtlasCache(art, log);
        _drawList3D = new RaylibDrawList3D(this);
    }

    public static string FontPathIn(string contentRoot) => Path.Combine(contentRoot, "fonts", FontFile);

    /// <summary>
    /// Checks the font as the font library will read it, at start-up beside the other content: a missing font costs
    /// the game its own letters (and says so when it draws), a broken one stops the start.
    /// </summary>
    public static void CheckFont(string contentRoot)
    {
        // Through the content gate; a missing font falls back to raylib's own (with a warning), it does not stop the start.
        if (OptionalContent.Read(FontPathIn(contentRoot), "fonts", FontCheck.MaxFileBytes, "font") is { } font)
            FontCheck.Check(font, "fonts/" + FontFile, FontCodepoints(), FontBaseSize);
    }

    /// <summary>How often consecutive draws of the last frame used a different texture (each one splits raylib's batch).</summary>
    public int TextureSwitchesLastFrame { get; private set; }

    /// <summary>Draw requests of the last frame: sprites, particles, rectangles, text lines and 3D primitives.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Screen pixels covered by the last frame's pictures, dots, panels, background and copies of the kept canvas, inside the clipping, overlaps counted as often as drawn.</summary>
    public double PixelsDrawnLastFrame { get; private set; }

    /// <summary>The same for the frame being drawn, so far.</summary>
    internal double PixelsDrawnSoFar => _pixels;

    /// <summary>Atlases built or rebuilt so far.</summary>
    public int AtlasBuilds => _atlases.BuildCount;

    /// <summary>
    /// Called at the end of every frame once all of it is drawn, before it is shown: to read it back or time it.
    /// (A frame's draws may be held until its end, so what is on the back buffer before EndFrame is not the frame.)
    /// </summary>
    public Action? FrameDrawn { get; set; }

    /// <summary>Set by EndFrame: the host polls window events through raylib's EndDrawing, so it needs to know one happened.</summary>
    internal bool PresentedSinceLastCheck { get; set; }

    internal ScreenView View => _view;

    /// <summary>Whether 3D frames share clears of the window's depths, as under a software rasteriser (known once the 3D pass has drawn).</summary>
    internal bool DepthsShared => _drawList3D.DepthsShared;

    /// <summary>
    /// The window's pixels per point, read as each frame begins: 1 where the window is counted in pixels (Linux,
    /// Windows), 2 on a Retina screen, where raylib draws in points and its framebuffer has twice as many pixels
    /// each way. The pictures are rasterised at the framebuffer's pixels and the 3D pass's viewport is set in
    /// them; raylib's own clipping scales the points itself. Everything else stays in points, as the pointer is.
    /// </summary>
    internal float RenderScale { get; private set; } = 1f;

    /// <summary>A scale used instead of the window's (tests: a Retina screen's arithmetic where there is none).</summary>
    internal float? RenderScaleOverride { get; set; }

    /// <summary>The window's pixels per point, from its framebuffer's width and its width in points.</summary>
    internal static float RenderScaleOf(int renderWidth, int screenWidth) =>
        renderWidth > 0 && screenWidth > 0 ? (float)renderWidth / screenWidth : 1f;

    /// <summary>The pictures' pixels per world unit: the view's points per unit in the framebuffer's pixels.</summary>
    internal float ArtPixelsPerUnit => _view.PixelsPerUnit * RenderScale;

    /// <summary>Frames begun so far: the 3D pass tells a new frame by it.</summary>
    internal long FrameNumber { get; private set; }

    public void BeginFrame(in ScreenView view, Color background)
    {
        EnsureResources();
        if (_inFrame)
            ForgetLastFrame();
        _view = view;
        _inFrame = true;
        FrameNumber++;
        _lastTexture = 0;
        _textureSwitches = 0;
        _drawCalls = 0;
        _pixels = 0;

        Raylib.BeginDrawing();
        RenderScale = RenderScaleOverride ?? RenderScaleOf(Raylib.GetRenderWidth(), Raylib.GetScreenWidth());
        var (x, y, w, h) = ViewportPixels(view);
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        _fill = (x, y, w, h);
        _fillColor = RaylibColors.ToRaylib(background);
        _fillPending = true;
        _letterboxed = !(x == 0 && y == 0 && w >= windowWidth && h >= windowHeight);
        // The background is counted where it stays in sight, as if filled around the first opaque picture drawn
        // over it, when the viewport is letterboxed or the background shows through.
        _countBackground = _letterboxed || background.A < 1f;
        BeginNoting(view, background);
        if (background.A >= 1f)
        {
            // An opaque background is cleared when the first draw comes, and not at all when that draw is an
            // opaque backdrop over the viewport: a clear, of the colours and of the depths, costs software
            // rendering about as much as drawing a picture over the whole window. Only the bars around a
            // letterboxed viewport are cleared black now (a clear limited to a rectangle costs a filled
            // rectangle, and the bars are small).
            _clearPending = true;
            // A frame drawn through the kept canvas gets its bars with it. One drawn to the window gets them with
            // its clear, which clears the whole window and then the bars, or before the first opaque backdrop:
            // a clear limited to a rectangle is drawn like one, so the bars are cleared once a frame.
            _barsPending = _letterboxed && !_holding;
        }
        else
        {
            // The bars around the viewport are black; the viewport's own background is filled when the first draw
            // comes, and only where that draw does not cover it with opaque pixels (a scene's backdrop usually
            // covers all of it: filling underneath would shade every pixel twice).
            _clearPending = false;
            _barsPending = false;
            ClearColours(Raylib_cs.Color.Black);
        }
        _clip = (x, y, w, h);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private static void ClearBars(int x, int y, int w, int h, int windowWidth, int windowHeight)
    {
        ClearBlack(0, 0, windowWidth, y);
        ClearBlack(0, y + h, windowWidth, windowHeight - y - h);
        ClearBlack(0, y, x, h);
        ClearBlack(x + w, y, windowWidth - x - w, h);
    }

    /// <summary>
    /// The clear put off at the start of the frame: the whole window cleared to the background, then the bars
    /// around a letterboxed viewport black again.
    /// </summary>
    private void ClearNow()
    {
        _clearPending = false;
        if (!_letterboxed)
        {
            // The clipping rectangle is the whole window, so this is a clear of the whole window.
            ClearColours(_fillColor);
            return;
        }
        Raylib.EndScissorMode();
        ClearColours(_fillColor);
        ClearBarsNow();
    }

    /// <summary>Clears the bars around a letterboxed viewport black, if this frame has not yet.</summary>
    private void ClearPendingBars()
    {
        if (_barsPending)
            ClearBarsNow();
    }

    /// <summary>Clears the bars around a letterboxed viewport black; the clipping stays as it was.</summary>
    private void ClearBarsNow()
    {
        _barsPending = false;
        var (x, y, w, h) = _fill;
        ClearBars(x, y, w, h, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginScissorMode(_clip.X, _clip.Y, _clip.Width, _clip.Height);
    }

    private static void ClearBlack(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        Raylib.BeginScissorMode(x, y, width, height);
        ClearColours(Raylib_cs.Color.Black);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Clears the colours inside the clipping and leaves the depths, which only the 3D pass uses and clears for
    /// itself (see <see cref="WindowDepths"/>): raylib's clear takes both, unless depth writes are off.
    /// </summary>
    private static void ClearColours(Raylib_cs.Color color)
    {
        Rlgl.DisableDepthMask();
        Raylib.ClearBackground(color);
        Rlgl.EnableDepthMask();
    }

    private bool _clearPending;
    // The bars around a letterboxed viewport are still to be cleared black in this frame.
    private bool _barsPending;
    private bool _letterboxed;
    private bool _countBackground;
    private (int X, int Y, int Width, int Height) _fill;
    private (int X, int Y, int Width, int Height) _clip;
    private Raylib_cs.Color _fillColor;
    private bool _fillPending;

    /// <summary>Puts everything asked for so far in this frame on the back buffer, the background included (for reading it back).</summary>
    internal void FlushDrawing()
    {
        if (!_inFrame)
            return;
        // What is drawn from here on is drawn at once, and this frame is not one to compare the next with.
        EndNoting(throughCanvas: false);
        FillBackground();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Fills the viewport's background now, if that is still to be done.</summary>
    private void FillBackground()
    {
        if (!_fillPending)
            return;
        _fillPending = false;
        if (_clearPending)
        {
            ClearNow();
            if (_countBackground)
                _pixels += (double)_fill.Width * _fill.Height;
            return;
        }
        FillStrip(_fill.X, _fill.Y, _fill.Width, _fill.Height);
    }

    /// <summary>
    /// Fills the viewport's background around a rectangle of window pixels that the next draw covers with opaque
    /// pixels: the strips above, below, left and right of it.
    /// </summary>
    private void FillBackgroundAround(int left, int top, int right, int bottom)
    {
        var (x, y, w, h) = _fill;
        left = Math.Max(left, x);
        top = Math.Max(top, y);
        right = Math.Min(right, x + w);
        bottom = Math.Min(bottom, y + h);
        if (right <= left || bottom <= top)
        {
            FillBackground();
            return;
        }
        _fillPending = false;
        if (_clearPending && (double)(right - left) * (bottom - top) < 0.875 * w * h)
        {
            // Much of the viewport left to the background: one clear is cheaper than rectangles filled around.
            ClearNow();
            if (_countBackground)
                _pixels += (double)w * h - (double)(right - left) * (bottom - top);
            return;
        }
        _clearPending = false;
        ClearPendingBars();
        FillStrip(x, y, w, top - y);
        FillStrip(x, bottom, w, y + h - bottom);
        FillStrip(x, top, left - x, bottom - top);
        FillStrip(right, top, x + w - right, bottom - top);
    }

    private void FillStrip(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        UseTextureOnly(false);
        Raylib.DrawRectangle(x, y, width, height, _fillColor);
        if (_countBackground)
            _pixels += (double)width * height;
    }

    /// <summary>
    /// Where an opaque picture drawn upright between these window corners is certainly opaque, in whole pixels:
    /// its edge, where it is smoothed, left out with the texels a filtered sample there reaches.
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom) OpaqueInside(Vector2 topLeft, Vector2 bottomRight, AtlasRegion region)
    {
        float left = MathF.Min(topLeft.X, bottomRight.X), right = MathF.Max(topLeft.X, bottomRight.X);
        float top = MathF.Min(topLeft.Y, bottomRight.Y), bottom = MathF.Max(topLeft.Y, bottomRight.Y);
        const float inset = SvgRasterizer.OpaqueMargin + 2;
        float insetX = inset * (right - left) / MathF.Max(region.Width, 1e-3f);
        float insetY = inset * (bottom - top) / MathF.Max(region.Height, 1e-3f);
        return ((int)MathF.Ceiling(left + insetX), (int)MathF.Ceiling(top + insetY), (int)MathF.Floor(right - insetX), (int)MathF.Floor(bottom - insetY));
    }

    public void BeginOverlays()
    {
        if (!_inFrame)
            return;
        if (_noting && _overlaysFrom < 0)
            _overlaysFrom = _drawCount;
        // Held, the overlays' clipping begins when their draws are drawn.
        if (!_holding)
            StartOverlays();
    }

    private void StartOverlays()
    {
        FillBackground();
        var (x, y, w, h) = RoundedPixels(_view.Frame);
        _clip = (x, y, w, h);
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode(x, y, w, h);
    }

    public void DrawSprite(in SpriteDraw sprite)
    {
        if (!_inFrame || (_noting && Hold(FrameDraw.Of(sprite, SpriteBounds(sprite)))))
            return;
        DrawSpriteNow(sprite);
    }

    private void DrawSpriteNow(in SpriteDraw sprite)
    {
        if (!TryPartDraw(sprite, out var draw, out var region))
            return;
        var tint = draw.Tint;
        if (region.Opaque && tint.A == 255)
        {
            // The picture's corners: top-left, bottom-left, bottom-right, top-right (mirrored when flipped).
            Vector2 stl = draw.Screen(0, 0), sbl = draw.Screen(0, 1), sbr = draw.Screen(1, 1), str = draw.Screen(1, 0);
            float u0 = draw.U(0), v0 = draw.V(0), u1 = draw.U(1), v1 = draw.V(1);
            bool upright = MathF.Abs(stl.X - sbl.X) < 1e-3f && MathF.Abs(str.X - sbr.X) < 1e-3f && MathF.Abs(stl.Y - str.Y) < 1e-3f && MathF.Abs(sbl.Y - sbr.Y) < 1e-3f;
            if (upright)
            {
                var (left, top, right, bottom) = OpaqueInside(stl, sbr, region);
                if (_fillPending)
                    FillBackgroundAround(left, top, right, bottom);
                DrawOpaque(draw.TextureId, tint, stl, sbr, u0, v0, u1, v1, left, top, right, bottom);
                return;
            }
            FillBackground();
            DrawQuad(draw.TextureId, tint, stl, sbl, sbr, str, u0, v0, u1, v1);
            return;
        }
        FillBackground();
        // Only the part of the picture that a filtered sample can see anything of: its transparent margins would
        // be shaded pixel by pixel for nothing. Where its corners are empty too (a round picture), they are cut
        // off and the part drawn as an octagon.
        float dl = region.DrawnLeft, dt = region.DrawnTop, dr = region.DrawnRight, db = region.DrawnBottom;
        float w = MathF.Max(region.Width, 1e-3f), h = MathF.Max(region.Height, 1e-3f);
        if (MathF.Max(MathF.Max(region.CutTopLeft, region.CutTopRight), MathF.Max(region.CutBottomLeft, region.CutBottomRight)) < MinCornerCut)
        {
            DrawQuad(draw.TextureId, tint, draw.Screen(dl, dt), draw.Screen(dl, db), draw.Screen(dr, db), draw.Screen(dr, dt),
                draw.U(dl), draw.V(dt), draw.U(dr), draw.V(db));
            return;
        }
        // The octagon's corners clockwise from the top edge, as shares of the picture from its top-left corner.
        Span<Vector2> corners =
        [
            new(dl + region.CutTopLeft / w, dt), new(dr - region.CutTopRight / w, dt),
            new(dr, dt + region.CutTopRight / h), new(dr, db - region.CutBottomRight / h),
            new(dr - region.CutBottomRight / w, db), new(dl + region.CutBottomLeft / w, db),
            new(dl, db - region.CutBottomLeft / h), new(dl, dt + region.CutTopLeft / h),
        ];
        DrawFan(draw, new Vector2((dl + dr) / 2f, (dt + db) / 2f), corners);
    }

    /// <summary>Where a sprite's picture goes on the screen and in its atlas; false when it has none to be drawn from.</summary>
    private bool TryPartDraw(in SpriteDraw sprite, out PartDraw draw, out AtlasRegion region)
    {
        draw = default;
        region = default;
        float ppu = ArtPixelsPerUnit;
        var picture = sprite.Picture;
        var atlas = ppu > 0 ? _atlases.Get(picture, ppu) : null;
        if (atlas is null)
            return false;
        region = atlas.Region(picture.Index);
        var texture = atlas.Page(region.Page);
        var (tu0, tv0, tu1, tv1) = TexCoords(texture, region);
        draw = new PartDraw(texture.Id, RaylibColors.ToRaylib(sprite.Tint), sprite.WorldTransform, _view, picture.Size, sprite.FlipX, tu0, tv0, tu1 - tu0, tv1 - tv0);
        return true;
    }

    /// <summary>Corner cuts under this many texels are not worth the octagon's extra corners.</summary>
    private const float MinCornerCut = 4f;

    /// <summary>Where the shares of a picture (from its top-left corner, y down) go on the screen and in its atlas.</summary>
    private readonly struct PartDraw(uint textureId, Raylib_cs.Color tint, Matrix3x2 transform, ScreenView view, Vector2 size, bool flipX, float u0, float v0, float du, float dv)
    {
        public uint TextureId { get; } = textureId;

        public Raylib_cs.Color Tint { get; } = tint;

        /// <summary>A mirrored picture has its right edge on the left: the place mirrors, the texture does not.</summary>
        public Vector2 Screen(float across, float down) =>
            view.WorldToScreen(Vector2.Transform(new Vector2(-size.X / 2f + (flipX ? 1f - across : across) * size.X, size.Y / 2f - down * size.Y), transform));

        public float U(float across) => u0 + across * du;

        public float V(float down) => v0 + down * dv;
    }

    /// <summary>
    /// A convex part of a picture as a fan of quads around a point inside it, each made of the point and three
    /// corners in a row; neighbouring quads share their edges, so every pixel inside is shaded once.
    /// </summary>
    private void DrawFan(in PartDraw draw, Vector2 centre, ReadOnlySpan<Vector2> corners)
    {
        Span<Vector2> screen = stackalloc Vector2[corners.Length];
        for (int i = 0; i < corners.Length; i++)
            screen[i] = draw.Screen(corners[i].X, corners[i].Y);
        if (!BeginPicture(draw.TextureId, draw.Tint, screen, out bool reverse))
            return;
        var middle = draw.Screen(centre.X, centre.Y);
        for (int i = 0; i + 1 < corners.Length; i += 2)
        {
            int a = i, b = i + 1, c = (i + 2) % corners.Length;
            if (reverse)
                (a, c) = (c, a);
            FanCorner(draw, centre, middle);
            FanCorner(draw, corners[a], screen[a]);
            FanCorner(draw, corners[b], screen[b]);
            FanCorner(draw, corners[c], screen[c]);
        }
        EndPicture();
    }

    private static void FanCorner(in PartDraw draw, Vector2 share, Vector2 at)
    {
        Rlgl.TexCoord2f(draw.U(share.X), draw.V(share.Y));
        Rlgl.Vertex2f(at.X, at.Y);
    }

    /// <summary>
    /// An opaque picture drawn upright between two window corners: where it is certainly opaque (the whole pixels
    /// given) with blending off, which is what blending an opaque texel over anything gives; its smoothed edge
    /// around that as usual.
    /// </summary>
    private void DrawOpaque(uint textureId, Raylib_cs.Color tint, Vector2 tl, Vector2 br, float u0, float v0, float u1, float v1, int left, int top, int right, int bottom)
    {
        float l = MathF.Min(tl.X, br.X), r = MathF.Max(tl.X, br.X), t = MathF.Min(tl.Y, br.Y), b = MathF.Max(tl.Y, br.Y);
        left = Math.Max(left, _clip.X);
        top = Math.Max(top, _clip.Y);
        right = Math.Min(right, _clip.X + _clip.Width);
        bottom = Math.Min(bottom, _clip.Y + _clip.Height);
        if (right - left < 16 || bottom - top < 16)
        {
            Part(l, t, r, b);
            return;
        }
        // The edge: the strips above and below the inside, then left and right of it.
        Part(l, t, r, top);
        Part(l, bottom, r, b);
        Part(l, top, left, bottom);
        Part(right, top, r, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Part(left, top, right, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        void Part(float x0, float y0, float x1, float y1)
        {
            if (x1 - x0 <= 0 || y1 - y0 <= 0)
                return;
            // Texture coordinates where the whole picture would have them at these points.
            float sa = (x0 - tl.X) / (br.X - tl.X), sb = (x1 - tl.X) / (br.X - tl.X);
            float ta = (y0 - tl.Y) / (br.Y - tl.Y), tb = (y1 - tl.Y) / (br.Y - tl.Y);
            float ua = u0 + sa * (u1 - u0), ub = u0 + sb * (u1 - u0), va = v0 + ta * (v1 - v0), vb = v0 + tb * (v1 - v0);
            DrawQuad(textureId, tint, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), ua, va, ub, vb);
        }
    }

    /// <summary>
    /// Reads the texture and nothing else: untinted pictures are drawn with it. It gives what raylib's own shader
    /// gives for a white tint (the texel times one, twice), and software rendering shades a picture with it in
    /// about two thirds of the time.
    /// </summary>
    private const string TextureOnlyShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private Shader _textureOnly;
    private bool _textureOnlyOn;

    /// <summary>
    /// Switches between the texture-only shader and raylib's own, flushing what was drawn with the other. Every
    /// draw through raylib's own calls (rectangles, text, the 3D pass) asks for raylib's shader first.
    /// </summary>
    private void UseTextureOnly(bool on)
    {
        on &= _textureOnly.Id != 0;
        if (on == _textureOnlyOn)
            return;
        if (on)
            Raylib.BeginShaderMode(_textureOnly);
        else
            Raylib.EndShaderMode();
        _textureOnlyOn = on;
    }

    public void DrawParticle(in ParticleDraw particle)
    {
        if (!_inFrame || (_noting && Hold(FrameDraw.Of(particle, ParticleBounds(particle)))))
            return;
        DrawParticleNow(particle);
    }

    private void DrawParticleNow(in ParticleDraw particle)
    {
        if (_view.PixelsPerUnit <= 0)
            return;
        FillBackground();
        Texture2D texture;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        Vector2 half;
        if (particle.Picture is { } picture)
        {
            var atlas = _atlases.Get(picture, ArtPixelsPerUnit);
            if (atlas is null)
                return;
            var region = atlas.Region(picture.Index);
            texture = atlas.Page(region.Page);
            (u0, v0, u1, v1) = TexCoords(texture, region);
        }
        else
        {
            texture = _dot;
        }
        half = ParticleHalfSize(particle);

        var m = Matrix3x2.CreateRotation(particle.RotationDegrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(particle.Position);
        DrawQuad(texture.Id, RaylibColors.ToRaylib(particle.Tint),
            _view.WorldToScreen(Vector2.Transform(new Vector2(-half.X, half.Y), m)),
            _view.WorldToScreen(Vector2.Transform(new Vector2(-half.X, -half.Y), m)),
            _view.WorldToScreen(Vector2.Transform(new Vector2(half.X, -half.Y), m)),
            _view.WorldToScreen(Vector2.Transform(new Vector2(half.X, half.Y), m)),
            u0, v0, u1, v1);
    }

    public void DrawRect(Vector2 center, Vector2 size, Color color, float cornerRadius = 0)
    {
        if (!_inFrame || (_noting && Hold(FrameDraw.OfRect(center, size, color, cornerRadius, RectBounds(center, size)))))
            return;
        DrawRectNow(center, size, color, cornerRadius);
    }

    private void DrawRectNow(Vector2 center, Vector2 size, Color color, float cornerRadius)
    {
        FillBackground();
        Vector2 a = _view.WorldToScreen(center - size / 2f);
        Vector2 b = _view.WorldToScreen(center + size / 2f);
        var rect = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        UseTextureOnly(false);
        NoteTexture(_shapesTexture != 0 ? _shapesTexture : Rlgl.GetTextureIdDefault());
        _drawCalls++;
        _pixels += Math.Max(0f, MathF.Min(rect.X + rect.Width, _clip.X + _clip.Width) - MathF.Max(rect.X, _clip.X))
            * Math.Max(0f, MathF.Min(rect.Y + rect.Height, _clip.Y + _clip.Height) - MathF.Max(rect.Y, _clip.Y));
        var c = RaylibColors.ToRaylib(color);
        float radius = cornerRadius * _view.PixelsPerUnit;
        float shorter = MathF.Min(rect.Width, rect.Height);
        // How round a corner looks depends on the pixels it covers, not on the points.
        float pixelRadius = radius * RenderScale;
        if (pixelRadius <= 0.5f)
        {
            Raylib.DrawRectangleRec(rect, c);
        }
        else
        {
            float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
            int segments = Math.Clamp((int)(pixelRadius / 2f), 6, 32);
            Raylib.DrawRectangleRounded(rect, roundness, segments, c);
        }
    }

    public void DrawText(string text, Vector2 position, float height, Color color, TextAlign align = TextAlign.Center)
    {
        if (!_inFrame || string.IsNullOrEmpty(text))
            return;
        if (_noting && Hold(FrameDraw.OfText(text, position, height, color, align, TextBounds(text, position, height, align))))
            return;
        DrawTextNow(text, position, height, color, align);
    }

    private void DrawTextNow(string text, Vector2 position, float height, Color color, TextAlign align)
    {
        FillBackground();
        var layout = LayOut(text, position, height);
        if (layout.FontSize < 1)
            return;
        UseTextureOnly(false);
        NoteTexture(_font.Texture.Id);
        var c = RaylibColors.ToRaylib(color);
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            if (!layout.TryLine(i, align, out float x, out _))
                continue;
            Raylib.DrawTextEx(_font, layout.Lines[i], new Vector2(x, layout.Top + i * layout.FontSize), layout.FontSize, layout.Spacing, c);
            _drawCalls++;
        }
    }

    private TextLayout LayOut(string text, Vector2 position, float height)
    {
        float fontSize = height * _view.PixelsPerUnit;
        string[] lines = LinesOf(text);
        Vector2 anchor = _view.WorldToScreen(position);
        return new TextLayout(_font, lines, fontSize, anchor.X, anchor.Y - lines.Length * fontSize / 2f);
    }

    /// <summary>A text's lines as they are drawn: centred on the anchor's height, each placed along it by the alignment.</summary>
    private readonly struct TextLayout(Font font, string[] lines, float fontSize, float anchorX, float top)
    {
        public string[] Lines { get; } = lines;

        public float FontSize { get; } = fontSize;

        public float Spacing => FontSize / 48f;

        public float Top { get; } = top;

        /// <summary>Where a line starts and how wide it is; false for an empty line, which is not drawn.</summary>
        public bool TryLine(int i, TextAlign align, out float left, out float width)
        {
            left = width = 0;
            if (Lines[i].Length == 0)
                return false;
            width = Raylib.MeasureTextEx(font, Lines[i], FontSize, Spacing).X;
            left = align switch
            {
                TextAlign.Left => anchorX,
                TextAlign.Right => anchorX - width,
                _ => anchorX - width / 2f,
            };
            return true;
        }
    }

    /// <summary>
    /// A text's lines, split once and kept: the same labels are drawn every frame, and splitting them anew
    /// would allocate every frame. Texts that change (a countdown) add a few entries; the cache starts over when
    /// it grows large.
    /// </summary>
    private string[] LinesOf(string text)
    {
        if (_lines.TryGetValue(text, out var lines))
            return lines;
        if (_lines.Count >= MaxCachedTexts)
            _lines.Clear();
        lines = text.Split('\n');
        _lines[text] = lines;
        return lines;
    }

    private const int MaxCachedTexts = 256;
    private readonly Dictionary<string, string[]> _lines = new(StringComparer.Ordinal);

    public void Draw3D(I3DScene scene)
    {
        if (!_inFrame)
            return;
        // The world is drawn with depths, which the kept canvas has none of: such frames are drawn directly.
        EndNoting(throughCanvas: false);
        FillBackground();
        UseTextureOnly(false);
        _drawList3D.Begin(_view);
        try
        {
            scene.Draw(_drawList3D);
        }
        finally
        {
            _drawList3D.End();
        }
    }

    public void EndFrame()
    {
        if (!_inFrame)
            return;
        EndNoting(throughCanvas: true);
        FillBackground();
        UseTextureOnly(false);
        if (FrameDrawn is { } drawn)
        {
            Rlgl.DrawRenderBatchActive();
            drawn();
        }
        _inFrame = false;
        Raylib.EndScissorMode();
        TextureSwitchesLastFrame = _textureSwitches;
        DrawCallsLastFrame = _drawCalls;
        PixelsDrawnLastFrame = _pixels;
        Raylib.EndDrawing();
        PresentedSinceLastCheck = true;
        KeepFrameDraws();
        _atlases.AfterFrame();
        _heapTrimmer.AfterFrame();
    }

    /// <summary>
    /// Starts drawing every picture collection ahead on worker threads, for a view of that many pixels per unit;
    /// the ones named first before the rest.
    /// </summary>
    public void PrepareAtlases(float pixelsPerUnit, IReadOnlyCollection<string>? first = null) => _atlases.Prepare(pixelsPerUnit, first);

    /// <summary>Waits for atlas rebuilds under way on worker threads; they are uploaded on the next draw.</summary>
    public void WaitForAtlasRebuilds() => _atlases.WaitForPending();

    public void Dispose()
    {
        _canvas.Dispose();
        ForgetLastFrame();
        _atlases.Dispose();
        _drawList3D.Dispose();
        if (_dot.Id != 0)
            Raylib.UnloadTexture(_dot);
        _dot = default;
        if (_textureOnly.Id != 0)
            Raylib.UnloadShader(_textureOnly);
        _textureOnly = default;
        _textureOnlyTried = false;
        _textureOnlyOn = false;
        RestoreDefaultShapes();
        if (_ownsFont)
            Raylib.UnloadFont(_font);
        _fontLoaded = false;
        _ownsFont = false;
        // Glyphs baked for a renderer that never drew: freed when they are done.
        _fontBaking?.ContinueWith(static t => t.Result?.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        _fontBaking = null;
    }

    /// <summary>The viewport rounded to whole pixels; background, scissor and the 3D viewport all use the same one.</summary>
    internal static (int X, int Y, int Width, int Height) ViewportPixels(in ScreenView view) => RoundedPixels(view.Viewport);

    private static (int X, int Y, int Width, int Height) RoundedPixels((float X, float Y, float Width, float Height) vp)
    {
        int x = (int)MathF.Round(vp.X), y = (int)MathF.Round(vp.Y);
        return (x, y, (int)MathF.Round(vp.X + vp.Width) - x, (int)MathF.Round(vp.Y + vp.Height) - y);
    }

    internal Texture2D DotTexture => _dot;

    internal TextureAtlas? AtlasFor(ArtPicture picture) => _atlases.Get(picture, ArtPixelsPerUnit);

    internal void CountDraw() => _drawCalls++;

    /// <summary>Counts a texture change; called before every draw with the texture it uses.</summary>
    internal void NoteTexture(uint id)
    {
        if (_lastTexture != 0 && id != _lastTexture)
            _textureSwitches++;
        _lastTexture = id;
    }

    internal static (float U0, float V0, float U1, float V1) TexCoords(Texture2D texture, AtlasRegion region) =>
        (region.X / texture.Width, region.Y / texture.Height, (region.X + region.Width) / texture.Width, (region.Y + region.Height) / texture.Height);

    /// <summary>
    /// One textured quad through rlgl, corners in screen pixels in the order top-left, bottom-left, bottom-right,
    /// top-right of the picture. Mirrored transforms reverse the winding; the corners are then sent the other way
    /// round so back-face culling never drops a flipped sprite.
    /// </summary>
    private void DrawQuad(uint textureId, Raylib_cs.Color tint, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1)
    {
        if (!BeginPicture(textureId, tint, [tl, bl, br, tr], out bool reverse))
            return;
        if (!reverse)
        {
            Corner(u0, v0, tl);
            Corner(u0, v1, bl);
            Corner(u1, v1, br);
            Corner(u1, v0, tr);
        }
        else
        {
            Corner(u1, v0, tr);
            Corner(u1, v1, br);
            Corner(u0, v1, bl);
            Corner(u0, v0, tl);
        }
        EndPicture();
    }

    /// <summary>
    /// Starts a textured convex shape with these screen corners in order, unless it cannot show (clear tint, or
    /// wholly outside the clipping rectangle: a cloud drifting in from beyond the edge). Counts it, picks the
    /// shader for its tint and says whether its corners must be sent the other way round: rlgl keeps facing the
    /// order the upright picture's corners come in, and a mirroring transform reverses it, so back-face culling
    /// would drop a flipped sprite.
    /// </summary>
    private bool BeginPicture(uint textureId, Raylib_cs.Color tint, ReadOnlySpan<Vector2> corners, out bool reverse)
    {
        reverse = false;
        if (tint.A == 0)
            return false;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, area = 0;
        for (int i = 0; i < corners.Length; i++)
        {
            minX = MathF.Min(minX, corners[i].X);
            maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y);
            maxY = MathF.Max(maxY, corners[i].Y);
            area += Cross(corners[i], corners[(i + 1) % corners.Length]);
        }
        if (maxX <= _clip.X || minX >= _clip.X + _clip.Width || maxY <= _clip.Y || minY >= _clip.Y + _clip.Height)
            return false;
        NoteTexture(textureId);
        _drawCalls++;
        // Counted where it is shaded: a picture reaching past the clipping (a cloud drifting in) only in part.
        bool inside = minX >= _clip.X && maxX <= _clip.X + _clip.Width && minY >= _clip.Y && maxY <= _clip.Y + _clip.Height;
        _pixels += inside ? MathF.Abs(area) / 2f : ClippedArea.Of(corners, _clip.X, _clip.Y, _clip.X + _clip.Width, _clip.Y + _clip.Height);
        reverse = area > 0;
        StartShape(textureId, tint);
        return true;
    }

    /// <summary>Starts quads from a texture in one tint, with the shader for that tint.</summary>
    private void StartShape(uint textureId, Raylib_cs.Color tint)
    {
        UseTextureOnly(tint is { R: 255, G: 255, B: 255, A: 255 });
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
    }

    private static void EndPicture()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float u, float v, Vector2 p)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void EnsureResources()
    {
        if (!_fontLoaded)
        {
            _fontLoaded = true;
            if (TakeBakedFont() is { } baked)
            {
                _font = baked.Upload();
                _ownsFont = Raylib.IsFontValid(_font);
                if (!_ownsFont)
                    Raylib.UnloadFont(_font);
            }
            if (_ownsFont)
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                DrawShapesFromFont();
            }
            else
            {
                _log.Warning($"Font {_fontPath} is missing or not a font; text uses raylib's built-in font.");
                _font = Raylib.GetFontDefault();
            }
        }
        if (_dot.Id == 0)
            _dot = MakeDotTexture();
        if (!_textureOnlyTried)
        {
            _textureOnlyTried = true;
            _textureOnly = FragmentShader.TryLoad(TextureOnlyShader) ?? default;
        }
    }

    private bool _textureOnlyTried;

    // The font's glyphs are drawn on a worker thread from the start, while the window opens and the first
    // pictures are drawn; the first frame only uploads them.
    private Task<BakedFont?>? _fontBaking;

    private static Task<BakedFont?> BakeFont(string path) =>
        Task.Run(() => BakedFont.Bake(path, FontBaseSize, FontCodepoints()));

    private BakedFont? TakeBakedFont()
    {
        var baking = _fontBaking ?? BakeFont(_fontPath);
        _fontBaking = null;
        try
        {
            return baking.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            _log.Warning($"Font {_fontPath} could not be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// Rectangles are drawn from the inside of the font's black-square glyph, a solid white patch of the font's own
    /// texture, so shapes and the text around them share raylib's batch: an ad's panels, labels and buttons cost
    /// no texture switch between their shapes and their words.
    /// </summary>
    private unsafe void DrawShapesFromFont()
    {
        int index = Raylib.GetGlyphIndex(_font, SolidSquare);
        if (_font.Glyphs[index].Value != SolidSquare)
            return;
        var glyph = _font.Recs[index];
        if (glyph.Width < 8 || glyph.Height < 8)
            return;
        // A small patch at the glyph's centre: every texel that filtering can reach from it is solid.
        Raylib.SetShapesTexture(_font.Texture, new Rectangle(glyph.X + glyph.Width / 2 - 1, glyph.Y + glyph.Height / 2 - 1, 2, 2));
        _shapesTexture = _font.Texture.Id;
    }

    /// <summary>Gives raylib back its own 1x1 white shapes texture (before the font's texture goes).</summary>
    private void RestoreDefaultShapes()
    {
        if (_shapesTexture == 0)
            return;
        _shapesTexture = 0;
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
    }

    /// <summary>
    /// Printable ASCII and Latin-1 plus the typographic marks and symbols the game's words use (dashes, quotes, the
    /// minus, the close crosses, ticks, arrows), and the letters of the grown-up texts' languages: Latin Extended-A
    /// (Polish, Turkish and the rest of Europe's Latin alphabets), Greek with its accents, and Cyrillic (Russian and
    /// Ukrainian).
    /// </summary>
    internal static int[] FontCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        for (int c = 0x100; c < 0x180; c++)
            list.Add(c);
        list.AddRange([0x386, 0x388, 0x389, 0x38A, 0x38C]);
        for (int c = 0x38E; c <= 0x3CE; c++)
        {
            if (c != 0x3A2)
                list.Add(c);
        }
        for (int c = 0x400; c < 0x460; c++)
            list.Add(c);
        list.AddRange([0x490, 0x491, 0x2BC]);
        list.AddRange([0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2026, 0x20AC, 0x2013, 0x2014, 0x2022, 0x2665, 0x2605, 0x2212, 0x2715, 0x2716, 0x2713, 0x2714, 0x2190, 0x2192, SolidSquare]);
        return list.ToArray();
    }

    /// <summary>
    /// A white disc whose alpha falls smoothly to the rim. The colour stays white everywhere, so the faded edge
    /// never darkens when tinted or filtered.
    /// </summary>
    private static unsafe Texture2D MakeDotTexture()
    {
        byte[] pixels = new byte[DotTextureSize * DotTextureSize * 4];
        float centre = (DotTextureSize - 1) / 2f;
        for (int y = 0; y < DotTextureSize; y++)
        {
            for (int x = 0; x < DotTextureSize; x++)
            {
                float dx = (x - centre) / (DotTextureSize / 2f), dy = (y - centre) / (DotTextureSize / 2f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float t = Math.Clamp(1f - r, 0f, 1f);
                float alpha = t * t * (3f - 2f * t);
                int i = (y * DotTextureSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = DotTextureSize, Height = DotTextureSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
