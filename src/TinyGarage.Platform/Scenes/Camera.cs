using System.Numerics;

namespace TinyGarage.Platform.Scenes;

/// <summary>
/// The main camera of a scene. Orthographic scenes look along +z from z = -10 and show y from -HalfHeight to
/// +HalfHeight; perspective scenes (3D) look from Position to Target.
/// </summary>
public sealed record Camera(
    Vector3 Position,
    float HalfHeight,
    bool Perspective = false,
    Vector3 Target = default,
    float FieldOfViewDegrees = 50f)
{
    public static readonly Camera Default2D = new(new Vector3(0, 0, -10), Rendering.ScreenView.DefaultHalfHeight);
}
