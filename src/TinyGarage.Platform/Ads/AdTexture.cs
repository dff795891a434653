using System.Numerics;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform.Ads;

/// <summary>
/// An image delivered with a native ad (its icon, a main image, the ad-choices logo). The network draws it
/// from its creative with rectangles and text into whatever box the game's layout gives it.
/// </summary>
public sealed class AdTexture : Sprites.IBoxPicture
{
    internal AdTexture(AdTextureKind kind, AdCreative creative)
    {
        Kind = kind;
        Creative = creative;
    }

    public AdTextureKind Kind { get; }

    public AdCreative Creative { get; }

    public string Name => $"{Creative.Title} {Kind}";

    /// <summary>Draws the image filling a box in world units.</summary>
    public void Draw(IRenderer renderer, Vector2 center, Vector2 size)
    {
        switch (Kind)
        {
            case AdTextureKind.Icon:
                AdArt.Icon(renderer, Creative, center, MathF.Min(size.X, size.Y));
                break;
            case AdTextureKind.MainImage:
                AdArt.Poster(renderer, Creative, center, size);
                break;
            default:
                AdArt.AdChoices(renderer, center, size);
                break;
        }
    }

    public override string ToString() => Name;
}
