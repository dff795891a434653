/*
 * Compares a font baked by BakedFont with the one raylib loads itself, and checks that damaged
 * files give no font. The comparison bakes on a pool thread, then enters the session's window,
 * where Compare uploads the result, loads the same file through LoadFontEx and returns a list of
 * differences. The damage tests open no window: they put a cut or altered file in a fixture folder
 * and ask both FontCheck and BakedFont about it.
 */
using Raylib_cs;
using TinyGarage.Desktop;
using TinyGarage.Platform.Content;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests;

/// <summary>
/// The font's glyphs are drawn on a worker thread and only uploaded by the first frame: what that gives must be
/// the font raylib's own LoadFontEx makes of the same file, and a file that is no font must give none.
/// </summary>
[Collection(RaylibCollection.Name)]
public class BakedFontWindowTests(RaylibSession session)
{
    [Fact]
    public async Task The_font_baked_off_the_render_thread_is_the_one_LoadFontEx_makes_glyph_for_glyph_and_texel_for_texel()
    {
        // The skips come first, so a machine without a display or the font reports a skip and not
        // a failure.
        RaylibSession.SkipWithoutDisplay();
        if (!File.Exists(RaylibRenderer.FontPath))
            Assert.Skip($"The text font is not installed ({RaylibRenderer.FontPath}).");
        int[] codepoints = RaylibRenderer.FontCodepoints();
        const int size = 96;
        // Baked where the game bakes it: on a thread with no graphics context.
        var baked = await Task.Run(() => BakedFont.Bake(RaylibRenderer.FontPath, size, codepoints));
        Assert.NotNull(baked);

        var differences = session.InWindow(() => Compare(baked, size, codepoints));

        Assert.Empty(differences);
    }

    private static unsafe List<string> Compare(BakedFont baked, int size, int[] codepoints)
    {
        var ours = baked.Upload();
        var theirs = Raylib.LoadFontEx(RaylibRenderer.FontPath, size, codepoints, codepoints.Length);
        try
        {
            // Differences in glyphs and texels are gathered rather than asserted one by one, so a
            // failure names each glyph that is off.
            var found = new List<string>();
            Assert.True(Raylib.IsFontValid(ours));
            // The loop below indexes both fonts' native arrays by one count and without bounds
            // checks, so the counts must be shown equal first.
            Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
            for (int i = 0; i < ours.GlyphCount; i++)
            {
                GlyphInfo a = ours.Glyphs[i], b = theirs.Glyphs[i];
                if ((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX) != (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX))
                    found.Add($"glyph {i} (U+{b.Value:X4})");
                if (!ours.Recs[i].Equals(theirs.Recs[i]))
                    found.Add($"place of glyph {i} (U+{b.Value:X4})");
            }
            // The textures are read back from the graphics side, so the upload is compared too and
            // not just the baked pixels.
            var mine = Raylib.LoadImageFromTexture(ours.Texture);
            var raylibs = Raylib.LoadImageFromTexture(theirs.Texture);
            try
            {
                // Equal size and format make one byte length right for both images, which the
                // spans below rely on.
                Assert.Equal((raylibs.Width, raylibs.Height, raylibs.Format), (mine.Width, mine.Height, mine.Format));
                int bytes = Raylib.GetPixelDataSize(mine.Width, mine.Height, mine.Format);
                if (!new ReadOnlySpan<byte>(mine.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(raylibs.Data, bytes)))
                    found.Add("the texture's texels");
            }
            finally
            {
                // This runs even when an assertion above throws; the garbage collector does not
                // free raylib's native memory.
                Raylib.UnloadImage(mine);
                Raylib.UnloadImage(raylibs);
            }
            return found;
        }
        finally
        {
            Raylib.UnloadFont(ours);
            Raylib.UnloadFont(theirs);
        }
    }

    /// <summary>
    /// Files that are no font, or not all of one: each would send raylib's reader past the end of the file, so
    /// none may reach it.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("a picture")]
    [InlineData("the header alone")]
    [InlineData("cut in its table directory")]
    [InlineData("cut in half")]
    [InlineData("a font collection")]
    public void A_file_that_is_no_whole_font_bakes_none(string kind)
    {
        byte[] font = File.ReadAllBytes(ShippedFont);
        // The cuts follow the font file's layout: a 12-byte header, then table records of 16 bytes
        // each. Cutting at 40 keeps the header, one record and 12 bytes of the second. The
        // collection case swaps just the first four bytes for the collection tag.
        byte[]? content = kind switch
        {
            "missing" => null,
            "empty" => [],
            "a picture" => System.Text.Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"/>"),
            "the header alone" => font[..12],
            "cut in its table directory" => font[..40],
            "cut in half" => font[..(font.Length / 2)],
            "a font collection" => [.. "ttcf"u8, .. font[4..]],
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        using var folder = new FixtureFolder();
        string path = Path.Combine(folder.Root, "font.ttf");
        if (content is not null)
            File.WriteAllBytes(path, content);

        // The missing kind has no bytes to check, so for it Bake alone is asked, with a path that
        // has no file.
        Assert.False(content is not null && FontCheck.IsSafe(content, RaylibRenderer.FontCodepoints(), 96));
        using var baked = BakedFont.Bake(path, 96, RaylibRenderer.FontCodepoints());
        Assert.Null(baked);
    }

    /// <summary>
    /// There is no assertion: the test passes when Check returns without throwing.
    /// </summary>
    [Fact]
    public void The_shipped_font_passes_the_font_check() =>
        FontCheck.Check(File.ReadAllBytes(ShippedFont), "fonts/font.ttf", RaylibRenderer.FontCodepoints(), 96);

    private static string ShippedFont => RaylibRenderer.FontPathIn(Path.Combine(Game.GameProcess.RepositoryRoot, "content"));
}
