using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>The burning barrel: every frame each of its elements grows back by one increase step of what it varies.</summary>
public sealed class Fire : Component
{
    /// <summary>The fire's elements, grown (and damped by the sprinkler) in list order.</summary>
    public List<ParticleHelper> particles = new();

    protected override void Update()
    {
        foreach (var p in particles)
        {
            if (p.varyAlpha)
                p.IncreaseAlpha();
            if (p.varyEmission)
                p.IncreaseEmission();
            if (p.varyIntensity)
                p.IncreaseIntensity();
            if (p.varyRange)
                p.IncreaseRange();
        }
    }

    /// <summary>One damping step of every element, for one collision entry of the sprinkler's water.</summary>
    internal void Damp()
    {
        foreach (var p in particles)
        {
            if (p.varyAlpha)
                p.DecreaseAlpha();
            if (p.varyEmission)
                p.DecreaseEmission();
            if (p.varyIntensity)
                p.DecreaseIntensity();
            if (p.varyRange)
                p.DecreaseRange();
        }
    }
}
