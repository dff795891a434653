using TinyGarage.Platform;
using TinyGarage.Platform.Components;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>Makes a button or part spring between its scale and 1.1 in x and y, 0.5 s per leg, from its first frame on.</summary>
public sealed class ScaleBtnEffect : Component
{
    protected override void Start()
    {
        GameObject.ScaleTo(new TweenArgs(
            "x", 1.1f,
            "y", 1.1f,
            "time", 0.5f,
            "easetype", EaseType.easeOutElastic,
            "looptype", LoopType.pingPong));
    }
}
