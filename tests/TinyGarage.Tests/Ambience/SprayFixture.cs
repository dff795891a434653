using System.Numerics;
using TinyGarage.Platform.Particles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ambience;

/// <summary>
/// A nozzle at (0, 3, 0) with a box collider of its own. Its particle system fires one burst straight along +x
/// at "Target" (a 1-unit box whose near face is 3.25 away); its child "Jet", 3.75 along +z, fires its burst
/// straight back at the nozzle's own box. Both bursts land in the same frame, one collision event per
/// particle. "Fuel" (tagged FireBarrel, far below) is the fire the sprinkler damps: alpha 0.5, one unit per
/// second per entry, no growth. "LidBody" is a free body at (2, 0, 0) without gravity, mass 1, inertia 1.
/// </summary>
internal static class SprayFixture
{
    /// <summary>Where the nozzle's drops meet the target's near face along x.</summary>
    public const float TargetHitX = 3.25f;

    public static string Yaml(string targetTag, int nozzleBurst, int jetBurst, string nozzleComponents) => $$"""
        index: 0
        name: spray
        camera: { perspective: true, position: [0, 3, -10], target: [0, 3, 0], fov: 50 }
        objects:
          - name: Fuel
            tag: FireBarrel
            position: [0, -40, 0]
            components:
              - type: Fire
                particles:
                  - part: Flames
                    varyAlpha: true
                    minAlpha: 0
                    maxAlpha: 10
                    alphaDecreaseRate: 1
          - name: Flames
            particles: { startColor: "#ffffff80" }
          - name: Target
            tag: {{targetTag}}
            position: [3.75, 3, 0]
            collider3D: { box: [1, 1, 1] }
          - name: LidBody
            position: [2, 0, 0]
            rigidbody: { gravity: false, inertia: 1, angularDrag: 0 }
          - name: Nozzle
            position: [0, 3, 0]
            collider3D: { box: [1, 1, 1] }
            particles: { is3D: true, collides: true, playOnStart: true, duration: 100, rate: 0, bursts: [ { time: 0, count: {{nozzleBurst}} } ], maxParticles: 400, lifetime: 2, speed: 30, shape: { kind: point, angle: 0, direction3D: [1, 0, 0] } }
            components:
        {{Indent(nozzleComponents, 6)}}
            children:
              - name: Jet
                position: [0, 0, 3.75]
                particles: { is3D: true, collides: true, playOnStart: true, duration: 100, rate: 0, bursts: [ { time: 0, count: {{jetBurst}} } ], maxParticles: 400, lifetime: 2, speed: 30, shape: { kind: point, angle: 0, direction3D: [0, 0, -1] } }
        """;

    /// <summary>Starts the game with the pointer held (the sprinkler sprays only while it is), then runs to the frame of the hits.</summary>
    public static TestGame RunToHits(string yaml, int key = 1)
    {
        var game = TestGame.FromYaml(yaml, key);
        game.Engine.PointerDown(new Vector2(5, 5));
        var nozzle = game.Find("Nozzle").Require<ParticleSystem>();
        var jet = game.Find("Jet").Require<ParticleSystem>();
        for (int i = 0; i < 60; i++)
        {
            game.Frame();
            if (nozzle.CollisionEventCount() + jet.CollisionEventCount() > 0)
                return game;
        }
        throw new InvalidOperationException("the fixture's particles never hit anything");
    }

    private static string Indent(string text, int spaces)
    {
        var pad = new string(' ', spaces);
        return string.Join("\n", text.Split('\n').Select(l => pad + l));
    }
}
