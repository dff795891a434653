using System.Numerics;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Sprites;

/// <summary>
/// A part of a screen panel (an image or a line of text), drawn above the scene's sprites in a box centred on
/// its object. It takes a tap only when something has asked for its taps (a native ad's registered views).
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Width and height of the box in world units, before the object's scale.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>Higher draws on top among screen panel parts.</summary>
    public int Order { get; set; }

    /// <summary>True when a tap on this part is reported to something (an ad).</summary>
    public bool TakesTaps => Tapped is not null;

    internal Action? Tapped { get; set; }

    /// <summary>The box in world units.</summary>
    public (Vector2 Center, Vector2 Size) Box
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            return (new Vector2(p.X, p.Y), new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y)));
        }
    }

    internal bool IsVisible => Enabled && !IsDestroyed && !PendingRemoval && !GameObject.PendingDestroy && GameObject.ActiveInHierarchy;

    protected internal override void Awake() => Scene.System<UiLayer>().Add(this);

    protected internal override void OnDestroy() => Scene.System<UiLayer>().Remove(this);

    internal bool Contains(Vector2 world)
    {
        var (center, size) = Box;
        return MathF.Abs(world.X - center.X) <= size.X / 2f && MathF.Abs(world.Y - center.Y) <= size.Y / 2f;
    }

    internal abstract void Draw(IRenderer renderer, Vector2 center, Vector2 size);
}
