using System.Numerics;
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>What the rasteriser shades of a shape reaching past the clipping: the part inside it.</summary>
public class ClippedAreaTests
{
    public static TheoryData<string, Vector2[], float> Shapes => new()
    {
        { "inside", [new(10, 10), new(10, 30), new(40, 30), new(40, 10)], 600f },
        { "inside, the other way round", [new(40, 10), new(40, 30), new(10, 30), new(10, 10)], 600f },
        { "half past the left edge", [new(-10, 10), new(-10, 30), new(10, 30), new(10, 10)], 200f },
        { "over the whole rectangle", [new(-50, -50), new(-50, 150), new(150, 150), new(150, -50)], 100f * 100f },
        { "outside", [new(200, 10), new(200, 30), new(240, 30), new(240, 10)], 0f },
        // A diamond of diagonal 100 round the rectangle's corner (0, 0): a quarter of it shows.
        { "a diamond round a corner", [new(0, -50), new(-50, 0), new(0, 50), new(50, 0)], 5000f / 4f },
        // An octagon, a square of 100 with corners cut by 20, in the rectangle's top-left quarter and past it.
        { "an octagon past two edges", [new(-30, -50), new(30, -50), new(50, -30), new(50, 30), new(30, 50), new(-30, 50), new(-50, 30), new(-50, -30)], 50f * 50f - 200f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_area_counted_is_the_part_inside_the_clipping(string name, Vector2[] corners, float expected)
    {
        float area = ClippedArea.Of(corners, 0, 0, 100, 100);
        Assert.True(MathF.Abs(area - expected) < 0.01f, $"{name}: {area}, not {expected}");
    }
}
