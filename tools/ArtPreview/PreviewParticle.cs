using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;

namespace ArtPreview;

/// <summary>One drifting particle of the preview: a soft dot when Picture is null.</summary>
internal struct PreviewParticle
{
    public ArtPicture? Picture;
    public Vector2 Position;
    public Vector2 Velocity;
    public float Size;
    public float Rotation;
    public float Spin;
    public float Age;
    public float Life;
    public Color Tint;
}
