using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>
/// Spins an object (a wheel) once, a long way round: turned +2° on the first frame, then on to a world z angle
/// of −15000° at 200 degrees per second (73.21 s from rest), after which it rests.
/// </summary>
public sealed class Rotation : Component
{
    protected override void Start()
    {
        Transform.Rotate(new Vector3(0, 0, 2f), Space.Self);
        GameObject.RotateTo(TweenAxes.OnlyZ(-15000f), TweenPace.PerSecond(200f), EaseType.linear);
    }
}
