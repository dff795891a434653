using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>Slides an object 1 unit along its own x axis and back, 1 s per leg, pausing 0.1 s before every leg.</summary>
public sealed class MoveSample : Component
{
    protected override void Start()
    {
        // Ease and loop by name, amount as a whole number, delay as a double: the facility takes all of these.
        GameObject.MoveBy(Vector3.UnitX, 1f, EaseType.easeInOutExpo, new TweenOptions(Delay: 0.1f, Loop: LoopType.pingPong));
    }
}
