/*
 * Puts a single prop into a small YAML scene, steps it frame by frame and checks the volume,
 * rotation or facing that its component leaves behind. Game supplies the shared scene header with
 * a perspective camera, and each test adds just the objects it needs. The values are read back
 * from the engine or the object's transform after frames have run, since that is when the
 * components act. The muting of FadeInAudio is the exception: it is checked before the first
 * frame.
 */
using System.Numerics;
using TinyGarage.Game.Ambience;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>The small props around the fire: the crackle's loudness, the fade-in, the spinning and facing moon.</summary>
public sealed class AmbientPropsTests
{
    /// <summary>
    /// The callers' raw strings keep a two-space indent, which nests their text under objects. The
    /// quoted brace holes write literal braces, because a single-dollar string would take a bare
    /// one for the start of a hole.
    /// </summary>
    private static TestGame Game(string objects) => TestGame.FromYaml($"""
        index: 0
        name: props
        camera: {"{"} perspective: true, position: [0, 4, -10], target: [0, 1, 0], fov: 50 {"}"}
        objects:
        {objects}
        """);

    /// <summary>
    /// Volume is twice the alpha with a ceiling of 1: 0x40 is 64, so 2 x 64 / 255 is about 0.502,
    /// while 0x80 would give 1.004 and is held at 1. The 0.3 written in the scene must be
    /// overwritten.
    /// </summary>
    [Theory]
    [InlineData("#ffffff00", 0f)]
    [InlineData("#ffffff40", 2f * 0x40 / 255f)]
    [InlineData("#ffffff80", 1f)]
    [InlineData("#ffffffff", 1f)]
    public void The_crackle_is_twice_as_loud_as_the_flames_are_opaque(string startColor, float volume)
    {
        var game = Game($$"""
              - name: Flames
                particles: { startColor: "{{startColor}}" }
                audio: { clip: fire_crackle, loop: true, volume: 0.3 }
                components:
                  - type: FireAudio
            """);
        game.Frame();

        Assert.Equal(volume, game.Find("Flames").Require<AudioSource>().Volume, 5);

        // Lowering the alpha to 0.1 must bring 0.2 one frame later, which shows that the volume
        // tracks the colour and is not set just once.
        var flames = game.Find("Flames").Require<ParticleSystem>();
        flames.StartColor = flames.StartColor with { A = 0.1f };
        game.Frame();
        Assert.Equal(0.2f, game.Find("Flames").Require<AudioSource>().Volume, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    public void Fade_in_audio_mutes_at_creation_then_applies_its_fade_every_frame(float fade)
    {
        // The invariant culture writes 0.6 with a point on a machine whose own format uses a
        // comma.
        var game = Game($$"""
              - name: Mixer
                components:
                  - type: FadeInAudio
                    fade: {{fade.ToString(System.Globalization.CultureInfo.InvariantCulture)}}
            """);
        Assert.Equal(0f, game.Engine.Audio.MasterVolume);

        game.Frame(3);
        Assert.Equal(fade, game.Engine.Audio.MasterVolume);

        game.Find("Mixer").Require<FadeInAudio>().fade = 0.25f;
        game.Frame();
        Assert.Equal(0.25f, game.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void The_yard_raises_the_sound_over_its_fade_time_and_gives_it_back_whole_when_it_ends()
    {
        var game = Game("""
              - name: FireYardScene
                components:
                  - type: FadeInAudio
                  - type: FireYardScene
                    FadeIn: FireYardScene
                    FadeInTime: 1
            """);
        // Half of the one-second fade has run, so the volume is near 0.5; the further 0.6 seconds
        // pass its end, where it must rest at exactly 1.
        game.Seconds(0.5);
        Assert.InRange(game.Engine.Audio.MasterVolume, 0.4f, 0.6f);
        game.Seconds(0.6);
        Assert.Equal(1f, game.Engine.Audio.MasterVolume);

        // The volume is already 1 here, so it is lowered first; otherwise the last check would
        // pass even if destroying the object restored nothing.
        game.Find("FireYardScene").Require<FadeInAudio>().fade = 0.3f;
        game.Frame();
        game.Engine.Destroy(game.Find("FireYardScene"));
        game.Frame();
        Assert.Equal(1f, game.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void The_moon_turns_two_degrees_on_its_first_frame_then_one_per_frame()
    {
        var game = Game("""
              - name: Moon
                components:
                  - type: MoonRotation
            """);
        var moon = game.Find("Moon").Transform;

        game.Frame();
        // Z falls as the moon turns and wraps below zero: two degrees read as 358, and ten more
        // frames as 348.
        Assert.Equal(358f, moon.LocalEulerAngles.Z, 3);
        game.Frame(10);
        Assert.Equal(348f, moon.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void The_billboard_faces_its_camera_object_with_world_up()
    {
        var game = Game("""
              - name: Eye
                position: [3, 6, -12]
              - name: Moon
                position: [-10, 8, 30]
                components:
                  - type: BillboardMoon
                    cam: Eye
            """);
        game.Frame();
        var moon = game.Find("Moon").Transform;
        var toEye = Vector3.Normalize(new Vector3(3, 6, -12) - moon.Position);

        Assert.True(Vector3.Distance(toEye, moon.Forward) < 1e-4f, $"forward {moon.Forward}");
        // A level right vector means no roll, and the next check rules out the upside-down pose
        // that would also satisfy it.
        Assert.Equal(0f, moon.Right.Y, 4);
        Assert.True(moon.Up.Y > 0);

        // The eye now has the moon's height and depth but a smaller x, so the expected direction
        // is exactly minus X.
        game.Find("Eye").Transform.Position = new Vector3(-20, 8, 30);
        game.Frame();
        Assert.True(Vector3.Distance(-Vector3.UnitX, moon.Forward) < 1e-4f);
    }
}
