/*
 * Feeds small SVG texts to SvgCheck and compares the size, the counts or the refusal message that
 * comes back. Most tests go through Inspect, which wraps a fragment in a fixed svg element; those
 * about the size write the whole element themselves. The cases go from single elements and
 * attributes to pictures that are small as text but grow once their references are followed, by
 * count, outline length, chain or depth. The last test measures the game's own art against the
 * same limits, to show how much room is left.
 */
using System.Text;
using TinyGarage.Platform.Content;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Content;

/// <summary>
/// The picture check holds a picture to what the game's own art is made of, reads its size in any absolute unit,
/// and measures what it comes to once its references are followed.
/// </summary>
public class SvgCheckTests
{
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"120px\" height=\"80\">";

    /// <summary>
    /// Gives the facts of the picture, or lets the check's SceneDataException through to the
    /// caller. The path is only a label that messages start with; no file is read.
    /// </summary>
    private static SvgFacts Inspect(string inner) => SvgCheck.Inspect(Encoding.UTF8.GetBytes(Open + inner + "</svg>"), "art/t/p.svg");

    /// <summary>
    /// Acceptance means that nothing is thrown; the size is that of the wrapper. The cases cover
    /// forms that a strict check could easily refuse: both spellings of href, spaces inside url( ),
    /// a fallback colour after a url, forbidden words inside a comment, and line breaks between
    /// elements.
    /// </summary>
    [Theory]
    [InlineData("<defs><linearGradient id=\"g\" gradientUnits=\"userSpaceOnUse\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"9\"><stop offset=\"0\" stop-color=\"#fa0\"/></linearGradient></defs><rect width=\"9\" height=\"9\" rx=\"2\" fill=\"url(#g)\"/>")]
    [InlineData("<defs><rect id=\"r\" width=\"9\" height=\"9\"/></defs><use href=\"#r\"/><use xlink:href=\"#r\" transform=\"translate(10 0) rotate(-4.5)\"/>")]
    [InlineData("<defs><clipPath id=\"c\"><rect width=\"5\" height=\"5\"/></clipPath></defs><g clip-path=\"url( #c )\" opacity=\"0.35\"><rect width=\"9\" height=\"9\" style=\"fill: #FFD23F; stroke: #2B2D42; stroke-width: 6\"/></g>")]
    [InlineData("<radialGradient id=\"s\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\"><stop offset=\"1\" stop-color=\"rgb(255, 210, 63)\" stop-opacity=\"0.5\"/></radialGradient><circle cx=\"5\" cy=\"5\" r=\"4\" fill=\"url(#s) #fff\" stroke=\"none\"/>")]
    [InlineData("<!-- a comment may say anything: http://example.com, @import, url(x), <set> --><path d=\"M4 15 L10 5 Q14 2 18 8 Z\" fill=\"none\" stroke=\"#333\" stroke-linecap=\"round\" stroke-dasharray=\"10 7\"/>")]
    [InlineData("\n  <g>\n    <polygon points=\"0,0 5,5 0,5\"/>\n    <polyline points=\"0 0 5 5\" fill=\"none\"/>\n    <line x1=\"0\" y1=\"0\" x2=\"5\" y2=\"5\"/><ellipse cx=\"1\" cy=\"1\" rx=\"1\" ry=\"2\"/>\n  </g>\n")]
    public void A_picture_made_as_the_game_s_art_is_accepted(string inner)
    {
        Assert.Equal(new System.Numerics.Vector2(120, 80), Inspect(inner).Size);
    }

    /// <summary>
    /// The expected values follow from 96 user units to the inch: 2in is 192, 72pt is one inch and
    /// so 96, 2.54cm and 25.4mm are also one inch, and 3pc is 3 * 16 = 48. Where both are given,
    /// width and height win over the view box, as 64 by 32 does over 8 by 4.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 300 150\"/>", 300, 150)]
    [InlineData("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"32\" viewBox=\"0 0 8 4\"/>", 64, 32)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2in\" height=\"72pt\"/>", 192, 96)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2.54cm\" height=\"25.4mm\"/>", 96, 96)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"3pc\" height=\"10px\"/>", 48, 10)]
    public void The_size_comes_from_width_and_height_in_any_absolute_unit_or_else_the_view_box(string svg, float width, float height)
    {
        var size = SvgCheck.Check(Encoding.UTF8.GetBytes(svg), "art/t/ok.svg");
        // The tolerance allows for rounding when a unit such as cm is converted in floating point.
        Assert.Equal(width, size.X, 0.01f);
        Assert.Equal(height, size.Y, 0.01f);
    }

    /// <summary>
    /// The limit applies after conversion: 200cm is about 7559 units and passes, while 300cm is 300
    /// / 2.54 * 96 = 11338.6 and does not. Relative units have nothing to be measured against here
    /// and are refused by name.
    /// </summary>
    [Theory]
    [InlineData("200cm", "100", "", true)]
    [InlineData("300cm", "100", "the picture is 11338.6 × 100 user units", false)]
    [InlineData("10em", "100", "the svg element's width \"10em\" is in \"em\", which is not allowed", false)]
    [InlineData("100", "50%", "the svg element's height \"50%\" is in \"%\", which is not allowed", false)]
    [InlineData("100", "3vw", "is in \"vw\", which is not allowed", false)]
    [InlineData("wide", "100", "the svg element's width \"wide\" is not a length", false)]
    [InlineData("100", null, "the svg element has no height", false)]
    public void A_size_in_a_unit_is_converted_before_the_limit_or_refused(string width, string? height, string problem, bool accepted)
    {
        // A view box is present each time, which shows that it does not stand in for a bad width
        // or for a height missing on its own. A null height leaves the attribute out.
        string svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\"" + (height is null ? "" : $" height=\"{height}\"") + " viewBox=\"0 0 10 10\"/>";
        var e = Record.Exception(() => SvgCheck.Check(Encoding.UTF8.GetBytes(svg), "art/t/bad.svg"));
        // Record.Exception gives null when nothing is thrown, so one test serves both outcomes;
        // the accepted row has no message to compare.
        Assert.Equal(accepted, e is null);
        if (e is not null)
            Assert.Contains(problem, Assert.IsType<SceneDataException>(e).Message);
    }

    /// <summary>
    /// Each row breaks one rule and expects the message to quote the culprit. The character
    /// reference &amp;#114; is already an "r" when the value is judged, so the message shows the
    /// plain url. CSS comments and escapes are not decoded but refused, because the value is then
    /// no colour. An href is allowed on "use" alone, and only to a part of the same picture.
    /// </summary>
    [Theory]
    [InlineData("<text>see url(http://example.com/x)</text>", "element \"text\" is not allowed in a picture")]
    [InlineData("<a href=\"https://example.com\"><rect width=\"9\" height=\"9\"/></a>", "element \"a\" is not allowed in a picture")]
    [InlineData("<use href=\"other.svg#a\"/>", "element \"use\" attribute \"href\" (\"other.svg#a\") is not a part of the picture (\"#name\")")]
    [InlineData("<use href=\"#\"/>", "element \"use\" attribute \"href\" (\"#\") is not a part of the picture")]
    [InlineData("<use href=\"#nowhere\"/>", "element \"use\" attribute \"href\" refers to \"#nowhere\", which is not in the picture")]
    [InlineData("<rect href=\"#r\" id=\"r\"/>", "element \"rect\" attribute \"href\" (\"#r\") is not allowed in a picture")]
    [InlineData("<linearGradient id=\"a\" xlink:href=\"#b\"/><linearGradient id=\"b\"/>", "element \"linearGradient\" attribute \"xlink:href\" (\"#b\") is not allowed")]
    [InlineData("<rect onclick=\"alert(1)\"/>", "attribute \"onclick\" (\"alert(1)\") is not allowed in a picture")]
    [InlineData("<rect class=\"a\"/>", "attribute \"class\" (\"a\") is not allowed in a picture")]
    [InlineData("<rect fill=\"u&#114;l(http://127.0.0.1:1/#g)\"/>", "attribute \"fill\" (\"url(http://127.0.0.1:1/#g)\") is not a colour, \"none\" or \"url(#name)\" of the picture")]
    [InlineData("<rect style=\"fill: url(file:///etc/passwd#g)\"/>", "attribute \"style\" (\"fill: url(file:///etc/passwd#g)\") \"fill\" is not a colour")]
    [InlineData("<rect style=\"fill: #fff; background-image: url(#g)\"/>", "sets \"background-image\", which is not a style property a picture may use")]
    [InlineData("<rect style=\"fill:/**/red\"/>", "\"fill\" is not a colour")]
    [InlineData("<rect style=\"fill:\\75rl(x)\"/>", "\"fill\" is not a colour")]
    [InlineData("<rect width=\"url(#a)\"/>", "attribute \"width\" (\"url(#a)\") may hold only numbers and keywords")]
    [InlineData("<rect transform=\"translate(1 1); x:url(//a)\"/>", "may hold only numbers and keywords")]
    [InlineData("<rect id=\"a b\"/>", "attribute \"id\" (\"a b\") is not a name")]
    [InlineData("<rect id=\"a\"/><circle id=\"a\"/>", "element \"circle\": the id \"a\" is used twice")]
    [InlineData("<rect xml:space=\"preserve\"/>", "attribute \"xml:space\" (\"preserve\") is not allowed")]
    [InlineData("<g xmlns:x=\"http://example.com/x\"/>", "element \"g\" declares namespace \"http://example.com/x\"")]
    [InlineData("<svg width=\"9\" height=\"9\"/>", "element \"svg\" is not allowed in a picture")]
    [InlineData("<g>words</g>", "element \"g\" holds text, which a picture may not")]
    [InlineData("<g><![CDATA[ @font-face { src: url(http://127.0.0.1:1/f) } ]]></g>", "element \"g\" holds text")]
    public void Anything_the_game_s_art_does_not_use_is_refused_naming_the_element_and_attribute(string inner, string problem)
    {
        var e = Assert.Throws<SceneDataException>(() => Inspect(inner));
        // The 1 is the line of the offending element, as the whole picture is written on one line.
        Assert.StartsWith("art/t/p.svg:1: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// These get a message of their own, apart from the one for other unknown elements.
    /// </summary>
    [Theory]
    [InlineData("set")]
    [InlineData("animate")]
    [InlineData("animateTransform")]
    [InlineData("animateMotion")]
    [InlineData("animateColor")]
    [InlineData("discard")]
    public void Animation_elements_are_refused_whatever_they_write(string element)
    {
        // The element sits inside a rect, where it would animate that rect's href. The expected
        // message speaks only of the element, so its attributes play no part in the refusal.
        var e = Assert.Throws<SceneDataException>(() => Inspect($"<rect id=\"r\" width=\"9\" height=\"9\"><{element} attributeName=\"href\" to=\"http://127.0.0.1:1/x\" values=\"file:///etc/passwd\" from=\"a\" by=\"b\"/></rect>"));
        Assert.Contains($"element \"{element}\" is refused: a picture does not animate", e.Message);
    }

    /// <summary>
    /// The element is refused by its name, so it does not matter how comments, CDATA sections or
    /// character references break up the words inside it.
    /// </summary>
    [Theory]
    [InlineData("<style>rect { fill: red }</style>")]
    [InlineData("<style>@font-face { font-family: x; src: url(http://127.0.0.1:1/f.ttf) }</style>")]
    [InlineData("<style>@font<!-- a -->-face { src: u<![CDATA[rl(]]>file:///etc/passwd) }</style>")]
    [InlineData("<style>@im&#112;ort url(http://127.0.0.1:1/a.css);</style>")]
    public void A_style_sheet_is_refused_however_its_text_is_split(string inner)
    {
        var e = Assert.Throws<SceneDataException>(() => Inspect(inner));
        Assert.Contains("element \"style\" is not allowed in a picture", e.Message);
    }

    [Fact]
    public void A_chain_of_3000_uses_is_refused_at_its_length_without_a_deep_recursion()
    {
        var text = new StringBuilder("<rect id=\"u0\" width=\"1\" height=\"1\"/>");
        // Each use points at the one before it, so u3000 is 3000 references away from the rect u0.
        // The check has to stop at 16 without walking to the end by recursion.
        for (int i = 1; i <= 3000; i++)
            text.Append($"<use id=\"u{i}\" href=\"#u{i - 1}\"/>");
        // On a thread with a small stack, as a measure of how little the check itself recurses.
        Exception? e = null;
        // A stack overflow cannot be caught and would end the whole test run, so 256 KB makes deep
        // recursion show at once. The exception is recorded inside the thread, since one that
        // escaped there would end the process too, and Join makes sure it is set before it is
        // read.
        var thread = new Thread(() => e = Record.Exception(() => Inspect(text.ToString())), 256 * 1024);
        thread.Start();
        thread.Join();
        var refused = Assert.IsType<SceneDataException>(e);
        Assert.Contains("element \"use\" starts a chain of references more than 16 long", refused.Message);
    }

    /// <summary>
    /// With 10 copies, a level comes to 1 group + 10 * (1 use + the level below): 1, 21, 221 and so
    /// on to 2222221 at level 6. The definitions count as well: all seven levels and the defs make
    /// 2469128, the last use adds 2222222 and the svg 1, which is 4691351. Ten levels come to more
    /// than 32 bits can hold, so the count has to be kept in a wider type.
    /// </summary>
    [Theory]
    [InlineData(6, 10, "the picture comes to 4691351 elements once its references are followed; a picture may draw at most 20000")]
    [InlineData(10, 10, "the picture comes to 46913580235 elements")]
    public void Uses_of_uses_are_counted_as_the_copies_they_come_to(int levels, int copies, string problem)
    {
        var text = new StringBuilder("<defs><rect id=\"l0\" width=\"1\" height=\"1\"/>");
        for (int level = 1; level <= levels; level++)
        {
            text.Append($"<g id=\"l{level}\">");
            for (int c = 0; c < copies; c++)
                text.Append($"<use href=\"#l{level - 1}\"/>");
            text.Append("</g>");
        }
        text.Append($"</defs><use href=\"#l{levels}\"/>");
        var e = Assert.Throws<SceneDataException>(() => Inspect(text.ToString()));
        // A total belongs to the whole picture, so the message has no line number after the path,
        // unlike the refusals of a single element.
        Assert.StartsWith("art/t/p.svg: " + problem, e.Message);
    }

    [Fact]
    public void A_long_path_used_many_times_is_refused_for_the_outline_it_comes_to()
    {
        // The path has 4 + 5000 * 10 = 50004 characters. It counts once where it is defined and
        // once for each of the 100 uses, so 101 * 50004 = 5050404, though the text holds it only
        // once.
        string path = "M0 0" + string.Concat(Enumerable.Repeat(" L1 1 L2 0", 5_000));
        string inner = $"<defs><path id=\"p\" d=\"{path}\"/></defs>" + string.Concat(Enumerable.Repeat("<use href=\"#p\"/>", 100));
        var e = Assert.Throws<SceneDataException>(() => Inspect(inner));
        Assert.Equal("art/t/p.svg: the picture's outlines come to 5050404 characters of path data once its references are followed; a picture may draw at most 500000", e.Message);
    }

    /// <summary>
    /// The loops run through a group's own use, through a clip path given as an attribute, and
    /// through one given in a style, so each way of referring has to be followed.
    /// </summary>
    [Theory]
    [InlineData("<g id=\"a\"><use href=\"#a\"/></g>", "element \"use\" refers back to itself (through \"#a\")")]
    [InlineData("<clipPath id=\"c\"><rect clip-path=\"url(#c)\"/></clipPath>", "element \"rect\" refers back to itself (through \"#c\")")]
    [InlineData("<clipPath id=\"c\"><use href=\"#r\"/></clipPath><rect id=\"r\" style=\"clip-path: url(#c)\"/>", "refers back to itself")]
    public void References_that_loop_are_refused(string inner, string problem)
    {
        Assert.Contains(problem, Assert.Throws<SceneDataException>(() => Inspect(inner)).Message);
    }

    [Fact]
    public void Groups_nested_under_the_limit_but_used_inside_each_other_are_refused_for_their_depth_once_followed()
    {
        // 200 groups stay under the limit of 256 on their own. Followed from the last use, b's
        // groups hold a's groups, and the depth passes 400.
        static string Nest(string inside) => string.Concat(Enumerable.Repeat("<g>", 200)) + inside + string.Concat(Enumerable.Repeat("</g>", 200));
        string inner = $"<defs><g id=\"a\">{Nest("<rect/>")}</g><g id=\"b\">{Nest("<use href=\"#a\"/>")}</g></defs><use href=\"#b\"/>";
        var e = Assert.Throws<SceneDataException>(() => Inspect(inner));
        Assert.Contains("is nested more than 256 deep once its references are followed", e.Message);
    }

    [Fact]
    public void The_game_s_own_pictures_come_to_well_inside_the_limits()
    {
        // The icon is added by hand because it lies outside the art folder.
        var files = Directory.GetFiles(Path.Combine(TestGame.ContentRoot, "art"), "*.svg", SearchOption.AllDirectories)
            .Append(Path.Combine(TestGame.ContentRoot, "icon", "tinygarage.svg"));
        var facts = files.Select(f => SvgCheck.Inspect(File.ReadAllBytes(f), f)).ToArray();
        long drawn = facts.Max(f => f.DrawnElements), outline = facts.Max(f => f.DrawnOutline);
        int chain = facts.Max(f => f.ReferenceChain), depth = facts.Max(f => f.Depth);
        double area = facts.Sum(f => (double)f.Size.X * f.Size.Y);
        TestContext.Current.SendDiagnosticMessage($"busiest picture {drawn} elements, {outline} characters of outline, longest chain {chain}, deepest {depth}, all pictures {area:0} square units");
        // The game's busiest picture must stay within a tenth of the limits on elements, outline
        // and depth and a quarter of the one on chains, so growing art is noticed here well before
        // the check refuses it. The lower bounds of 1 catch a count that was never made.
        Assert.InRange(drawn, 1, SvgCheck.MaxDrawnElements / 10);
        Assert.InRange(outline, 1, SvgCheck.MaxDrawnOutline / 10);
        Assert.InRange(chain, 0, SvgCheck.MaxReferenceDepth / 4);
        Assert.InRange(depth, 1, SvgCheck.MaxDepth / 10);
        // The area is a sum over all pictures and not the largest one, since this limit is on the
        // art as a whole.
        Assert.InRange(area, 1, ArtLibrary.MaxTotalArea / 2);
    }
}
