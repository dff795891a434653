/*
 * Describes the stage afresh on each Draw, with Time, which PreviewLoop sets in Step, as the only
 * thing that moves it: the box turns by Time radians about the vertical axis and the glowing
 * billboards circle, while the camera and the other shapes stand still.
 */
using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Rendering;

namespace ArtPreview;

/// <summary>A small perspective stage behind the grid: floor, turning box, cylinder, ball and glowing billboards.</summary>
internal sealed class PreviewScene3D(ArtPicture? billboardPicture) : I3DScene
{
    public float Time { get; set; }

    public void Draw(I3DDrawList draw)
    {
        draw.SetCamera(new Vector3(0, 3.5f, 9f), new Vector3(0, 0.8f, 0), Vector3.UnitY, 45f);
        draw.Plane(Vector3.Zero, new Vector2(14, 8), new Color(0.55f, 0.75f, 0.55f, 1));
        draw.Cube(new Vector3(-3, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time), new Color(0.95f, 0.45f, 0.2f, 1));
        draw.Cylinder(new Vector3(0, 0, -1), 0.5f, 0.8f, 1.8f, new Color(0.25f, 0.5f, 0.95f, 1));
        draw.Sphere(new Vector3(3, 0.9f, 0), 0.9f, new Color(0.95f, 0.85f, 0.2f, 1));
        for (int i = 0; i < 5; i++)
        {
            // The five glows are 72 degrees apart on an ellipse of 2.2 by 1.5, and each bobs
            // between heights 2.3 and 2.9 twice a turn.
            float a = Time + i * MathF.Tau / 5f;
            draw.Billboard(null, new Vector3(MathF.Cos(a) * 2.2f, 2.6f + MathF.Sin(a * 2) * 0.3f, MathF.Sin(a) * 1.5f), 1.2f, new Color(1f, 0.7f, 0.3f, 0.8f), additive: true);
        }
        draw.Billboard(billboardPicture, new Vector3(0, 2.6f, 0), 1.4f, Color.White, additive: false);
    }
}
