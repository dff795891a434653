namespace TinyGarage.Platform.Content;

/// <summary>
/// Checks the game's font before the font library reads it. That library (the one raylib draws text with) trusts
/// every offset in the file: a table directory inside the file is not enough, as the tables point on into each
/// other (the character map to its subtable, the glyph index to the glyph's outline, a composite glyph to its
/// parts, the metrics to their rows). So the check walks the file as the library does for each character the game
/// draws (the same tables, the same offsets, the same order), with every read held inside its table, and refuses
/// the font where any read would leave it, where a composite glyph refers to itself or nests too deep, where a
/// glyph's outline is malformed or would be drawn huge, and where the outlines are not TrueType ones at all.
/// </summary>
public static class FontCheck
{
    /// <summary>Largest font file; the game's own is about 700 KB.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Deepest nesting of composite glyphs (a glyph made of glyphs made of …); the game's font nests 1 deep.</summary>
    public const int MaxCompositeDepth = 4;

    /// <summary>Most outline points a glyph comes to with all its parts; the busiest the game draws has 78.</summary>
    public const int MaxGlyphPoints = 5_000;

    /// <summary>Largest side of a glyph drawn at the baking size, in multiples of that size.</summary>
    public const int MaxGlyphSizeInEms = 2;

    /// <summary>Reads and checks the font at <paramref name="path"/>; <paramref name="display"/> names it in messages.</summary>
    public static void Read(string path, string display, IReadOnlyList<int> codepoints, int pixelSize) =>
        Check(ContentFiles.Read(path, display, MaxFileBytes, "font"), display, codepoints, pixelSize);

    /// <summary>Checks a font's bytes for drawing those characters at that many pixels high.</summary>
    public static void Check(byte[] data, string display, IReadOnlyList<int> codepoints, int pixelSize)
    {
        try
        {
            new FontWalk(data, pixelSize).Characters(codepoints);
        }
        catch (FontFault fault)
        {
            throw new SceneDataException(display, 0, null, null, fault.Message);
        }
    }

    /// <summary>Whether a font's bytes pass <see cref="Check"/>.</summary>
    public static bool IsSafe(byte[] data, IReadOnlyList<int> codepoints, int pixelSize)
    {
        try
        {
            new FontWalk(data, pixelSize).Characters(codepoints);
            return true;
        }
        catch (FontFault)
        {
            return false;
        }
    }

    /// <summary>The most outline points and the deepest composite nesting among the glyphs of those characters (for setting the limits).</summary>
    internal static (int Points, int Depth) Measure(byte[] data, IReadOnlyList<int> codepoints, int pixelSize)
    {
        var walk = new FontWalk(data, pixelSize);
        walk.Characters(codepoints);
        return (walk.MostPoints, walk.DeepestPart);
    }

    /// <summary>Where the outline of a character's glyph starts in the file, and the table offsets (for spoiling a font in tests).</summary>
    internal static (int Glyph, int Offset) GlyphOf(byte[] data, int codepoint)
    {
        var walk = new FontWalk(data, 96);
        int glyph = walk.GlyphIndexOf(codepoint);
        return (glyph, walk.GlyphOffsetOf(glyph));
    }
}
