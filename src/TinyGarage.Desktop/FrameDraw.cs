using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Desktop;

/// <summary>
/// One draw of a frame as it was asked for (a sprite, a particle, a panel or a line of text, of the scene or of
/// its overlays), kept so that the next frame can tell what changed and draw it again where it did; Bounds is the
/// window rectangle it can touch, filtered edges included.
/// </summary>
internal struct FrameDraw
{
    public FrameDrawKind Kind;
    public SpriteDraw Sprite;
    public ParticleDraw Particle;
    // A panel's centre and size, or a text's position; its colour, corner radius or text height.
    public Vector2 At;
    public Vector2 Size;
    public Color Color;
    public float Number;
    public string? Text;
    public TextAlign Align;
    public PixelRect Bounds;
    // Drawn among the overlays, clipped to the frame rather than the viewport.
    public bool Overlay;

    public static FrameDraw Of(in SpriteDraw sprite, PixelRect bounds) => new() { Kind = FrameDrawKind.Sprite, Sprite = sprite, Bounds = bounds };

    public static FrameDraw Of(in ParticleDraw particle, PixelRect bounds) => new() { Kind = FrameDrawKind.Particle, Particle = particle, Bounds = bounds };

    public static FrameDraw OfRect(Vector2 center, Vector2 size, Color color, float cornerRadius, PixelRect bounds) =>
        new() { Kind = FrameDrawKind.Rect, At = center, Size = size, Color = color, Number = cornerRadius, Bounds = bounds };

    public static FrameDraw OfText(string text, Vector2 position, float height, Color color, TextAlign align, PixelRect bounds) =>
        new() { Kind = FrameDrawKind.Text, Text = text, At = position, Number = height, Color = color, Align = align, Bounds = bounds };

    /// <summary>Whether the two draw the same pixels, given the same view and pictures.</summary>
    public readonly bool SameAs(in FrameDraw other)
    {
        if (Kind != other.Kind || Overlay != other.Overlay)
            return false;
        return Kind switch
        {
            FrameDrawKind.Sprite => Sprite.Equals(other.Sprite),
            FrameDrawKind.Particle => Particle.Equals(other.Particle),
            FrameDrawKind.Rect => At.Equals(other.At) && Size.Equals(other.Size) && Color.Equals(other.Color) && Number.Equals(other.Number),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal) && At.Equals(other.At) && Number.Equals(other.Number)
                && Color.Equals(other.Color) && Align == other.Align,
        };
    }
}

internal enum FrameDrawKind : byte
{
    Sprite,
    Particle,
    Rect,
    Text,
}
