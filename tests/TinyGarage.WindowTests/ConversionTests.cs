/*
 * Checks two conversions from the game's own values to those raylib draws with: colour channels
 * from float to byte, and quaternions to an axis with an angle in degrees. The rotation is judged
 * by where it takes sample points.
 */
using System.Numerics;
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

public class ConversionTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(1.7f, 255)] // over-bright tints from tweens are clamped when drawn
    [InlineData(-0.3f, 0)]
    [InlineData(float.NaN, 0)]
    public void Colour_channels_are_clamped_only_at_draw_time(float value, byte expected)
    {
        // Half of 255 is 127.5 and 128 is expected, so the converter has to round; cutting off
        // would give 127.
        Assert.Equal(expected, RaylibColors.ToByte(value));
    }

    public static TheoryData<Vector3, float> Rotations => new()
    {
        { Vector3.UnitY, 0.7f },
        { Vector3.UnitX, -2.5f },
        { Vector3.Normalize(new Vector3(1, 2, 3)), 3.0f },
        { Vector3.UnitZ, MathF.PI },
        { Vector3.UnitY, 0f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_cube_rotation_becomes_an_axis_and_angle_that_turns_points_the_same_way(Vector3 axis, float radians)
    {
        var q = Quaternion.CreateFromAxisAngle(axis, radians);

        var (a, degrees) = RaylibDrawList3D.ToAxisAngle(q);

        // Axis and angle are not compared directly: the opposite axis with the opposite angle is
        // the same turn, and a turn of zero fits any axis.
        var rebuilt = Quaternion.CreateFromAxisAngle(a, degrees * MathF.PI / 180f);
        foreach (var p in new[] { Vector3.UnitX, Vector3.UnitY, new Vector3(0.3f, -1, 2) })
        {
            var expected = Vector3.Transform(p, q);
            var actual = Vector3.Transform(p, rebuilt);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {expected} vs {actual}");
        }
    }
}
