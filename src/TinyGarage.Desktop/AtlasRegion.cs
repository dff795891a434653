namespace TinyGarage.Desktop;

/// <summary>
/// A picture's source rectangle in an atlas page, in texels (not rounded: the exact drawing size); opaque when
/// every texel more than <see cref="SvgRasterizer.OpaqueMargin"/> inside its edge is fully opaque.
/// </summary>
public readonly record struct AtlasRegion(int Page, float X, float Y, float Width, float Height, bool Opaque = false);
