using TinyGarage.Platform.Content;

namespace TinyGarage.Platform.Sprites;

/// <summary>Frames of a sprite animation (pictures of the sprite's collection) at a frame rate, once or looping.</summary>
public sealed record AnimationClip(string Name, IReadOnlyList<ArtPicture> Frames, float FramesPerSecond, bool Loop);
