using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>Sits on the sprinkler: now and then a droplet that hits a barrel plays a splash at the sprinkler.</summary>
public sealed class DropletImpactAudio : Component
{
    public List<AudioClip> waterHits = new();

    /// <summary>A splash for one drop in (playOneIn − 1) on average; 1 or less never plays.</summary>
    public int playOneIn = 5;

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
        if (other.Tag is not ("FireBarrel" or "Barrel"))
            return;
        SprayCollisions.Refill(sprinklers, collisionEvents, _collisionCounts, other);
        for (int s = 0; s < _collisionCounts.Length; s++)
        {
            for (int i = 0; i < _collisionCounts[s]; i++)
            {
                int a = Scene.Random.Range(1, playOneIn);
                if (a == playOneIn - 1)
                    Splash();
            }
        }
    }

    private void Splash()
    {
        if (waterHits.Count == 0)
            throw new MissingSceneContentException($"DropletImpactAudio on \"{GameObject.Name}\" has no clips in waterHits");
        var clip = waterHits[Scene.Random.Range(0, waterHits.Count)];
        Engine.Audio.PlayOneShot(clip, 1f, Transform.Position);
    }
}
