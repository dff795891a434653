using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>The fire yard's moon turns as far in a second at 30 and 144 frames a second as at 60, to within a frame's turn.</summary>
public class FrameRateTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_moon_turns_sixty_degrees_a_second_at_any_frame_rate(int rate)
    {
        float at60 = TurnInASecond(60);
        float turned = TurnInASecond(rate);

        Assert.Equal(61f, at60, 3);
        Assert.True(MathF.Abs(turned - at60) <= 60f / MathF.Min(rate, 60) + 1e-3f, $"{turned}° in a second at {rate} fps, {at60}° at 60");
    }

    private static float TurnInASecond(int rate)
    {
        var game = TestGame.FromYaml("""
            index: 0
            name: props
            objects:
              - name: Moon
                components:
                  - type: MoonRotation
            """);
        game.FramesPerSecond = rate;
        game.Seconds(1);
        return 360f - game.Find("Moon").Transform.LocalEulerAngles.Z;
    }
}
