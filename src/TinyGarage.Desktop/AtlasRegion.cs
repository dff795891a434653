namespace TinyGarage.Desktop;

/// <summary>
/// A picture's source rectangle in an atlas page, in texels (not rounded: the exact drawing size); opaque when
/// every texel more than <see cref="SvgRasterizer.OpaqueMargin"/> inside its edge is fully opaque. The drawn part,
/// as shares of the width and height from the top-left corner, holds everything a filtered sample can see of the
/// picture: outside it every sample is fully transparent. Its corners can be cut off at 45 degrees by the cuts
/// (in texels along either edge) with nothing seen lost.
/// </summary>
public readonly record struct AtlasRegion(int Page, float X, float Y, float Width, float Height, bool Opaque = false,
    float DrawnLeft = 0, float DrawnTop = 0, float DrawnRight = 1, float DrawnBottom = 1,
    float CutTopLeft = 0, float CutTopRight = 0, float CutBottomLeft = 0, float CutBottomRight = 0);
