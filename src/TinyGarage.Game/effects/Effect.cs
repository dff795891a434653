using TinyGarage.Platform;
using TinyGarage.Platform.Components;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>Lets an object's x scale breathe toward 0.98 and back at 0.1 scale units per second (0.2 s per leg from 1).</summary>
public sealed class Effect : Component
{
    protected override void Start()
    {
        GameObject.ScaleTo(new TweenArgs(
            "x", 0.98f,
            "speed", 0.1f,
            "easetype", EaseType.linear,
            "looptype", LoopType.pingPong));
    }
}
