using System.Numerics;

namespace TinyGarage.Platform.Content;

/// <summary>
/// What a checked picture comes to: its size in user units, and once every reference is followed, the elements it
/// draws, the characters of outline data they draw, how deep they nest and the longest chain of references.
/// </summary>
public readonly record struct SvgFacts(Vector2 Size, long DrawnElements, long DrawnOutline, int Depth, int ReferenceChain);
