using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>Lets an object's x scale breathe toward 0.98 and back at 0.1 scale units per second (0.2 s per leg from 1).</summary>
public sealed class Effect : Component
{
    protected override void Start()
    {
        GameObject.ScaleTo(TweenAxes.OnlyX(0.98f), TweenPace.PerSecond(0.1f), EaseType.linear, TweenOptions.Looping(LoopType.pingPong));
    }
}
