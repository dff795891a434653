using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>Drifts a cloud once, at constant speed, to world x 12.78 over 30 s, and leaves it there.</summary>
public sealed class CloudMovement : Component
{
    protected override void Start()
    {
        GameObject.MoveTo(TweenAxes.OnlyX(12.78f), 30f, EaseType.linear);
    }
}
