using TinyGarage.Platform.Content;

namespace TinyGarage.Tests.Content;

/// <summary>The picture check lets a picture refer to its own parts in every way SVG has, and reads its size.</summary>
public class SvgCheckTests
{
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"120px\" height=\"80\">";

    [Theory]
    [InlineData("<defs><linearGradient id=\"g\"><stop offset=\"0\"/></linearGradient></defs><rect width=\"9\" height=\"9\" fill=\"url(#g)\"/>")]
    [InlineData("<defs><rect id=\"r\" width=\"9\" height=\"9\"/></defs><use href=\"#r\"/><use xlink:href=\"#r\" x=\"10\"/>")]
    [InlineData("<defs><clipPath id=\"c\"><rect width=\"5\" height=\"5\"/></clipPath></defs><g clip-path=\"url( '#c' )\"><rect width=\"9\" height=\"9\" style=\"fill: URL(#g); stroke: #333\"/></g>")]
    [InlineData("<style>.a { fill: #fa0; stroke: url(#g) } rect { opacity: 0.5 }</style><rect class=\"a\" width=\"9\" height=\"9\"/>")]
    [InlineData("<style><![CDATA[ .b > .c { fill: red } ]]></style><title>A picture about url shapes @ home</title>")]
    [InlineData("<!-- a comment may say anything: http://example.com, @import, url(x) --><rect width=\"9\" height=\"9\"/>")]
    public void A_picture_that_refers_only_to_its_own_parts_is_accepted(string inner)
    {
        var size = SvgCheck.Check(System.Text.Encoding.UTF8.GetBytes(Open + inner + "</svg>"), "art/t/ok.svg");
        Assert.Equal(new System.Numerics.Vector2(120, 80), size);
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 300 150\"/>", 300, 150)]
    [InlineData("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"32\" viewBox=\"0 0 8 4\"/>", 64, 32)]
    public void The_size_comes_from_width_and_height_or_else_the_view_box(string svg, float width, float height)
    {
        Assert.Equal(new System.Numerics.Vector2(width, height), SvgCheck.Check(System.Text.Encoding.UTF8.GetBytes(svg), "art/t/ok.svg"));
    }

    [Theory]
    [InlineData("<text>see url(http://example.com/x)</text>", "element \"text\" links outside the picture")]
    [InlineData("<a href=\"https://example.com\"><rect width=\"9\" height=\"9\"/></a>", "element \"a\" attribute \"href\" links outside the picture")]
    [InlineData("<use href=\"other.svg#a\"/>", "(\"other.svg#a\")")]
    [InlineData("<use href=\"#\"/>", "element \"use\" attribute \"href\" links outside the picture")]
    public void Any_other_link_is_refused_naming_the_element(string inner, string problem)
    {
        var e = Assert.Throws<SceneDataException>(() => SvgCheck.Check(System.Text.Encoding.UTF8.GetBytes(Open + inner + "</svg>"), "art/t/bad.svg"));
        Assert.StartsWith("art/t/bad.svg:1: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
