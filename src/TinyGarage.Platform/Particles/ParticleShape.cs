using System.Numerics;

namespace TinyGarage.Platform.Particles;

public enum ParticleShapeKind
{
    Point,
    Circle,
    Cone,
    Box,
}

/// <summary>Where particles are born and which way they fly: angles in degrees in the object's xy plane.</summary>
public sealed record ParticleShape(
    ParticleShapeKind Kind = ParticleShapeKind.Point,
    float DirectionDegrees = 90f,
    float AngleDegrees = 180f,
    float Radius = 0f,
    Vector2 BoxSize = default,
    Vector3? Direction3D = null);
