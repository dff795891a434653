using TinyGarage.Platform.Scenes;

namespace TinyGarage.Tests.Ambience;

/// <summary>Records which objects its object's particles hit, frame by frame.</summary>
public sealed class CollisionProbe : Component
{
    public readonly List<(long Frame, string Other)> Calls = new();

    protected internal override void OnParticleCollision(GameObject other) => Calls.Add((Engine.Clock.FrameCount, other.Name));
}
