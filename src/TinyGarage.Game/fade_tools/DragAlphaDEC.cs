using System.Numerics;

namespace TinyGarage.Game.FadeTools;

/// <summary>
/// Rubs a sprite away (a sponge wiping dust off): fades it out while held in the zone, drawn on top while held
/// and put back where it was picked up on release.
/// </summary>
public sealed class DragAlphaDEC : SingleSpriteFadeTool
{
    /// <summary>
    /// World x and y of the latest press of any tool of this kind; one value for all of them, which works because
    /// each press writes it before its own release reads it. Kept by the tool's engine, so a new run starts at zero.
    /// </summary>
    public Vector2 setPosOnUP
    {
        get => Scene.Singles.Get<ReturnPoint>()?.Value ?? Vector2.Zero;
        set => Scene.Singles.GetOrCreate(static () => new ReturnPoint()).Value = value;
    }

    private protected override bool FadesIn => false;

    protected override void OnPointerDown()
    {
        SetOwnSortingOrder(20);
        Required(stars, nameof(stars)).SortingOrder = 200;
        TakeGrabOffset();
        HideCursor();
        var p = Transform.Position;
        setPosOnUP = new Vector2(p.X, p.Y);
        ActionDownEvent.Raise();
    }

    protected override void OnPointerUp()
    {
        SetOwnSortingOrder(10);
        ShowCursor();
        Transform.Position = new Vector3(setPosOnUP.X, setPosOnUP.Y, 0f);
        ActionUpEvent.Raise();
    }

    private sealed class ReturnPoint
    {
        public Vector2 Value;
    }
}
