/*
 * Spoils a fresh copy of the shipped font one way per case and expects FontCheck.Check to throw a
 * SceneDataException that names the file and the problem. Table and Record find a font table
 * through the directory at the head of the file, and Set16 and Set32 overwrite big-endian fields
 * in place. Spoilt pairs each case name with a piece of the expected message, and the switch in
 * the test turns that name into byte edits, so the two must be kept in step. The last test checks
 * the untouched font against a wider set of characters.
 */
using System.Buffers.Binary;
using System.Text;
using TinyGarage.Platform.Content;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Content;

/// <summary>
/// The game's font spoiled in the ways that sent the font library reading outside the file (a segmentation fault
/// in the game), each refused by the font check with what is wrong, while the shipped font passes.
/// </summary>
public class FontCheckTests
{
    /// <summary>
    /// Range(32, 95) runs from 32 to 126, the printable ASCII characters, and three more from
    /// beyond ASCII follow.
    /// </summary>
    private static readonly int[] Characters = [.. Enumerable.Range(32, 95), 0xE9, 0x2014, 0x25A0];

    private static byte[] Shipped() => File.ReadAllBytes(Path.Combine(TestGame.ContentRoot, "fonts", "DejaVuSans-Bold.ttf"));

    /// <summary>
    /// Finds a table's place and length from its directory record. The directory follows a 12-byte
    /// header whose table count is at byte 4; each 16-byte record holds the tag, a checksum, the
    /// offset at 8 and the length at 12. The third record is therefore at 12 + 16 * 2 = 44.
    /// </summary>
    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (Encoding.ASCII.GetString(font, record, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
        }
        throw new InvalidOperationException($"no {tag} table");
    }

    /// <summary>
    /// The cast keeps the low 16 bits, so 0xffff also serves to write -1 into a signed field.
    /// </summary>
    private static void Set16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);

    private static void Set32(byte[] font, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), value);

    /// <summary>
    /// Gives the place of the directory record itself, not of the table, so that a case can change
    /// the tag, or the length at 12 bytes in.
    /// </summary>
    private static int Record(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            if (Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                return 12 + 16 * i;
        }
        throw new InvalidOperationException($"no {tag} table");
    }

    /// <summary>
    /// The first string must match a case label in the test's switch letter for letter. A name
    /// without a label leaves the font whole, and the test then fails because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> Spoilt => new()
    {
        { "a table past the end", "table \"glyf\" (bytes" },
        { "a character map past its table", "table \"cmap\" points past its end" },
        { "a glyph placed past the glyph table", "table \"loca\" places glyph" },
        { "a glyph's points past the glyph table", "table \"glyf\" points past its end" },
        { "no metrics", "table \"hhea\" gives no glyph metrics" },
        { "metrics for one glyph, and a short table", "table \"hmtx\" points past its end" },
        { "a glyph made of itself", "the glyph of U+0041 is made of glyphs nested more than 4 deep (or of itself)" },
        { "an unknown glyph index format", "table \"head\" names glyph index format 7" },
        { "a font with no height", "table \"hhea\" gives the font a height of 0" },
        { "a huge glyph", "the glyph of U+0041 would be drawn" },
        { "no glyph table", "the font has no \"glyf\" table" },
        { "PostScript outlines", "the font has PostScript (CFF) outlines" },
        { "contours out of order", "has contours that do not follow each other" },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_font_whose_tables_point_outside_what_they_hold_is_refused(string spoil, string problem)
    {
        byte[] font = Shipped();
        // Here glyph is the index of the letter A and a is where its outline starts in the file.
        // The cases below spoil that letter because it is among the characters checked.
        var (glyph, a) = FontCheck.GlyphOf(font, 'A');
        var glyf = Table(font, "glyf");
        var hhea = Table(font, "hhea");
        switch (spoil)
        {
            case "a table past the end":
                // The length becomes that of the whole file while the table still starts after the
                // directory, so its end falls outside the file.
                Set32(font, Record(font, "glyf") + 12, (uint)font.Length);
                break;
            case "a character map past its table":
                var cmap = Table(font, "cmap");
                // Encoding records start 4 bytes into the table and take 8 each, with the
                // subtable's offset in their last 4. All are pointed at the table's last byte, so
                // it makes no difference which subtable the check picks.
                for (int i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap.Offset + 2)); i++)
                    Set32(font, cmap.Offset + 4 + 8 * i + 4, (uint)cmap.Length - 1);
                break;
            case "a glyph placed past the glyph table":
                var loca = Table(font, "loca");
                // The field at 50 in "head" tells how "loca" stores offsets: 0 means 16-bit values
                // holding half the offset, otherwise 32-bit values holding it whole.
                bool shortLoca = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Table(font, "head").Offset + 50)) == 0;
                // Entry glyph + 1 is where the glyph ends. The largest short value, 0xffff, stands
                // for byte 131070.
                if (shortLoca)
                    Set16(font, loca.Offset + (glyph + 1) * 2, 0xffff);
                else
                    Set32(font, loca.Offset + (glyph + 1) * 4, 0x7fffffff);
                break;
            case "a glyph's points past the glyph table":
                // The glyph moved to the last 12 bytes of its table, where its instructions' length would follow.
                int last = glyf.Length - glyf.Length % 4 - 12;
                font.AsSpan(glyf.Offset + last, 12).Clear();
                // One contour whose last point is number 5: the 10-byte header and the 2-byte end
                // point fill all 12 bytes. The table is then cut off right there, and "loca" is
                // set to agree, so only reading on inside the glyph goes outside.
                Set16(font, glyf.Offset + last, 1);
                Set16(font, glyf.Offset + last + 10, 5);
                Set32(font, Record(font, "glyf") + 12, (uint)(last + 12));
                var locaTable = Table(font, "loca");
                if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Table(font, "head").Offset + 50)) == 0)
                {
                    Set16(font, locaTable.Offset + glyph * 2, last / 2);
                    Set16(font, locaTable.Offset + glyph * 2 + 2, (last + 12) / 2);
                }
                else
                {
                    Set32(font, locaTable.Offset + glyph * 4, (uint)last);
                    Set32(font, locaTable.Offset + glyph * 4 + 4, (uint)(last + 12));
                }
                break;
            case "no metrics":
                Set16(font, hhea.Offset + 34, 0);
                break;
            case "metrics for one glyph, and a short table":
                // One full metric takes 4 bytes and each glyph after it 2, so a table of 6 bytes
                // serves two glyphs and the letter A lies beyond it.
                Set16(font, hhea.Offset + 34, 1);
                Set32(font, Record(font, "hmtx") + 12, 6);
                break;
            case "a glyph made of itself":
                // A contour count of -1 marks a composite glyph. Its one component, with no flag
                // for more to follow, is the glyph itself, so following it would not end.
                Set16(font, a, 0xffff);
                Set16(font, a + 10, 0x0002);
                Set16(font, a + 12, glyph);
                break;
            case "an unknown glyph index format":
                Set16(font, Table(font, "head").Offset + 50, 7);
                break;
            case "a font with no height":
                // Ascender and descender are both cleared, since the height comes from the two
                // together.
                Set16(font, hhea.Offset + 4, 0);
                Set16(font, hhea.Offset + 6, 0);
                break;
            case "a huge glyph":
                // The left edge becomes -32768 and the right edge 32767, a box 65535 units wide.
                // The outline is left as it was, so the refusal has to come from the box.
                Set16(font, a + 2, 0x8000);
                Set16(font, a + 6, 0x7fff);
                break;
            case "no glyph table":
                // Renames the tag in the directory and leaves the data alone. The offsets this
                // test needs were read before the switch, so the lost name does not trouble it.
                Encoding.ASCII.GetBytes("glyg").CopyTo(font, Record(font, "glyf"));
                break;
            case "PostScript outlines":
                Encoding.ASCII.GetBytes("OTTO").CopyTo(font, 0);
                break;
            case "contours out of order":
                // Two contours ending at points 5 and 3: the second would end before the first
                // does.
                Set16(font, a, 2);
                Set16(font, a + 10, 5);
                Set16(font, a + 12, 3);
                break;
        }
        var e = Assert.Throws<SceneDataException>(() => FontCheck.Check(font, "fonts/f.ttf", Characters, 96));
        Assert.StartsWith("fonts/f.ttf: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void The_shipped_font_passes_for_every_character_the_game_draws_well_inside_the_limits()
    {
        // Adds the 96 characters from 160 to 255 and single signs beyond them to printable ASCII,
        // a wider set than the spoiled fonts are checked with.
        int[] drawn = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2019, 0x201C, 0x2026, 0x20AC, 0x2013, 0x2014, 0x2665, 0x2605, 0x2212, 0x2715, 0x2713, 0x2190, 0x2192, 0x25A0];
        FontCheck.Check(Shipped(), "fonts/f.ttf", drawn, 96);
        var (points, depth) = FontCheck.Measure(Shipped(), drawn, 96);
        TestContext.Current.SendDiagnosticMessage($"most outline points {points}, composite depth {depth}");
        // Holding the font to a quarter of the point limit and half of the depth limit makes this
        // fail long before a changed font would be refused in the game. The lower bound of 1 shows
        // that outlines were really measured.
        Assert.InRange(points, 1, FontCheck.MaxGlyphPoints / 4);
        Assert.InRange(depth, 0, FontCheck.MaxCompositeDepth / 2);
    }
}
