/*
 * Stands in for a real drawing backend where a test only needs to know which strings were drawn.
 * DrawText appends to Texts in call order and drops position, size and colour; BeginFrame does not
 * clear the list, so texts pile up over frames.
 */
using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Tests.Platform;

/// <summary>A drawing backend that keeps only the texts it was asked to draw.</summary>
public sealed class TextRecorder : IRenderer
{
    public List<string> Texts { get; } = new();

    public void BeginFrame(in ScreenView view, Color background)
    {
    }

    public void DrawSprite(in SpriteDraw sprite)
    {
    }

    public void DrawParticle(in ParticleDraw particle)
    {
    }

    public void DrawRect(Vector2 center, Vector2 size, Color color, float cornerRadius = 0)
    {
    }

    public void DrawText(string text, Vector2 position, float height, Color color, TextAlign align = TextAlign.Center) => Texts.Add(text);

    public void Draw3D(I3DScene scene)
    {
    }

    public void EndFrame()
    {
    }
}
