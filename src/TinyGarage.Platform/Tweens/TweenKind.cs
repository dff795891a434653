/*
 * Selects which transform value a TweenRecord animates, stored there as a byte.
 */
namespace TinyGarage.Platform.Tweens;

public enum TweenKind
{
    MoveTo,
    MoveBy,
    ScaleTo,
    RotateTo,
    PunchScale,
    ShakeRotation,
}
