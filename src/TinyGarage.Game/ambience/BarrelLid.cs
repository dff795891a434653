using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;

namespace TinyGarage.Game;

/// <summary>Sits on the sprinkler: water that hits the barrel pushes the barrel's lid down, one push per collision entry.</summary>
public sealed class BarrelLid : Component
{
    /// <summary>Downward force of one collision entry.</summary>
    public float dropletForce;

    /// <summary>The lid's rigid body.</summary>
    public Rigidbody3D? lid;

    private List<ParticleSystem> sprinklers = new();
    private ParticleCollisionEvent[][] collisionEvents = [];

    protected override void Awake() => sprinklers = SprayCollisions.SystemsOf(GameObject);

    protected override void Start() => collisionEvents = SprayCollisions.EmptySlots(sprinklers);

    protected override void OnParticleCollision(GameObject other)
    {
        if (other.Tag != "Barrel")
            return;
        var body = lid ?? throw new MissingSceneContentException($"BarrelLid on \"{GameObject.Name}\" has no lid");
        SprayCollisions.Refill(sprinklers, collisionEvents, GameObject);
        var force = new Vector3(0, -dropletForce, 0);
        foreach (var buffer in collisionEvents)
        {
            foreach (var e in buffer)
                body.AddForceAtPosition(force, e.Intersection, ForceMode.Force);
        }
    }
}
