using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>Spins a prop about its own z axis by one degree per frame (two on its first frame), so faster at higher frame rates.</summary>
public sealed class MoonRotation : Component
{
    private static readonly Vector3 Step = new(0, 0, -1f);

    protected override void Start() => Transform.Rotate(Step);

    protected override void Update() => Transform.Rotate(Step);
}
