/*
 * Checks that a huge emission rate, set on a running particle system, is held to the system's
 * particle limit and costs no noticeable time.
 */
using TinyGarage.Platform.Particles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

public class ParticleRateTests
{
    [Fact]
    public void An_absurd_emission_rate_set_at_run_time_fills_the_system_and_no_more_in_one_frame()
    {
        var game = TestGame.FromYaml("""
            index: 0
            name: fixture
            objects:
              - name: Spray
                particles: { rate: 0, maxParticles: 50, playOnStart: true, looping: true, lifetime: 5 }
            """);
        var system = game.Find("Spray").Require<ParticleSystem>();
        game.Frame();
        // A component such as the fire sets the rate from its own settings while the scene runs.
        system.EmissionRate = 1e30f;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        game.Frame(3);
        // At 1e30 a second one frame owes over 1e28 particles, so emission must stop at 50 and not
        // count them off. A lifetime of 5 seconds keeps them alive through the three frames.
        Assert.Equal(50, system.ParticleCount);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"three frames took {clock.Elapsed}");
    }
}
