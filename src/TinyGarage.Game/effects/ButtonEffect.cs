using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>
/// Rocks its object to and fro: on the first frame it turns it +5° about its own z axis, then swings it to a
/// world z angle of −1° and back at 20 degrees per second (0.3 s per leg from rest).
/// </summary>
public sealed class ButtonEffect : Component
{
    protected override void Start()
    {
        Transform.Rotate(new Vector3(0, 0, 5f), Space.Self);
        GameObject.RotateTo(TweenAxes.OnlyZ(-1f), TweenPace.PerSecond(20f), EaseType.linear, TweenOptions.Looping(LoopType.pingPong));
    }
}
