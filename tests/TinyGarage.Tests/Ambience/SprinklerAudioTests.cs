/*
 * Checks the timing and volume of two audio sources, an opening clip and a loop, as the pointer is
 * pressed and released. Press and Release each make the pointer call and run one frame, so a test
 * reads the state that frame left behind. Expected times are worked out from the engine clock and
 * the length of the opening clip, and the number of running sequences shows whether a fade is
 * still alive.
 */
using System.Numerics;
using TinyGarage.Platform.Audio;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>The opening sound on every press, the loop after it at full volume, and the fade after release.</summary>
public sealed class SprinklerAudioTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point in the YAML on machines that write 0,5.
    /// Literal braces have to be interpolated as strings because a single brace opens an expression
    /// here.
    /// </summary>
    private static TestGame Game(float fadeSpeed) => TestGame.FromYaml($"""
        index: 0
        name: sprinkler sound
        objects:
          - name: Sound
            components:
              - type: SprinklerAudio
                audioStart: Opening
                audioLoop: Running
                fadeSpeed: {fadeSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}
          - name: Opening
            audio: {"{"} clip: sprinkler_start {"}"}
          - name: Running
            audio: {"{"} clip: sprinkler_loop, loop: true {"}"}
        """);

    private static AudioSource Opening(TestGame g) => g.Find("Opening").Require<AudioSource>();

    private static AudioSource Running(TestGame g) => g.Find("Running").Require<AudioSource>();

    private static void Press(TestGame g)
    {
        g.Engine.PointerDown(new Vector2(100, 100));
        g.Frame();
    }

    private static void Release(TestGame g)
    {
        g.Release();
        g.Frame();
    }

    [Fact]
    public void Releasing_before_the_opening_sound_ends_fades_the_loop_that_still_starts_on_time()
    {
        var g = Game(fadeSpeed: 0.5f);
        g.Frame();
        // Taken before Press, which runs the frame that sees the pointer, hence one Dt later than
        // the current time.
        double pressedAt = g.Engine.Clock.Time + TestGame.Dt;
        Press(g);
        float opening = Opening(g).Clip!.Length;
        Assert.True(Opening(g).IsPlaying);
        Assert.False(Running(g).IsPlaying);
        Assert.Equal(1f, Running(g).Volume);

        g.Frame(11);
        Release(g);
        // Release cuts the opening sound short, yet the loop's start below is still counted from
        // the press.
        Assert.False(Opening(g).IsPlaying);
        // The fade begins at once, from full volume.
        Assert.Equal(1f - 0.5f * TestGame.Dt, Running(g).Volume, 5);

        // The time limit ends the wait if the loop never starts, so the next assertion fails
        // instead of the test hanging.
        while (!Running(g).IsPlaying && g.Engine.Clock.Time < pressedAt + 2 * opening)
            g.Frame();
        Assert.Equal(pressedAt + opening, g.Engine.Clock.Time, 2);
        // It starts at whatever the fade has reached.
        Assert.InRange(Running(g).Volume, 0.7f, 0.85f);

        // At 0.5 per second a full fade takes 2 seconds, so 3 are enough to reach 0 and end the
        // fade's sequence.
        g.Seconds(3);
        Assert.Equal(0f, Running(g).Volume);
        Assert.True(Running(g).IsPlaying, "the loop is never stopped, only silenced");
        Assert.Equal(0, g.Engine.Sequences.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Without_a_positive_fade_speed_the_loop_keeps_its_volume_until_the_next_press(float fadeSpeed)
    {
        var g = Game(fadeSpeed);
        g.Frame();
        Press(g);
        Release(g);
        g.Seconds(5);

        Assert.Equal(1f, Running(g).Volume);
        // With no step towards silence the fade never finishes and its sequence stays; the next
        // press is what ends it.
        Assert.Equal(1, g.Engine.Sequences.Count);

        Press(g);
        Assert.Equal(0, g.Engine.Sequences.Count);
    }

    [Fact]
    public void A_second_press_restarts_the_opening_sound_and_puts_the_loop_off_again()
    {
        var g = Game(fadeSpeed: 2f);
        g.Frame();
        Press(g);
        float opening = Opening(g).Clip!.Length;
        g.Frame(14);
        Release(g);
        g.Frame(4);
        Assert.True(Running(g).Volume < 1f);

        // The second press comes 20 frames after the first (14 + 1 + 4 + 1). A start left over
        // from the first press would bring the loop in that much too early and fail the time check
        // below.
        double secondPress = g.Engine.Clock.Time + TestGame.Dt;
        Press(g);
        Assert.True(Opening(g).IsPlaying);
        Assert.Equal(1f, Running(g).Volume);
        while (!Running(g).IsPlaying && g.Engine.Clock.Time < secondPress + 2 * opening)
            g.Frame();
        Assert.Equal(secondPress + opening, g.Engine.Clock.Time, 2);
        Assert.Equal(1f, Running(g).Volume);
    }
}
