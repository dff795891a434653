using TinyGarage.Platform.Content;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Rendering;

/// <summary>A picture of a perspective scene that always faces the camera (a moon, a star, a glow).</summary>
public sealed class Billboard3D : Component
{
    /// <summary>The picture, or null for a soft round dot.</summary>
    public ArtPicture? Picture { get; set; }

    /// <summary>The longer side in world units, times the object's scale.</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Adds its light to what is behind (glows) instead of covering it.</summary>
    public bool Additive { get; set; }

    public int SortingOrder { get; set; }
}
