using System.Numerics;

namespace TinyGarage.Platform;

/// <summary>An axis-aligned box given by its corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) / 2f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) / 2f;

    /// <summary>Strictly inside in x and y (the edge does not count).</summary>
    public bool StrictlyContains2D(Vector3 p) => Min.X < p.X && p.X < Max.X && Min.Y < p.Y && p.Y < Max.Y;
}
