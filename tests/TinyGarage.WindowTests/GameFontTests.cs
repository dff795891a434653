/*
 * Compares the characters RaylibRenderer.FontCodepoints lists with the glyphs in the repository's
 * font file and with the characters the texts need. Those come from two places: the source and
 * scene files, scanned as text, and the shipped languages, asked for their strings and number
 * words. The larger checks collect what is missing and assert on the list at the end, so one
 * failure names every gap. They read the repository's src and content folders and draw nothing.
 */
using System.Text.RegularExpressions;
using SkiaSharp;
using TinyGarage.Desktop;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Texts;
using TinyGarage.WindowTests.Game;

namespace TinyGarage.WindowTests;

/// <summary>
/// The font ships with the game, so its words draw the same on every system: every character the renderer bakes
/// is in the font, and every character the game's own texts use is baked (a missing one draws as "?").
/// </summary>
public partial class GameFontTests
{
    /// <summary>
    /// The repository's own font, as against RaylibRenderer.FontPath, which is the one the program
    /// reads.
    /// </summary>
    private static string ShippedFont => RaylibRenderer.FontPathIn(Path.Combine(GameProcess.RepositoryRoot, "content"));

    [Fact]
    public void The_font_ships_in_content_with_its_licence_and_is_the_one_the_program_reads()
    {
        Assert.True(File.Exists(ShippedFont), ShippedFont);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(ShippedFont)!, "LICENSE.txt")));
        // Bytes are compared, not paths, so the program may read a copy but not one that has gone
        // stale.
        Assert.Equal(File.ReadAllBytes(ShippedFont), File.ReadAllBytes(RaylibRenderer.FontPath));
    }

    [Fact]
    public void Every_character_the_renderer_bakes_has_a_glyph_in_the_shipped_font()
    {
        using var typeface = SKTypeface.FromFile(ShippedFont);
        Assert.NotNull(typeface);
        using var font = new SKFont(typeface);

        // Glyph 0 is what a font gives for a character it does not have.
        var missing = RaylibRenderer.FontCodepoints().Where(c => font.GetGlyph(c) == 0).Select(c => $"U+{c:X4}").ToList();

        Assert.Empty(missing);
    }

    [Theory]
    [InlineData('\u2014')] // the banner's and the gate's dash
    [InlineData('\u2013')]
    [InlineData('X')] // the close buttons
    [InlineData('\u00D7')]
    [InlineData('\u2715')]
    public void The_dashes_and_close_crosses_are_baked(char c)
    {
        Assert.Contains(c, RaylibRenderer.FontCodepoints());
    }

    [Fact]
    public void Every_character_in_the_game_s_own_texts_is_baked()
    {
        var baked = RaylibRenderer.FontCodepoints().ToHashSet();
        var unbaked = new List<string>();
        string src = Path.Combine(GameProcess.RepositoryRoot, "src");
        // Generated sources under obj are left out.
        var files = Directory.EnumerateFiles(Path.Combine(src, "TinyGarage.Platform"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(src, "TinyGarage.Game"), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        foreach (string file in files)
        {
            foreach (string line in File.ReadLines(file))
            {
                // Only lines that are wholly a comment are skipped; quoted text in a comment after
                // code is still checked.
                if (line.TrimStart().StartsWith("//", StringComparison.Ordinal))
                    continue;
                foreach (Match literal in StringLiteral().Matches(line))
                {
                    // Characters written as they are, and those written as \uXXXX escapes.
                    var chars = literal.Value.Where(c => c > 126)
                        .Concat(UnicodeEscape().Matches(literal.Value).Select(m => (char)Convert.ToInt32(m.Groups[1].Value, 16)));
                    unbaked.AddRange(chars.Where(c => !baked.Contains(c)).Select(c => $"U+{(int)c:X4} in {Path.GetFileName(file)}"));
                }
            }
        }
        // Scene files are checked whole, so a character above 126 in a key or a YAML comment must
        // be baked too.
        foreach (string scene in Directory.EnumerateFiles(Path.Combine(GameProcess.RepositoryRoot, "content", "scenes"), "*.yaml"))
            unbaked.AddRange(File.ReadAllText(scene).Where(c => c > 126 && !baked.Contains(c)).Select(c => $"U+{(int)c:X4} in {Path.GetFileName(scene)}"));

        // A character used many times in one file is reported once for it.
        Assert.Empty(unbaked.Distinct());
    }

    [Fact]
    public void Every_character_every_language_needs_is_baked_and_drawn_by_the_shipped_font()
    {
        var baked = RaylibRenderer.FontCodepoints().ToHashSet();
        using var typeface = SKTypeface.FromFile(ShippedFont);
        using var font = new SKFont(typeface);
        var lacking = new List<string>();
        foreach (var language in Languages.Shipped.All)
        {
            // Its texts, and every number the grown-up check can write in words (and a good way past them).
            var words = Enum.GetValues<GameText>().Select(t => language[t]).Concat(Enumerable.Range(0, 200).Select(language.InWords));
            // Unlike the scan of the sources, this covers the ASCII characters as well.
            foreach (char c in words.SelectMany(w => w).Distinct())
            {
                // Baking is asked about first, so a character is listed with one cause, even if
                // the font lacks it too.
                if (!baked.Contains(c))
                    lacking.Add($"{language.Tag}: U+{(int)c:X4} '{c}' is not baked");
                else if (font.GetGlyph(c) == 0)
                    lacking.Add($"{language.Tag}: U+{(int)c:X4} '{c}' is not in the font");
            }
        }

        Assert.Empty(lacking);
        // The languages' letters pass the font's check at start-up.
        Assert.True(FontCheck.IsSafe(File.ReadAllBytes(ShippedFont), RaylibRenderer.FontCodepoints(), 96));
    }

    /// <summary>
    /// A backslash is taken together with the character after it, so an escaped quote does not end
    /// the literal: "a\"b" is one match.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex StringLiteral();

    [GeneratedRegex("\\\\u([0-9A-Fa-f]{4})")]
    private static partial Regex UnicodeEscape();
}
