using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>Tilts an arrow between its angle and a world z angle of −2° at 5 degrees per second (0.4 s per leg from rest).</summary>
public sealed class ArrowEffect : Component
{
    protected override void Start()
    {
        GameObject.RotateTo(TweenAxes.OnlyZ(-2f), TweenPace.PerSecond(5f), EaseType.linear, TweenOptions.Looping(LoopType.pingPong));
    }
}
