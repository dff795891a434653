using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>Spins a prop about its own z axis by one degree per 1/60 s (60 a second, and one frame's more on its first frame).</summary>
public sealed class MoonRotation : Component
{
    private static readonly Vector3 Step = new(0, 0, -1f);

    protected override void Start() => Turn();

    protected override void Update() => Turn();

    private void Turn() => Transform.Rotate(Step * ReferenceFrames.In(Scene.Clock.DeltaTime));
}
