/*
 * Pairs named ways of spoiling a picture, the icon or the font with the text the game must then
 * report, using the Content record from BadFiles. Picture cases build markup, some with generators
 * of long reference chains or multiplying copies, and write it whole into the content folder. Font
 * cases instead read the real font, find a table's directory record, change a few bytes in memory
 * and save the result. The expected texts hold exact totals that follow from the generated markup,
 * so changing a generator means working out its totals again.
 */
using System.Buffers.Binary;
using System.Text;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// Bad pictures, the icon and the font by class, each made in place over a copy of the real content, with a piece
/// of the one message the game must give for it: every form a link can take (animation included, and style
/// text split by comments, CDATA sections and character references), everything a picture expands to, units,
/// and font tables that point outside what they hold.
/// </summary>
internal static class BadPictures
{
    private const string Svg = "xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"100\" height=\"100\"";

    /// <summary>
    /// Written by the picture cases and also joined into many expected texts, so the path on disk
    /// and the path in the message stay the same.
    /// </summary>
    private const string Bad = "art/menu/bad.svg";

    /// <summary>
    /// Several expected numbers can be worked out from the markup. The long path has 4 + 5,000 * 10
    /// = 50,004 characters and counts once in defs and once for each of 100 uses: 101 * 50,004 =
    /// 5,050,404. At 96 units an inch, 300cm is 300 / 2.54 * 96 = 11338.6. The two big pictures
    /// each keep within 10000 a side, so only their joint area can be refused. Entries use the
    /// indexer, so a repeated name silently replaces the earlier case.
    /// </summary>
    public static readonly Dictionary<string, (Action<BadFiles.Content> Make, string Expected)> All = new()
    {
        // Animation writes attributes as the picture is drawn: a link among them.
        ["svg set writing a link"] = (c => Picture(c, $"<use id=\"u\" href=\"#r\"><set attributeName=\"href\" to=\"{c.Url}#a\"/></use><rect id=\"r\" width=\"9\" height=\"9\"/>"),
            Bad + ":1: element \"set\" is refused: a picture does not animate"),
        ["svg animate with values"] = (c => Picture(c, $"<rect width=\"9\" height=\"9\"><animate attributeName=\"fill\" values=\"url({c.Url}#g);red\" dur=\"1s\"/></rect>"),
            "element \"animate\" is refused: a picture does not animate"),
        ["svg animate from a file"] = (c => Picture(c, $"<use href=\"#r\"><animate attributeName=\"xlink:href\" from=\"#r\" to=\"file://{c.OutsideFile}\" dur=\"1s\"/></use><rect id=\"r\"/>"),
            "element \"animate\" is refused"),
        ["svg animateTransform by"] = (c => Picture(c, "<rect width=\"9\" height=\"9\"><animateTransform attributeName=\"transform\" type=\"scale\" by=\"100000\" dur=\"1s\"/></rect>"),
            "element \"animateTransform\" is refused"),
        ["svg animateMotion along another file"] = (c => Picture(c, $"<rect width=\"9\" height=\"9\"><animateMotion dur=\"1s\"><mpath href=\"{c.Url}#p\"/></animateMotion></rect>"),
            "element \"animateMotion\" is refused"),

        // Style text in pieces: the drawing library joins them, and so does the check.
        ["svg font-face split by a comment"] = (c => Picture(c, $"<style>@font<!-- -->-face {{ font-family: x; src: url({c.Url}); }}</style>"), Bad + ":1: element \"style\" is not allowed in a picture"),
        ["svg font-face split by CDATA"] = (c => Picture(c, $"<style><![CDATA[@font]]>-face {{ src: url(<![CDATA[file://{c.OutsideFile}]]>) }}</style>"), "element \"style\" is not allowed in a picture"),
        ["svg style attribute joined from references"] = (c => Picture(c, $"<rect width=\"9\" height=\"9\" style=\"fill: u&#114;l({c.Url}#g)\"/>"),
            "element \"rect\" attribute \"style\" (\"fill: url(http://127.0.0.1:"),
        ["svg text split by a comment"] = (c => Picture(c, "<g>a<!-- -->b</g>"), "element \"g\" holds text, which a picture may not"),
        ["svg text element"] = (c => Picture(c, "<text font-family=\"x\">a</text>"), "element \"text\" is not allowed in a picture"),
        ["svg script"] = (c => Picture(c, $"<script href=\"{c.Url}\"/>"), "element \"script\" is not allowed in a picture"),
        ["svg foreign element"] = (c => Picture(c, "<x:image xmlns:x=\"http://www.w3.org/1999/xlink\"/>"), "element \"x:image\" is not an SVG element; a picture holds SVG elements only"),
        ["svg foreign namespace"] = (c => Picture(c, "<g xmlns:x=\"http://example.com/x\" x:href=\"http://127.0.0.1:1/\"/>"), "element \"g\" declares namespace \"http://example.com/x\""),

        // The icon is a picture like the art.
        ["icon image from http"] = (c => Write(c, "icon/tinygarage.svg", $"<svg {Svg}><image href=\"{c.Url}\" width=\"10\" height=\"10\"/></svg>"), "icon/tinygarage.svg:1: element \"image\" is not allowed in a picture"),
        ["icon use from a file"] = (c => Write(c, "icon/tinygarage.svg", $"<svg {Svg}><use href=\"file://{c.OutsideFile}#a\"/></svg>"), "icon/tinygarage.svg:1: element \"use\" attribute \"href\""),
        ["icon with 10^10 copies"] = (c => Write(c, "icon/tinygarage.svg", $"<svg {Svg}>{Copies(10)}</svg>"), "icon/tinygarage.svg: the picture comes to 46913580235 elements"),

        // What a picture comes to once drawn.
        ["svg chain of 3000 uses"] = (c => Picture(c, Chain(3000)), "element \"use\" starts a chain of references more than 16 long"),
        ["svg 10^6 copies"] = (c => Picture(c, Copies(6)), Bad + ": the picture comes to 4691351 elements once its references are followed; a picture may draw at most 20000"),
        ["svg 10^10 copies"] = (c => Picture(c, Copies(10)), Bad + ": the picture comes to 46913580235 elements"),
        ["svg long path used many times"] = (c => Picture(c, "<defs><path id=\"p\" d=\"M0 0" + string.Concat(Enumerable.Repeat(" L1 1 L2 0", 5_000)) + "\"/></defs>" + string.Concat(Enumerable.Repeat("<use href=\"#p\"/>", 100))),
            Bad + ": the picture's outlines come to 5050404 characters of path data once its references are followed; a picture may draw at most 500000"),
        ["svg use of itself"] = (c => Picture(c, "<g id=\"a\"><use href=\"#a\"/></g>"), "element \"use\" refers back to itself (through \"#a\")"),
        ["svg filter"] = (c => Picture(c, "<filter id=\"f\"><feGaussianBlur stdDeviation=\"1000\"/></filter><rect width=\"9\" height=\"9\" filter=\"url(#f)\"/>"), "element \"filter\" is not allowed in a picture"),
        ["svg fine dashes"] = (c => Picture(c, "<path d=\"M0 0 L10000 10000\" stroke=\"#000\" stroke-dasharray=\"0.001\"/>"), "attribute \"stroke-dasharray\" (\"0.001\") is not \"none\" or dash lengths of at least 1 user unit"),
        ["svg pictures too big together"] = (c => { Sized(c, "art/menu/big1.svg", "10000", "6000"); Sized(c, "art/menu/big2.svg", "10000", "6000"); },
            "art: the pictures up to art/menu/big2.svg cover"),

        // Units in the size.
        ["svg size in em"] = (c => Sized(c, Bad, "10em", "10em"), Bad + ":1: the svg element's width \"10em\" is in \"em\", which is not allowed"),
        ["svg size in percent"] = (c => Sized(c, Bad, "100", "50%"), "the svg element's height \"50%\" is in \"%\", which is not allowed"),
        ["svg size in cm past the limit"] = (c => Sized(c, Bad, "300cm", "1cm"), Bad + ":1: the picture is 11338.6 × 37.8 user units; a side may be at most 10000"),
        ["svg size in inches past the limit"] = (c => Sized(c, Bad, "1in", "200in"), "the picture is 96 × 19200 user units"),
        ["svg size not a length"] = (c => Sized(c, Bad, "wide", "100"), "the svg element's width \"wide\" is not a length"),

        // The font, walked as the font library reads it.
        ["font table past its end"] = (c => Font(c, (font, glyf) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(glyf + 12), (uint)font.Length)),
            "fonts/DejaVuSans-Bold.ttf: table \"glyf\" (bytes"),
        ["font glyphs placed past their table"] = (c => Font(c, (font, glyf) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(glyf + 12), 64)),
            "fonts/DejaVuSans-Bold.ttf: table \"loca\" places glyph"),
        ["font character map past its table"] = (c => Font(c, (font, _) => SpoilCharacterMap(font)), "fonts/DejaVuSans-Bold.ttf: table \"cmap\" points past its end"),
        ["font cut in half"] = (c => Font(c, (font, _) => File.WriteAllBytes(Path.Combine(c.Root, "fonts", "DejaVuSans-Bold.ttf"), font[..(font.Length / 2)])), "fonts/DejaVuSans-Bold.ttf: table"),
    };

    /// <summary>
    /// Makes one rect, u0, and then uses that each point to the one before: u1 to u0, u2 to u1, and
    /// so on. No reference leads back to itself, so what gets refused is the length of the chain
    /// and not a cycle.
    /// </summary>
    private static string Chain(int length)
    {
        var text = new StringBuilder("<rect id=\"u0\" width=\"1\" height=\"1\"/>");
        for (int i = 1; i <= length; i++)
            text.Append($"<use id=\"u{i}\" href=\"#u{i - 1}\"/>");
        return text.ToString();
    }

    // Each level holds ten uses of the one below.
    private static string Copies(int levels)
    {
        // A group costs itself plus ten times a use and what that use draws, so sizes run 1, 21,
        // 221, up to 2,222,221 at level 6. The expected total counts defs as well: levels 0 to 6
        // sum to 2,469,127, the final use draws 2,222,221 more, and svg, defs and that use add 3,
        // giving 4,691,351.
        var text = new StringBuilder("<defs><rect id=\"l0\" width=\"1\" height=\"1\"/>");
        // Insert with a count serves as a repeated append. Its position is evaluated after the
        // Append before it has run, so text.Length already covers the opening g tag and the ten
        // uses land inside it.
        for (int level = 1; level <= levels; level++)
            text.Append($"<g id=\"l{level}\">").Insert(text.Length, $"<use href=\"#l{level - 1}\"/>", 10).Append("</g>");
        // Only this use lies outside defs, so it is what puts the top level, and through it each
        // level below, into the drawing.
        return text.Append($"</defs><use href=\"#l{levels}\"/>").ToString();
    }

    private static void Picture(BadFiles.Content c, string inner) => Write(c, Bad, $"<svg {Svg}>{inner}</svg>");

    /// <summary>
    /// Writes its own svg tag because the shared attributes already fix width and height at 100.
    /// The sizes are texts, not numbers, so that units and words such as "10em" or "wide" can be
    /// given.
    /// </summary>
    private static void Sized(BadFiles.Content c, string file, string width, string height) =>
        Write(c, file, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\"><rect width=\"9\" height=\"9\"/></svg>");

    private static void Write(BadFiles.Content c, string file, string text) => File.WriteAllText(Path.Combine(c.Root, file), text);

    /// <summary>Spoils the font in place; the action gets its bytes and where the glyph table's record is.</summary>
    private static void Font(BadFiles.Content c, Action<byte[], int> spoil)
    {
        string path = Path.Combine(c.Root, "fonts", "DejaVuSans-Bold.ttf");
        byte[] font = File.ReadAllBytes(path);
        // Record throws if the font has no glyf table, even for cases that ignore the position. In
        // the record, the table's length is at byte 12: setting it to the whole font's length runs
        // it past the end of the file, while setting it to 64 keeps it inside but leaves glyphs
        // placed beyond it.
        spoil(font, Record(font, "glyf"));
        // An action either edits the array, keeping its length, or writes the file itself, as the
        // case that halves the font does. A different length on disk shows the second kind, and
        // saving the full array then would undo the cut.
        if (File.ReadAllBytes(path).Length == font.Length)
            File.WriteAllBytes(path, font);
    }

    /// <summary>
    /// Returns where the table's directory record starts, not where the table itself does; callers
    /// add 8 for the table's offset or 12 for its length.
    /// </summary>
    private static int Record(byte[] font, string tag)
    {
        // Font files store numbers big-endian. The table count is at byte 4, and the directory
        // follows the 12-byte header with 16 bytes a record, so the third record starts at 12 + 16
        // * 2 = 44.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            if (Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                return 12 + 16 * i;
        }
        throw new InvalidOperationException($"the font has no {tag} table");
    }

    private static void SpoilCharacterMap(byte[] font)
    {
        int record = Record(font, "cmap");
        // The offset in the directory counts from the start of the file, whereas the offsets
        // written below count from the start of this table.
        int cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        int length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
        int maps = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        // After 4 bytes of header, each map has 8 bytes, the last 4 being its offset. Pointing it
        // at the table's last byte leaves no room for even the two-byte format number that opens a
        // map. Every map is changed, so it does not matter which one a reader picks.
        for (int i = 0; i < maps; i++)
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * i + 4), (uint)length - 1);
    }
}
