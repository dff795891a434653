/*
 * Pairs named ways of spoiling a content folder with the text the game must then report. Control
 * starts at the table: running a case's Make on a Content calls one lambda, which builds its text
 * or bytes with small builders for nested objects, repeated markup or WAV chunks, then passes them
 * to a writer that puts them on disk under Root. The expected texts quote line numbers, byte
 * counts and chunk positions that follow from what the builders emit, so the two must change
 * together. The cases share no state but the folder, and some delete the menu scene or the whole
 * folder, so each needs a fresh copy.
 */
using System.Text;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// Small bad content files, each made in place over a copy of the real content, with a piece of the one message
/// the game must give for it.
/// </summary>
internal static class BadFiles
{
    /// <summary>The content folder being spoiled, a loopback address that must see no request, and a file outside the content.</summary>
    public sealed record Content(string Root, string Url, string OutsideFile);

    /// <summary>
    /// Attributes for the opening svg tag. The xlink prefix must be declared here because a case
    /// below writes xlink:href. These 102 characters count towards an expected size: with "&lt;svg
    /// ", "&gt;", a comment of 1,100,007 and "&lt;/svg&gt;", the picture comes to the 1100121 bytes
    /// its message quotes, so a change here changes that number.
    /// </summary>
    private const string Svg = "xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"100\" height=\"100\"";

    /// <summary>
    /// Scene replaces this file whole, while the cases that go through Replace need the real text
    /// that the copied content holds here.
    /// </summary>
    private const string Menu = "scenes/0_menu.yaml";

    public static readonly Dictionary<string, (Action<Content> Make, string Expected)> All = new()
    {
        // Scene files.
        ["yaml bracket left open"] = (c => Scene(c, "index: 0\nname: m\nobjects: []\na: [1\nb: 2\n"), "scenes/0_menu.yaml:4: not valid YAML"),
        ["yaml tab indentation"] = (c => Scene(c, "index: 0\nname: m\nobjects:\n\t- name: A\n"), "scenes/0_menu.yaml:1: not valid YAML: While scanning a mapping, found invalid tab as indentation."),
        ["non-text key in a component"] = (c => Scene(c, Objects("  - name: A\n    components:\n      - { type: ScaleBtnEffect, [1, 2]: 3 }\n")),
            "scenes/0_menu.yaml:6: object \"A\" field \"components\": a key must be a text"),
        ["non-text key in an object"] = (c => Scene(c, Objects("  - name: A\n    ? [x]\n    : 1\n")), "scenes/0_menu.yaml:5: object \"A\": a key must be a text"),
        ["index too big for a whole number"] = (c => Scene(c, "index: 99999999999\nname: m\nobjects: []\n"), "scenes/0_menu.yaml:1: field \"index\": must be a whole number"),
        ["file name number too big"] = (c => Write(c, "scenes/99999999999_big.yaml", "index: 1\nname: m\nobjects: []\n"), "scenes/99999999999_big.yaml: a scene file is named <index>_<name>.yaml"),
        ["no scene 0"] = (c => File.Delete(Path.Combine(c.Root, Menu)), "scenes: there is no scene 0"),
        ["no content folder"] = (c => Directory.Delete(c.Root, recursive: true), "content: the content folder is missing"),
        ["scene not a mapping"] = (c => Scene(c, "- 1\n- 2\n"), "scenes/0_menu.yaml:1: a scene file is one mapping"),
        ["empty scene file"] = (c => Scene(c, ""), "scenes/0_menu.yaml:1: a scene file is one mapping"),
        ["yaml alias"] = (c => Scene(c, "index: 0\nname: &n m\nobjects: []\ntag: *n\n"), "scenes/0_menu.yaml:2: anchor \"&n\" is refused"),
        ["yaml alias expansion"] = (c => Scene(c, Laughs()), "scenes/0_menu.yaml:4: anchor \"&a\" is refused"),
        ["scene file too big"] = (c => Scene(c, "index: 0\nname: m\nobjects: []\n" + new string('#', 1_100_000) + "\n"), "scenes/0_menu.yaml: the scene file is 1100030 bytes; a scene file may be at most 1048576 bytes"),
        ["objects nested 100 deep"] = (c => Scene(c, Objects(Nested(100))), "object \"O65\": objects are nested more than 64 deep"),
        ["objects nested 10000 deep"] = (c => Scene(c, "index: 0\nname: m\nobjects: " + NestedFlow(10_000) + "\n"), "scenes/0_menu.yaml:3: lists and mappings are nested more than 256 deep"),
        ["flow lists nested 100000 deep"] = (c => Scene(c, "index: 0\nname: m\nobjects: " + new string('[', 100_000) + new string(']', 100_000) + "\n"), "scenes/0_menu.yaml:3: lists and mappings are nested more than 256 deep"),
        ["negative cloud time"] = (c => Replace(c, Menu, "time: 40", "time: -40"), "object \"Cloud_1\" field \"CloudEffect.time\": must not be negative"),
        ["negative particle duration"] = (c => Replace(c, Menu, "duration: 0.6", "duration: -0.6"), "object \"Window_stars\" field \"particles.duration\": must not be negative"),
        ["infinite scale"] = (c => Replace(c, Menu, "scale: 0.8", "scale: .inf"), "field \"scale\": must be a number"),
        ["absurd particle count"] = (c => Scene(c, Objects("  - name: P\n    particles: { maxParticles: 2000000000 }\n")), "object \"P\" field \"particles.maxParticles\": must be a whole number from 0 to 10000"),
        ["absurd emission rate"] = (c => Scene(c, Objects("  - name: P\n    particles: { rate: 1e30 }\n")), "object \"P\" field \"particles.rate\": must be from 0 to 10000 particles a second"),
        ["negative animation fps"] = (c => Scene(c, Objects("  - name: A\n    sprite: { collection: menu, picture: logo }\n    animator: { clips: [ { name: a, frames: [logo], fps: -3 } ] }\n")), "field \"animator.clips.fps\": must be above 0"),

        // Pictures: links out of the picture, to the network or to other files.
        ["svg image from http"] = (c => Picture(c, $"<image xlink:href=\"{c.Url}\" width=\"10\" height=\"10\"/>"), "art/menu/bad.svg:1: element \"image\" is not allowed in a picture"),
        ["svg use from http"] = (c => Picture(c, $"<use href=\"{c.Url}#a\"/>"), "element \"use\" attribute \"href\" (\"http://127.0.0.1:"),
        ["svg feImage from http"] = (c => Picture(c, $"<filter id=\"f\"><feImage href=\"{c.Url}\"/></filter><rect width=\"9\" height=\"9\" filter=\"url(#f)\"/>"), "element \"filter\" is not allowed in a picture"),
        ["svg font-face from http"] = (c => Picture(c, $"<style>@font-face {{ font-family: x; src: url({c.Url}); }}</style><text font-family=\"x\">a</text>"), "element \"style\" is not allowed in a picture"),
        ["svg css import"] = (c => Picture(c, $"<style>@import url(\"{c.Url}\");</style>"), "element \"style\" is not allowed in a picture"),
        ["svg css url in a style sheet"] = (c => Picture(c, $"<style>rect {{ fill: url({c.Url}#g); }}</style><rect width=\"9\" height=\"9\"/>"), "element \"style\" is not allowed in a picture"),
        ["svg url in a style attribute"] = (c => Picture(c, $"<rect width=\"9\" height=\"9\" style=\"fill: URL('{c.Url}#g')\"/>"), "element \"rect\" attribute \"style\" (\"fill: URL('http://127.0.0.1:"),
        ["svg url in a fill"] = (c => Picture(c, $"<rect width=\"9\" height=\"9\" fill=\"url({c.Url}#g)\"/>"), "element \"rect\" attribute \"fill\" (\"url(http://127.0.0.1:"),
        ["svg css escape"] = (c => Picture(c, "<style>rect { fill: \\75 rl(x) }</style>"), "element \"style\" is not allowed in a picture"),
        ["svg image from a relative path"] = (c => Picture(c, "<image href=\"../../../outside.txt\" width=\"10\" height=\"10\"/>"), "element \"image\" is not allowed in a picture"),
        ["svg image from a file url"] = (c => Picture(c, $"<image href=\"file://{c.OutsideFile}\" width=\"10\" height=\"10\"/>"), "element \"image\" is not allowed in a picture"),
        ["svg image from a data url"] = (c => Picture(c, "<image href=\"data:image/png;base64,iVBORw0KGgo=\" width=\"10\" height=\"10\"/>"), "element \"image\" is not allowed in a picture"),
        ["svg link hidden in a character reference"] = (c => Picture(c, "<use href=\"&#104;ttp://127.0.0.1:1/x.svg#a\"/>"), "element \"use\" attribute \"href\" (\"http://127.0.0.1:1/x.svg#a\") is not a part of the picture"),
        ["svg xml:base"] = (c => Picture(c, $"<g xml:base=\"{c.Url}\"><use href=\"#a\"/></g>"), "element \"g\" attribute \"xml:base\" (\"http://127.0.0.1:"),
        ["svg external entity"] = (c => Write(c, "art/menu/bad.svg", $"<?xml version=\"1.0\"?>\n<!DOCTYPE svg [ <!ENTITY x SYSTEM \"file://{c.OutsideFile}\"> ]>\n<svg {Svg}><text>&x;</text></svg>"), "art/menu/bad.svg:1: a DOCTYPE (DTD or entities) is refused"),
        ["svg external dtd"] = (c => Write(c, "art/menu/bad.svg", $"<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"{c.Url}\">\n<svg {Svg}/>"), "art/menu/bad.svg:1: a DOCTYPE (DTD or entities) is refused"),
        ["svg style sheet instruction"] = (c => Write(c, "art/menu/bad.svg", $"<?xml-stylesheet href=\"{c.Url}\"?>\n<svg {Svg}/>"), "art/menu/bad.svg:1: processing instruction \"<?xml-stylesheet\" is refused"),

        // Pictures: broken or too big.
        ["empty svg"] = (c => Write(c, "art/menu/bad.svg", ""), "art/menu/bad.svg: the file is empty"),
        ["svg not xml"] = (c => Write(c, "art/menu/bad.svg", "this is not a picture"), "art/menu/bad.svg:1: not a well-formed SVG picture"),
        ["svg cut short"] = (c => Write(c, "art/menu/bad.svg", $"<svg {Svg}>\n<g>\n<rect"), "art/menu/bad.svg:3: not a well-formed SVG picture"),
        ["svg not an svg element"] = (c => Write(c, "art/menu/bad.svg", "<html/>"), "art/menu/bad.svg:1: the document is a \"html\" element, not an svg picture"),
        ["svg without a size"] = (c => Write(c, "art/menu/bad.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"9\" height=\"9\"/></svg>"), "art/menu/bad.svg:1: the svg element needs a width and height"),
        ["svg of a huge size"] = (c => Write(c, "art/menu/bad.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100000\" height=\"100\"/>"), "art/menu/bad.svg:1: the picture is 100000 × 100 user units; a side may be at most 10000"),
        ["svg too big"] = (c => Picture(c, "<!--" + new string('x', 1_100_000) + "-->"), "art/menu/bad.svg: the picture is 1100121 bytes; a picture may be at most 1048576 bytes"),
        ["svg groups nested 10000 deep"] = (c => Picture(c, Repeat("<g>", 10_000) + Repeat("</g>", 10_000)), "element \"g\" is nested more than 256 deep"),
        ["svg groups nested 100000 deep"] = (c => Picture(c, Repeat("<g>", 100_000) + Repeat("</g>", 100_000)), "element \"g\" is nested more than 256 deep"),

        // Sounds.
        ["empty wav"] = (c => Wav(c, []), "sounds/bad.wav: the file is empty"),
        ["garbage wav"] = (c => Wav(c, Encoding.ASCII.GetBytes("this is not a sound at all, only words")), "sounds/bad.wav: not a WAV file"),
        ["wav chunk size -8"] = (c => Wav(c, WavBytes(extra: Chunk("junk", -8, 0))), "sounds/bad.wav: chunk \"junk\" at byte 36 claims 4294967288 bytes, past the end of the file"),
        ["wav data chunk past the end"] = (c => Wav(c, WavBytes(dataSize: 0x7fffffff, dataBytes: 56)), "sounds/bad.wav: chunk \"data\" at byte 36 claims 2147483647 bytes, past the end of the file"),
        ["wav riff size past the end"] = (c => Wav(c, WavBytes(riffExtra: 1000)), "sounds/bad.wav: the RIFF header claims"),
        ["wav unknown format"] = (c => Wav(c, WavBytes(format: 2)), "sounds/bad.wav: unknown sample format 2"),
        ["wav without fmt"] = (c => Wav(c, WavBytes(withFormat: false)), "sounds/bad.wav: the data chunk comes before the fmt chunk"),
        ["wav without data"] = (c => Wav(c, WavBytes(dataSize: -1)), "sounds/bad.wav: no data chunk"),
        ["wav 8 channels"] = (c => Wav(c, WavBytes(channels: 8)), "sounds/bad.wav: 8 channels"),
        ["wav longer than 10 minutes"] = (c => Wav(c, WavBytes(rate: 8000, bits: 8, dataBytes: 8000 * 601)), "sounds/bad.wav: the sound is 601 s long; a sound may be at most 600 s"),
    };

    private static string Objects(string objects) => "index: 0\nname: m\nobjects:\n" + objects;

    /// <summary>
    /// Builds block-style objects O1 to O{depth}, each the only child of the one before. The number
    /// in a name is also its depth, which is how the case with 100 levels can expect O65 as the
    /// first object past the limit of 64.
    /// </summary>
    private static string Nested(int depth)
    {
        var text = new StringBuilder();
        for (int i = 0; i < depth; i++)
        {
            // Each level moves four columns right: two to get inside the item and two more for its
            // child's dash. O1 has its dash after 2 spaces and its "children:" after 4, and O2 has
            // its dash after 6.
            string pad = new(' ', 2 + 4 * i);
            text.Append(pad).Append("- name: O").Append(i + 1).Append('\n');
            // The innermost object gets no "children:" line, since nothing would follow it and the
            // key would hold an empty value.
            if (i < depth - 1)
                text.Append(pad).Append("  children:\n");
        }
        return text.ToString();
    }

    private static string NestedFlow(int depth)
    {
        var text = new StringBuilder();
        for (int i = 0; i < depth; i++)
            text.Append("[{name: O").Append(i + 1).Append(", children: ");
        // The innermost children list is empty, and the loop after it closes one mapping and one
        // list for each level opened above.
        text.Append("[]");
        for (int i = 0; i < depth; i++)
            text.Append("}]");
        return text.ToString();
    }

    // Each level repeats the one before it ten times: 9 levels are a billion copies once expanded.
    private static string Laughs()
    {
        var text = new StringBuilder("index: 0\nname: m\nobjects: []\nl0: &a [x, x, x, x, x, x, x, x, x, x]\n");
        for (int i = 1; i < 9; i++)
            text.Append($"l{i}: &a{i} [*a, *a, *a, *a, *a, *a, *a, *a, *a, *a]\n");
        return text.ToString();
    }

    /// <summary>
    /// The capacity is set to the exact final length, 300,000 characters for 100,000 times
    /// "&lt;g&gt;", so the builder need not grow while it fills.
    /// </summary>
    private static string Repeat(string piece, int times) => new StringBuilder(piece.Length * times).Insert(0, piece, times).ToString();

    private static void Scene(Content c, string text) => Write(c, Menu, text);

    private static void Picture(Content c, string inner) => Write(c, "art/menu/bad.svg", $"<svg {Svg}>{inner}</svg>");

    /// <summary>
    /// Takes bytes rather than text because chunk sizes and samples must reach the disk unchanged
    /// by any encoding. An empty array leaves a file of zero bytes.
    /// </summary>
    private static void Wav(Content c, byte[] bytes) => File.WriteAllBytes(Path.Combine(c.Root, "sounds", "bad.wav"), bytes);

    /// <summary>
    /// Creates the file or replaces all of it, but the folder must already exist. The text is saved
    /// as UTF-8 without a byte order mark, so for plain ASCII the character count equals the byte
    /// count that the size messages quote.
    /// </summary>
    private static void Write(Content c, string file, string text) => File.WriteAllText(Path.Combine(c.Root, file), text);

    private static void Replace(Content c, string file, string from, string to)
    {
        string path = Path.Combine(c.Root, file);
        string text = File.ReadAllText(path);
        // Without this check, a change to the real content would turn the replacement into a
        // no-op, and the case would run on an unspoiled file. Throwing here points to the stale
        // search text instead.
        if (!text.Contains(from, StringComparison.Ordinal))
            throw new InvalidOperationException($"{file} no longer holds \"{from}\"");
        // Changes each occurrence, not just the first, and matches plain substrings: "time: 40"
        // would also be found inside "time: 400".
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a chunk with a four-letter id, the size it claims and a body of zeros. The claim is
    /// independent of the body, so a chunk can lie: -8 is stored as F8 FF FF FF on a little-endian
    /// machine and reads back unsigned as 4294967288.
    /// </summary>
    private static byte[] Chunk(string id, int size, int bodyBytes)
    {
        var bytes = new byte[8 + bodyBytes];
        Encoding.ASCII.GetBytes(id).CopyTo(bytes, 0);
        BitConverter.GetBytes(size).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>A PCM WAV file, spoiled where asked: a data size of -1 leaves out the data chunk.</summary>
    private static byte[] WavBytes(int format = 1, int channels = 1, int rate = 22050, int bits = 16, bool withFormat = true,
        int dataSize = int.MinValue, int dataBytes = 100, byte[]? extra = null, int riffExtra = 0)
    {
        using var body = new MemoryStream();
        using var w = new BinaryWriter(body);
        if (withFormat)
        {
            // Bytes in one sample frame across the channels: 1 channel of 16 bits gives 2, and 8
            // channels give 16. It also feeds the byte rate below, 22050 * 2 = 44100 by default.
            int block = channels * bits / 8;
            // The u8 literal writes just the four bytes, whereas writing a string would put a
            // length prefix before them.
            w.Write("fmt "u8);
            // Size of the fields that follow: 2 + 2 + 4 + 4 + 2 + 2 = 16. The casts to short keep
            // the two-byte fields two bytes wide, so they must stay.
            w.Write(16);
            w.Write((short)format);
            w.Write((short)channels);
            w.Write(rate);
            w.Write(rate * block);
            w.Write((short)block);
            w.Write((short)bits);
        }
        // Goes after fmt and before data, at byte 36: 12 bytes of RIFF header, 8 of chunk header
        // and 16 of format. The message for the junk chunk quotes that position.
        if (extra is not null)
            w.Write(extra);
        if (dataSize != -1)
        {
            w.Write("data"u8);
            // int.MinValue stands for an honest size, equal to the bytes written next. Another
            // value is claimed as given, so 0x7fffffff with 56 bytes of data points far past the
            // end.
            w.Write(dataSize == int.MinValue ? dataBytes : dataSize);
            w.Write(new byte[dataBytes]);
        }
        w.Flush();
        var file = new MemoryStream();
        using var f = new BinaryWriter(file);
        f.Write("RIFF"u8);
        // The size counts "WAVE" and the chunks but not the first 8 bytes, so it can be written
        // only once the body is complete. By default it is 4 + 24 + 108 = 136 in a file of 144
        // bytes; riffExtra makes it claim more than is there.
        f.Write((int)(4 + body.Length + riffExtra));
        f.Write("WAVE"u8);
        f.Write(body.ToArray());
        f.Flush();
        return file.ToArray();
    }
}
