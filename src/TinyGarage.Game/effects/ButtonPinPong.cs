using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>Springs an object between its laid-out x/y scale and 1, 0.5 s per leg; at scale 1 nothing shows.</summary>
public sealed class ButtonPinPong : Component
{
    protected override void Start()
    {
        GameObject.ScaleTo(TweenAxes.XY(1f, 1f), 0.5f, EaseType.easeOutElastic, TweenOptions.Looping(LoopType.pingPong));
    }
}
