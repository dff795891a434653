using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Rendering;

/// <summary>
/// A flat-coloured solid of a perspective scene, placed, turned and scaled by its object (cylinders and planes
/// stay upright and level). A lit mesh is its colour times (ambient + the lights around it).
/// </summary>
public sealed class Mesh3D : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Cube;

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre of the solid in local units.</summary>
    public Vector3 Center { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Top radius of a cylinder as a share of its bottom radius (0 makes a cone).</summary>
    public float TopScale { get; set; } = 1f;

    public bool Lit { get; set; }

    /// <summary>The light a lit mesh gets with no light near it.</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.45f, 1f);

    /// <summary>Squares per side of a lit plane.</summary>
    public int Tiles { get; set; } = 1;
}
