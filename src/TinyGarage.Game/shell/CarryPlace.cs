using System.Numerics;

namespace TinyGarage.Game.Shell;

/// <summary>
/// Where a lifted part or tool may go: the middle of its place, the size shown, and whether it rubs there
/// (scrubs by itself until its work is done) or only travels there. Slot is a fade toy's sprite number.
/// </summary>
public readonly record struct CarryPlace(Vector2 Centre, Vector2 Size, bool Rubs, int Slot = 0)
{
    /// <summary>Held there until stopped (the sprinkler sprays while it is selected), without a stroke.</summary>
    public bool UntilStopped { get; init; }

    public bool Contains(Vector2 world) =>
        MathF.Abs(world.X - Centre.X) <= Size.X / 2f && MathF.Abs(world.Y - Centre.Y) <= Size.Y / 2f;
}
