using System.Numerics;

namespace TinyGarage.Game.Workshop;

/// <summary>
/// One place of an assembly: the part that goes there, its box in world coordinates, where the hint arrow
/// goes once it is fitted (none: the arrow stays or is hidden), the engine picture that shows it fitted and
/// the part whose turn comes next.
/// </summary>
internal sealed record AssemblyPlace(string Part, float MinX, float MaxX, float MinY, float MaxY, Vector2? Arrow, string Sprite, string? Next)
{
    /// <summary>All four comparisons are strict: a part on the edge is not in place.</summary>
    public bool Contains(Vector3 p) => MinX < p.X && p.X < MaxX && MinY < p.Y && p.Y < MaxY;
}
