using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.FadeTools;

/// <summary>
/// A hand tool that fades one sprite while it is held inside a fixed zone of the scene, 0.005 of alpha per
/// 1/60 s in the zone (moving or not), then plays its stars and sends the completion message once.
/// </summary>
public abstract class SingleSpriteFadeTool : DragFadeTool
{
    /// <summary>Progress added per 1/60 s in the zone (per frame at 60 fps).</summary>
    public const float Step = 0.005f;

    private readonly FadeSlot _fade = new();

    /// <summary>The zone in world units; the tool is in it only strictly inside all four borders.</summary>
    public float minX;

    public float minY;

    public float maxX;

    public float maxY;

    /// <summary>The sprite whose alpha is driven.</summary>
    public SpriteRenderer? spr;

    /// <summary>Completion latch.</summary>
    public bool chk => _fade.Chk;

    /// <summary>Fade progress: from 0 up by 0.005 each 1/60 s, exactly 1 once completed.</summary>
    public float alphaVar => _fade.AlphaVar;

    private protected override bool EffectsRequired => true;

    /// <summary>Whether the sprite goes from clear to opaque (otherwise from opaque to clear).</summary>
    private protected abstract bool FadesIn { get; }

    /// <summary>Strictly inside the zone: a tool on a border does not fade.</summary>
    public bool InZone(float x, float y) => minX < x && minY < y && x < maxX && y < maxY;

    protected sealed override void OnPointerDrag()
    {
        FollowPointer();
        var p = Transform.Position;
        if (InZone(p.X, p.Y) && !_fade.Chk)
            Rub(_fade, Required(spr, nameof(spr)), Step, FadesIn, sendSprite: false);
        ActionMoveEvent.Raise();
    }
}
