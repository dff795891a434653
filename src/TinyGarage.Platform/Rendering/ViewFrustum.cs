using System.Numerics;

namespace TinyGarage.Platform.Rendering;

/// <summary>
/// What a perspective camera sees: the space between its four sides, in front of its near plane and, when it has
/// one, short of its far plane. It answers whether a ball may show, so that a solid lying wholly outside is left
/// out before any of its corners is placed, coloured or sent. A camera that looks nowhere (its target is its
/// position) sees everything.
/// </summary>
public readonly struct ViewFrustum
{
    // Each side as a direction pointing inwards, of length 1, through the eye.
    private readonly Vector3 _left, _right, _bottom, _top;
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly float _near;
    private readonly float _far;
    private readonly bool _looks;

    private ViewFrustum(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanY, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = forward;
        _near = near;
        _far = far;
        _looks = true;
        float tanX = tanY * aspect;
        // A point d from the eye is in view where |d·right| ≤ (d·forward)·tanX and |d·up| ≤ (d·forward)·tanY.
        _left = Vector3.Normalize(forward * tanX + right);
        _right = Vector3.Normalize(forward * tanX - right);
        _bottom = Vector3.Normalize(forward * tanY + up);
        _top = Vector3.Normalize(forward * tanY - up);
    }

    /// <summary>
    /// The view of a camera at an eye looking at a target, with a vertical field of view, the picture's width over
    /// its height, and how far its picture begins and ends (an infinite far plane for none).
    /// </summary>
    public static ViewFrustum Look(Vector3 eye, Vector3 target, Vector3 up, float fovYDegrees, float aspect, float near, float far = float.PositiveInfinity)
    {
        var look = target - eye;
        var side = Vector3.Cross(look, up);
        if (look.LengthSquared() <= 0 || side.LengthSquared() <= 0 || !float.IsFinite(fovYDegrees) || fovYDegrees <= 0 || fovYDegrees >= 180)
            return default;
        var forward = Vector3.Normalize(look);
        var right = Vector3.Normalize(side);
        var trueUp = Vector3.Cross(right, forward);
        float tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new ViewFrustum(eye, forward, right, trueUp, tanY, aspect, near, far);
    }

    /// <summary>Whether any of a ball may be in view (true for a ball that is not a number, and for every ball when the camera looks nowhere).</summary>
    public bool Sees(Vector3 center, float radius)
    {
        if (!_looks)
            return true;
        var d = center - _eye;
        float depth = Vector3.Dot(d, _forward);
        // Written so that a coordinate that is not a number shows rather than vanishes.
        return !(depth < _near - radius || depth > _far + radius
            || Vector3.Dot(d, _left) < -radius || Vector3.Dot(d, _right) < -radius
            || Vector3.Dot(d, _bottom) < -radius || Vector3.Dot(d, _top) < -radius);
    }
}
