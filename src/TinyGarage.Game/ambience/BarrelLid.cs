using System.Numerics;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>Sits on the sprinkler: water that hits the barrel pushes the barrel's lid down, one push at each point where a drop landed.</summary>
public sealed class BarrelLid : Component
{
    /// <summary>Downward force of one collision entry.</summary>
    public float dropletForce;

    /// <summary>The lid's rigid body.</summary>
    public Rigidbody3D? lid;

    private List<ParticleSystem> sprinklers = new();
    private ParticleCollisionEvent[][] collisionEvents = [];
    private int[] _collisionCounts = [];

    // The buffers are made with the scene, not in its first frame.
    protected override void Awake()
    {
        sprinklers = SprayCollisions.SystemsOf(GameObject);
        collisionEvents = SprayCollisions.EmptySlots(sprinklers);
        _collisionCounts = new int[sprinklers.Count];
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (other.Tag != "Barrel")
            return;
        var body = lid ?? throw new MissingSceneContentException($"BarrelLid on \"{GameObject.Name}\" has no lid");
        SprayCollisions.Refill(sprinklers, collisionEvents, _collisionCounts, other);
        var force = new Vector3(0, -dropletForce, 0);
        for (int s = 0; s < _collisionCounts.Length; s++)
        {
            var buffer = collisionEvents[s];
            for (int i = 0; i < _collisionCounts[s]; i++)
                body.AddForceAtPosition(force, buffer[i].Intersection, ForceMode.Force);
        }
    }
}
