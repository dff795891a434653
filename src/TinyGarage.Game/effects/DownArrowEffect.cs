using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>
/// Bobs an arrow 0.2 units down and back, 0.5 s per leg, from wherever it stands on this component's first
/// frame. The bob's far end has z = 0, so an arrow off that plane also moves in depth.
/// </summary>
public sealed class DownArrowEffect : Component
{
    protected override void Start()
    {
        var p = Transform.Position;
        GameObject.MoveTo(new Vector3(p.X, p.Y - 0.2f, 0f), 0.5f, EaseType.easeOutSine, TweenOptions.Looping(LoopType.pingPong));
    }
}
