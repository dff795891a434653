namespace TinyGarage.Platform.Rendering;

/// <summary>The solid a <see cref="Mesh3D"/> draws.</summary>
public enum MeshShape
{
    Cube,

    /// <summary>Upright: size x is the bottom diameter, y the height; the top is the bottom times the top scale.</summary>
    Cylinder,

    /// <summary>Size x is the diameter.</summary>
    Sphere,

    /// <summary>Flat and level: size x and z; drawn as tiles × tiles squares when lit, so light falls off across it.</summary>
    Plane,
}
