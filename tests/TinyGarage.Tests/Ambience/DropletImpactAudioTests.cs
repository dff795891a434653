/*
 * Runs a burst of spray into a barrel and counts the splash sounds that DropletImpactAudio plays
 * for the collision entries. Scene sets the odds and the clips, and SprayFixture.RunToHits plays
 * the scene up to the hits with a given random key. The tests then read the one-shot count and the
 * last clip from the engine's audio, or the error log when the clips are left out.
 */
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Particles;

namespace TinyGarage.Tests.Ambience;

/// <summary>A splash for a collision entry when a draw from 1 up to but excluding playOneIn lands on its last value.</summary>
public sealed class DropletImpactAudioTests
{
    private const int Entries = 200;

    private static string Scene(int playOneIn) => SprayFixture.Yaml("Barrel", nozzleBurst: Entries, jetBurst: 0, $"""
        - type: DropletImpactAudio
          waterHits: [water_hit_1, water_hit_2, water_hit_3]
          playOneIn: {playOneIn}
        """);

    /// <summary>
    /// With 5 the draw has four values, 1 to 4, so about 200 / 4 = 50 splashes are expected and 30
    /// to 70 leaves room for chance. With 2 it can only be 1, so every entry splashes. At 1 or
    /// below nothing may play.
    /// </summary>
    [Theory]
    [InlineData(5, 30, 70)]
    [InlineData(2, Entries, Entries)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(-3, 0, 0)]
    public void Splashes_for_one_entry_in_playOneIn_minus_one(int playOneIn, int fewest, int most)
    {
        var game = SprayFixture.RunToHits(Scene(playOneIn), key: 7);
        // The ranges below assume 200 entries, so a spray that partly missed must fail here first.
        Assert.Equal(Entries, game.Find("Nozzle").Require<ParticleSystem>().CollisionEventCount());

        int splashes = game.Engine.Audio.OneShotCount;

        Assert.InRange(splashes, fewest, most);
        if (splashes > 0)
        {
            Assert.Contains(game.Engine.Audio.LastOneShot!.Name, new[] { "water_hit_1", "water_hit_2", "water_hit_3" });
            // The sound is placed at the nozzle that carries the component, not at the point of
            // impact.
            Assert.Equal(game.Find("Nozzle").Transform.Position, game.Engine.Audio.LastOneShotPosition);
        }
    }

    [Fact]
    public void The_same_random_key_gives_the_same_splashes()
    {
        int First() => SprayFixture.RunToHits(Scene(5), key: 11).Engine.Audio.OneShotCount;

        Assert.Equal(First(), First());
    }

    [Fact]
    public void A_splash_with_no_clips_is_a_named_content_fault()
    {
        var game = SprayFixture.RunToHits(SprayFixture.Yaml("Barrel", nozzleBurst: 3, jetBurst: 0, """
            - type: DropletImpactAudio
              playOneIn: 2
            """));

        Assert.Contains(game.Log.Messages(LogLevel.Error), m => m.Contains("waterHits") && m.Contains("Nozzle"));
        Assert.Equal(0, game.Engine.Audio.OneShotCount);
    }
}
