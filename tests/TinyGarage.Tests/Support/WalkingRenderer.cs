using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Tests.Support;

/// <summary>
/// A backend that draws nothing but takes every draw the engine sends, 3D pass included, as the window's does:
/// so the cost and the allocations of a frame's drawing on the engine's side are measured with it.
/// </summary>
public sealed class WalkingRenderer : IRenderer, I3DDrawList
{
    public long Draws { get; private set; }

    /// <summary>Solids and camera-facing billboards sent by 3D passes so far.</summary>
    public long Solids { get; private set; }

    public long Billboards { get; private set; }

    public void BeginFrame(in ScreenView view, Color background)
    {
    }

    public void DrawSprite(in SpriteDraw sprite) => Draws++;

    public void DrawParticle(in ParticleDraw particle) => Draws++;

    public void DrawRect(Vector2 center, Vector2 size, Color color, float cornerRadius = 0) => Draws++;

    public void DrawText(string text, Vector2 position, float height, Color color, TextAlign align = TextAlign.Center) => Draws++;

    public void Draw3D(I3DScene scene) => scene.Draw(this);

    public void EndFrame()
    {
    }

    public void SetCamera(Vector3 position, Vector3 target, Vector3 up, float fovYDegrees)
    {
    }

    public void Cube(Vector3 center, Vector3 size, Quaternion rotation, Color color) => (Draws, Solids) = (Draws + 1, Solids + 1);

    public void Cylinder(Vector3 baseCenter, float radiusTop, float radiusBottom, float height, Color color) => (Draws, Solids) = (Draws + 1, Solids + 1);

    public void Sphere(Vector3 center, float radius, Color color) => (Draws, Solids) = (Draws + 1, Solids + 1);

    public void Plane(Vector3 center, Vector2 size, Color color) => (Draws, Solids) = (Draws + 1, Solids + 1);

    public void ShadedPlane(Vector3 center, Vector2 size, int tiles, ReadOnlySpan<Color> cornerColors) => (Draws, Solids) = (Draws + 1, Solids + 1);

    public void Billboard(ArtPicture? picture, Vector3 position, float size, Color color, bool additive) => (Draws, Billboards) = (Draws + 1, Billboards + 1);
}
