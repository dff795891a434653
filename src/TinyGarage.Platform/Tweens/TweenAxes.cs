using System.Numerics;

namespace TinyGarage.Platform.Tweens;

/// <summary>
/// Where a typed tween goes: a whole vector (a <see cref="Vector3"/> converts to this), or some axes only; the
/// axes not named keep the value they have when the tween begins.
/// </summary>
public readonly record struct TweenAxes(float? X, float? Y, float? Z)
{
    public bool IsWhole => X.HasValue && Y.HasValue && Z.HasValue;

    public Vector3 Whole => new(X ?? 0, Y ?? 0, Z ?? 0);

    public static TweenAxes OnlyX(float x) => new(x, null, null);

    public static TweenAxes OnlyZ(float z) => new(null, null, z);

    public static TweenAxes XY(float x, float y) => new(x, y, null);

    public static implicit operator TweenAxes(Vector3 whole) => new(whole.X, whole.Y, whole.Z);
}
