using System.Numerics;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>
/// The collision buffers the sprinkler's components share: one per particle system, sized by the frame's
/// event count, filled by each system's events against the object that was hit; only the filled entries are
/// walked, each acting at its own point.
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

    // The nozzle's drops hit the tagged target; the jet's (a child system) hit the nozzle itself. The jet's
    // buffer is sized by its own events but the query against the target fills none of it.
    [Theory]
    [InlineData(3, 4, 3)]
    [InlineData(3, 0, 3)]
    [InlineData(1, 6, 1)]
    [InlineData(0, 5, 0)]
    public void The_sprinkler_damps_once_for_each_drop_that_reached_the_fire(int nozzleBurst, int jetBurst, int damps)
    {
        var game = SprayFixture.RunToHits(SprayFixture.Yaml("FireBarrel", nozzleBurst, jetBurst, AllThree));

        Assert.Equal(nozzleBurst, game.Find("Nozzle").Require<ParticleSystem>().CollisionEventCount());
        Assert.Equal(jetBurst, game.Find("Jet").Require<ParticleSystem>().CollisionEventCount());
        float alpha = game.Find("Flames").Require<ParticleSystem>().StartColor.A;
        Assert.Equal(128f / 255f - damps * Dt, alpha, 5);
        // One splash per walked entry with playOneIn 2: the walk covers the filled entries and no others.
        Assert.Equal(damps, game.Engine.Audio.OneShotCount);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void The_lid_is_pushed_where_each_drop_hit_the_barrel_and_nowhere_else()
    {
        var game = SprayFixture.RunToHits(SprayFixture.Yaml("Barrel", nozzleBurst: 3, jetBurst: 2, AllThree));
        var lid = game.Find("LidBody").Require<Rigidbody3D>();

        // Three pushes of (0, -2, 0) over one frame, mass 1: the nozzle's three drops on the barrel. The jet's
        // two drops landed on the nozzle, not on the barrel, and push nothing.
        Assert.Equal(-3 * Force * Dt, lid.Velocity.Y, 5);
        // Lever from the body's centre (2, 0, 0) to the barrel's near face at (3.25, 3, 0), where the drops land.
        var fromHit = Vector3.Cross(new Vector3(SprayFixture.TargetHitX, 3, 0) - new Vector3(2, 0, 0), new Vector3(0, -Force, 0));
        var expected = 3 * fromHit * Dt;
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
