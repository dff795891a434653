/*
 * Stands in for a real renderer and keeps rectangles and texts in lists instead of drawing them.
 * Draw renders one frame of an engine into a fresh instance, after which a test queries the lists
 * or the HasText helpers. Sprites, particles and 3D scenes are accepted and dropped.
 */
using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Tests.Ads;

/// <summary>Keeps the rectangles and texts of one drawn frame, so tests can see what a player would.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public List<(Vector2 Center, Vector2 Size, Color Color)> Rects { get; } = new();

    public List<(string Text, Vector2 Position, float Height)> Texts { get; } = new();

    public static RecordingRenderer Draw(Engine engine)
    {
        var renderer = new RecordingRenderer();
        engine.Render(renderer);
        return renderer;
    }

    /// <summary>
    /// Needs the whole string to match, case included; HasTextContaining accepts a part of it.
    /// </summary>
    public bool HasText(string text) => Texts.Any(t => t.Text == text);

    public bool HasTextContaining(string part) => Texts.Any(t => t.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// Emptying the lists here keeps a reused instance from mixing two frames.
    /// </summary>
    public void BeginFrame(in ScreenView view, Color background)
    {
        Rects.Clear();
        Texts.Clear();
    }

    public void DrawSprite(in SpriteDraw sprite)
    {
    }

    public void DrawParticle(in ParticleDraw particle)
    {
    }

    public void DrawRect(Vector2 center, Vector2 size, Color color, float cornerRadius = 0) => Rects.Add((center, size, color));

    public void DrawText(string text, Vector2 position, float height, Color color, TextAlign align = TextAlign.Center) =>
        Texts.Add((text, position, height));

    public void Draw3D(I3DScene scene)
    {
    }

    public void EndFrame()
    {
    }
}
