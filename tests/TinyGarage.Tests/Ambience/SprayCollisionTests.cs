using System.Numerics;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>
/// The collision buffers the sprinkler's components share: one per particle system, sized by the frame's
/// event count, filled by the query against the component's own object, and walked whole, empty entries too.
/// </summary>
public sealed class SprayCollisionTests
{
    private const float Dt = TestGame.Dt;
    private const float Force = 2f;

    private const string AllThree = """
        - type: Sprinkler
        - type: BarrelLid
          dropletForce: 2
          lid: LidBody
        - type: DropletImpactAudio
          waterHits: [water_hit_1, water_hit_2, water_hit_3]
          playOneIn: 2
        """;

    [Fact]
    public void The_sprinkler_damps_once_per_entry_of_every_system_in_the_frame()
    {
        var game = SprayFixture.RunToHits(SprayFixture.Yaml("FireBarrel", nozzleBurst: 3, jetBurst: 4, "- type: Sprinkler"));

        Assert.Equal(3, game.Find("Nozzle").Require<ParticleSystem>().CollisionEventCount());
        Assert.Equal(4, game.Find("Jet").Require<ParticleSystem>().CollisionEventCount());
        // The jet's four hits on the nozzle fill the jet's buffer, the nozzle's three on the fire barrel are
        // left empty by the query against the nozzle; all seven count.
        float alpha = game.Find("Flames").Require<ParticleSystem>().StartColor.A;
        Assert.Equal(128f / 255f - 7 * Dt, alpha, 5);
    }

    [Fact]
    public void The_lid_is_pushed_at_the_world_origin_for_empty_entries_and_at_the_hit_for_filled_ones()
    {
        var game = SprayFixture.RunToHits(SprayFixture.Yaml("Barrel", nozzleBurst: 3, jetBurst: 2, AllThree));
        var lid = game.Find("LidBody").Require<Rigidbody3D>();

        // Five pushes of (0, -2, 0) over one frame, mass 1.
        Assert.Equal(-5 * Force * Dt, lid.Velocity.Y, 5);
        // Lever from the body's centre (2, 0, 0): to the origin (-2, 0, 0) turns about z only; to the jet's
        // hit on the nozzle (0, 3, 0.5) also turns about x.
        var fromOrigin = Vector3.Cross(new Vector3(-2, 0, 0), new Vector3(0, -Force, 0));
        var fromHit = Vector3.Cross(new Vector3(0, 3, SprayFixture.JetHitZ) - new Vector3(2, 0, 0), new Vector3(0, -Force, 0));
        var expected = (3 * fromOrigin + 2 * fromHit) * Dt;
        Assert.Equal(expected.X, lid.AngularVelocity.X, 4);
        Assert.Equal(expected.Y, lid.AngularVelocity.Y, 4);
        Assert.Equal(expected.Z, lid.AngularVelocity.Z, 4);
    }

    [Theory]
    [InlineData("FireBarrel", true, false, true)]
    [InlineData("Barrel", false, true, true)]
    [InlineData("Untagged", false, false, false)]
    [InlineData("barrel", false, false, false)]
    [InlineData("FIREBARREL", false, false, false)]
    public void Each_component_acts_only_on_its_own_tags(string tag, bool damps, bool pushesLid, bool splashes)
    {
        var game = SprayFixture.RunToHits(SprayFixture.Yaml(tag, nozzleBurst: 3, jetBurst: 0, AllThree));

        float alpha = game.Find("Flames").Require<ParticleSystem>().StartColor.A;
        Assert.Equal(damps ? 128f / 255f - 3 * Dt : 128f / 255f, alpha, 5);
        Assert.Equal(pushesLid ? -3 * Force * Dt : 0f, game.Find("LidBody").Require<Rigidbody3D>().Velocity.Y, 5);
        Assert.Equal(splashes ? 3 : 0, game.Engine.Audio.OneShotCount);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void Hits_of_a_child_system_alone_call_nothing_on_the_sprinkler()
    {
        // Only the jet (a child) hits, and what it hits is the nozzle, not a barrel: the callback goes to the
        // jet's object, so the fire is not damped although the nozzle's buffers would count the entries.
        var game = SprayFixture.RunToHits(SprayFixture.Yaml("FireBarrel", nozzleBurst: 0, jetBurst: 5, "- type: Sprinkler"));

        Assert.Equal(5, game.Find("Jet").Require<ParticleSystem>().CollisionEventCount());
        Assert.Equal(128f / 255f, game.Find("Flames").Require<ParticleSystem>().StartColor.A, 6);
    }
}
