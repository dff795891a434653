using System.Numerics;
using TinyGarage.Platform.Content;

namespace TinyGarage.Platform.Rendering;

/// <summary>One textured picture of a sprite collection, placed in the world.</summary>
public readonly record struct SpriteDraw(
    ArtPicture Picture,
    Matrix3x2 WorldTransform,
    Color Tint,
    bool FlipX);

/// <summary>One particle: a picture (or a soft round dot when none) of a given world size.</summary>
public readonly record struct ParticleDraw(
    ArtPicture? Picture,
    Vector2 Position,
    float Size,
    float RotationDegrees,
    Color Tint);

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// What the engine asks of a drawing backend. Calls come in draw order between BeginFrame and EndFrame;
/// positions are world units unless the method says screen.
/// WorldTransform maps picture-local coordinates (world units, origin at the picture's centre, y up) to world.
/// </summary>
public interface IRenderer
{
    void BeginFrame(in ScreenView view, Color background);

    void DrawSprite(in SpriteDraw sprite);

    void DrawParticle(in ParticleDraw particle);

    /// <summary>A filled, optionally rounded rectangle in world units (ad panels, overlays).</summary>
    void DrawRect(Vector2 center, Vector2 size, Color color, float cornerRadius = 0);

    /// <summary>Text centred vertically on position, in world units (height is the line height).</summary>
    void DrawText(string text, Vector2 position, float height, Color color, TextAlign align = TextAlign.Center);

    /// <summary>
    /// After the scene, before the overlays: from here drawing may use the whole frame, the strip above the scene
    /// included (the scene itself is kept inside its viewport).
    /// </summary>
    void BeginOverlays()
    {
    }

    /// <summary>3D pass for perspective scenes; called between BeginFrame and the 2D draws.</summary>
    void Draw3D(I3DScene scene);

    void EndFrame();
}

/// <summary>A scene drawn with a perspective camera; the backend walks it.</summary>
public interface I3DScene
{
    void Draw(I3DDrawList drawList);
}

/// <summary>3D primitives a perspective scene may draw.</summary>
public interface I3DDrawList
{
    void SetCamera(Vector3 position, Vector3 target, Vector3 up, float fovYDegrees);

    void Cube(Vector3 center, Vector3 size, Quaternion rotation, Color color);

    void Cylinder(Vector3 baseCenter, float radiusTop, float radiusBottom, float height, Color color);

    void Sphere(Vector3 center, float radius, Color color);

    void Plane(Vector3 center, Vector2 size, Color color);

    /// <summary>
    /// A level square of tiles × tiles squares whose colour runs smoothly between the (tiles + 1)² corner colours,
    /// given row by row from the corner at the smallest x and z (x fastest).
    /// </summary>
    void ShadedPlane(Vector3 center, Vector2 size, int tiles, ReadOnlySpan<Color> cornerColors);

    /// <summary>A camera-facing soft glow or particle; additive when Additive is set.</summary>
    void Billboard(ArtPicture? picture, Vector3 position, float size, Color color, bool additive);
}
