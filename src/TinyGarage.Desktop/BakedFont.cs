using Raylib_cs;
using TinyGarage.Platform.Content;

namespace TinyGarage.Desktop;

/// <summary>
/// A font's glyphs drawn and packed into one picture: the part of raylib's LoadFontEx that needs no graphics
/// context, so that it runs on a worker thread while the window opens and the first frame only uploads the
/// picture. Glyphs, spacing and picture are LoadFontEx's own. The glyphs' separate small pictures, which raylib
/// keeps for drawing text into images, are left out: the game draws text from the texture alone.
/// </summary>
internal sealed unsafe class BakedFont : IDisposable
{
    /// <summary>Texels left around each glyph in the picture, as LoadFontEx leaves them.</summary>
    public const int Padding = 4;

    private readonly int _count;
    private readonly int _size;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _picture;

    private BakedFont(GlyphInfo* glyphs, Rectangle* recs, Image picture, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _picture = picture;
        _count = count;
        _size = size;
    }

    /// <summary>The picture's size in texels.</summary>
    public (int Width, int Height) PictureSize => (_picture.Width, _picture.Height);

    /// <summary>
    /// The glyphs of a TrueType or OpenType file at a size in pixels, or null when the file cannot be read or is
    /// not a font raylib can draw.
    /// </summary>
    public static BakedFont? Bake(string path, int size, int[] codepoints)
    {
        byte[]? data;
        try
        {
            data = OptionalContent.Read(path, "fonts", Platform.Content.FontCheck.MaxFileBytes, "font");
        }
        catch (Platform.Content.SceneDataException)
        {
            return null;
        }
        return data is null ? null : Bake(data, size, codepoints);
    }

    /// <summary>The same over a font file's bytes, read already.</summary>
    public static BakedFont? Bake(byte[] data, int size, int[] codepoints)
    {
        if (codepoints.Length == 0 || size < 1 || !FontCheck.IsSafe(data, codepoints, size))
            return null;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, size, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null)
                return null;
            Rectangle* recs = null;
            var picture = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            var baked = new BakedFont(glyphs, recs, picture, codepoints.Length, size);
            if (recs == null || picture.Data == null)
            {
                baked.Dispose();
                return null;
            }
            return baked;
        }
    }

    /// <summary>
    /// Uploads the picture (on the thread that draws) and hands the glyphs over: the font returned owns them and
    /// goes with UnloadFont. Once only.
    /// </summary>
    public Font Upload()
    {
        if (_glyphs == null)
            throw new InvalidOperationException("The baked font was uploaded or disposed already.");
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_picture),
        };
        Raylib.UnloadImage(_picture);
        _picture = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs != null)
            Raylib.UnloadFontData(_glyphs, _count);
        if (_recs != null)
            Raylib.MemFree(_recs);
        if (_picture.Data != null)
            Raylib.UnloadImage(_picture);
        _glyphs = null;
        _recs = null;
        _picture = default;
    }
}
