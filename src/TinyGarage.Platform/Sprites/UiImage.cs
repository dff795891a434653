using System.Numerics;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform.Sprites;

/// <summary>A screen panel image: a picture filling its box (an ad's image), or a plain (optionally rounded) colour until it has one.</summary>
public sealed class UiImage : UiElement
{
    /// <summary>The picture shown; null shows the colour.</summary>
    public IBoxPicture? Texture { get; set; }

    /// <summary>Fill shown while there is no texture (a panel background, a placeholder); clear draws nothing.</summary>
    public Color Color { get; set; } = Color.Clear;

    /// <summary>Corner radius of the colour fill in world units.</summary>
    public float CornerRadius { get; set; }

    internal override void Draw(IRenderer renderer, Vector2 center, Vector2 size)
    {
        if (Texture is not null)
        {
            Texture.Draw(renderer, center, size);
            return;
        }
        if (Color.A > 0)
            renderer.DrawRect(center, size, Color, CornerRadius);
    }
}
