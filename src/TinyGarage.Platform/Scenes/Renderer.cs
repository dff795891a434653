namespace TinyGarage.Platform.Scenes;

/// <summary>Anything drawn: it has a sorting order (higher draws on top, then lower z, then scene order).</summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract Bounds Bounds { get; }
}
