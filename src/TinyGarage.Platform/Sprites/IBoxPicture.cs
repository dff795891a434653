using System.Numerics;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform.Sprites;

/// <summary>A picture that draws itself into whatever box a screen panel gives it (a native ad's images).</summary>
public interface IBoxPicture
{
    /// <summary>Draws the picture filling a box in world units.</summary>
    void Draw(IRenderer renderer, Vector2 center, Vector2 size);
}
