using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Rendering;

/// <summary>How the 3D particle systems on the same object blend: additive makes flames and sparks glow.</summary>
public sealed class ParticleBlend3D : Component
{
    public bool Additive { get; set; }
}
