using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Rendering;

/// <summary>
/// A point light of a perspective scene. Lit meshes brighten near it (fading out at its range), and it shows
/// as a soft glow whose brightness follows the intensity and whose size follows the range.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in world units at which the light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Whether the light draws its glow.</summary>
    public bool Glow { get; set; } = true;

    /// <summary>Glow diameter per unit of range.</summary>
    public float GlowScale { get; set; } = 0.5f;

    /// <summary>Glow opacity per unit of intensity.</summary>
    public float GlowStrength { get; set; } = 0.5f;

    public int SortingOrder { get; set; }

    /// <summary>
    /// Share by which the drawn brightness wavers, like a flame's (0: steady). Only the picture wavers; the
    /// intensity the game reads and writes stays as it is.
    /// </summary>
    public float Flicker { get; set; }

    /// <summary>How much this light adds at a world point (0 at and beyond the range), before flicker.</summary>
    public Color ContributionAt(Vector3 point) => ContributionAt(point, 1f);

    internal Color ContributionAt(Vector3 point, float brightness) => ContributionAt(point, Transform.Position, brightness);

    /// <summary>The same with the light's world position worked out already (once a frame for every lit point).</summary>
    internal Color ContributionAt(Vector3 point, Vector3 lightPosition, float brightness)
    {
        if (Range <= 0 || Intensity <= 0)
            return new Color(0, 0, 0, 0);
        float d = Vector3.Distance(point, lightPosition);
        float fall = MathF.Max(0, 1f - d / Range);
        float k = Intensity * brightness * fall * fall;
        return new Color(Color.R * k, Color.G * k, Color.B * k, 0);
    }

    /// <summary>The drawn brightness factor at a game time: a smooth, irregular waver of ±Flicker around 1.</summary>
    internal float FlickerAt(double time)
    {
        if (Flicker <= 0)
            return 1f;
        float t = (float)(time % 1000.0);
        float phase = (GameObject.Order % 17) * 0.7f;
        float wave = MathF.Sin(t * 11.3f + phase) + 0.6f * MathF.Sin(t * 17.9f + 2f * phase) + 0.35f * MathF.Sin(t * 29.1f + 3f * phase);
        return MathF.Max(0f, 1f + Flicker * wave / 1.95f);
    }
}
