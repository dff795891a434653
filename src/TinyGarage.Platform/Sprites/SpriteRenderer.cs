using System.Numerics;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Sprites;

/// <summary>
/// A picture of a sprite collection with a colour (stored unclamped; clamped only when drawn), a horizontal
/// flip and a scale of its own. The picture changes by name within its collection.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private ArtPicture? _picture;

    public ArtCollection? Collection { get; internal set; }

    public ArtPicture? Picture => _picture;

    /// <summary>The current picture's name within the collection.</summary>
    public string? SpriteName => _picture?.Name;

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    /// <summary>The sprite's own scale (applied to its picture, apart from the transform).</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Draw-only shift of the picture in the object's own units (a hop, say); not part of any transform.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Draw-only shrink while a button is held; not part of any transform.</summary>
    internal float PressScale { get; set; } = 1f;

    /// <summary>Changes the picture to the one of that name in the sprite's own collection.</summary>
    public void SetSprite(string pictureName)
    {
        var picture = Collection?.Find(pictureName)
            ?? throw new MissingSceneContentException($"Sprite collection \"{Collection?.Name}\" of \"{GameObject.Name}\" has no picture \"{pictureName}\"");
        _picture = picture;
    }

    internal void SetPicture(ArtCollection collection, ArtPicture picture)
    {
        Collection = collection;
        _picture = picture;
    }

    /// <summary>The picture's extents around its origin, scaled by the sprite's own scale (transform ignored).</summary>
    public Bounds GetBounds()
    {
        var half = (_picture?.Size ?? Vector2.Zero) / 2f;
        var e = new Vector3(half.X * Scale.X, half.Y * Scale.Y, 0);
        return new Bounds(-e, e);
    }

    /// <summary>Picture-local to world, including the sprite's own scale.</summary>
    internal Matrix4x4 DrawMatrix =>
        Matrix4x4.CreateScale(Scale.X * PressScale, Scale.Y * PressScale, 1) * Matrix4x4.CreateTranslation(Offset.X, Offset.Y, 0) * Transform.WorldMatrix;

    public override Bounds Bounds
    {
        get
        {
            var m = DrawMatrix;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            var half = (_picture?.Size ?? Vector2.Zero) / 2f;
            for (int i = 0; i < 4; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, 0);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds(min, max);
        }
    }
}
