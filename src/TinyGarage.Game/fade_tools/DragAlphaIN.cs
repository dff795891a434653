namespace TinyGarage.Game;

/// <summary>Rubs a sprite into view (a brush painting a sticker): fades it in while held in the zone; stays where released.</summary>
public sealed class DragAlphaIN : SingleSpriteFadeTool
{
    private protected override bool FadesIn => true;

    protected override void OnPointerDown()
    {
        TakeGrabOffset();
        HideCursor();
        ActionDownEvent.Raise();
    }

    protected override void OnPointerUp()
    {
        ShowCursor();
        ActionUpEvent.Raise();
    }
}
