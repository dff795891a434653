using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>Makes a button or part spring between its scale and 1.1 in x and y, 0.5 s per leg, from its first frame on.</summary>
public sealed class ScaleBtnEffect : Component
{
    protected override void Start()
    {
        GameObject.ScaleTo(TweenAxes.XY(1.1f, 1.1f), 0.5f, EaseType.easeOutElastic, TweenOptions.Looping(LoopType.pingPong));
    }
}
