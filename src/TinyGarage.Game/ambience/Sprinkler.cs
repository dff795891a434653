using System.Numerics;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>
/// The water sprinkler: while the pointer is held it stands on the ground under the pointer (at its starting
/// height) and sprays; water that hits the fire barrel damps the fire, one step for each drop that reached it.
/// Held outside the view, it stays where the finger left the view.
/// </summary>
public sealed class Sprinkler : Component
{
    private readonly List<RaycastHit3D> _hits = new(16);
    private float heightAboveFloor;
    private List<ParticleSystem> sprinklers = new();
    private Fire? fire;
    private ParticleCollisionEvent[][] collisionEvents = [];
    private int[] _collisionCounts = [];

    protected override void Awake()
    {
        // The sprayers first, so that a scene without a fire barrel still sprays (and reports the barrel once).
        sprinklers = SprayCollisions.SystemsOf(GameObject);
        // The buffers are made with the scene, not in its first frame.
        collisionEvents = SprayCollisions.EmptySlots(sprinklers);
        _collisionCounts = new int[sprinklers.Count];
        var barrel = Engine.FindWithTag("FireBarrel")
            ?? throw new MissingSceneContentException($"Scene {Scene.SceneName(Scene.SceneIndex)} has no object tagged \"FireBarrel\" for the sprinkler");
        fire = barrel.Require<Fire>();
    }

    protected override void Start()
    {
        heightAboveFloor = Transform.Position.Y;
    }

    protected override void Update()
    {
        var first = FirstSystem;
        var pointer = Engine.Pointer;
        if (pointer.IsHeld)
        {
            // A finger that leaves the window (and lets go out there) leaves the sprinkler where it was last
            // seen, not somewhere on the ground beyond the view.
            if (pointer.IsInsideScene(pointer.ScreenPosition))
            {
                Engine.Physics3D.RaycastAll(Engine.Physics3D.PointerRay(), _hits);
                foreach (var hit in _hits)
                {
                    if (hit.GameObject.Name == "ground")
                        Transform.Position = hit.Point + new Vector3(0, heightAboveFloor, 0);
                }
            }
            if (!first.IsPlaying)
            {
                foreach (var s in sprinklers)
                    s.Play();
            }
        }
        else if (first.IsPlaying)
        {
            foreach (var s in sprinklers)
                s.Stop();
        }
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (other.Tag != "FireBarrel")
            return;
        var burning = fire ?? throw new MissingSceneContentException("The sprinkler has no fire to damp");
        SprayCollisions.Refill(sprinklers, collisionEvents, _collisionCounts, other);
        for (int s = 0; s < _collisionCounts.Length; s++)
        {
            for (int i = 0; i < _collisionCounts[s]; i++)
                burning.Damp();
        }
    }

    private ParticleSystem FirstSystem => sprinklers.Count > 0
        ? sprinklers[0]
        : throw new MissingSceneContentException($"Object \"{GameObject.Name}\" in scene {Scene.SceneName(Scene.SceneIndex)} has no particle system to spray with");
}
