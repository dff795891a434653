using System.Numerics;

namespace TinyGarage.Game.FadeTools;

/// <summary>
/// Rubs a sprite into view (a brush painting a sticker): fades it in while held in the zone; stays where released,
/// unless that is out of sight or under a button, when it goes back to where it was picked up.
/// </summary>
public sealed class DragAlphaIN : SingleSpriteFadeTool
{
    private Vector3 _pressedAt;

    private protected override bool FadesIn => true;

    protected override void OnPointerDown()
    {
        _pressedAt = Transform.Position;
        TakeGrabOffset();
        HideCursor();
        ActionDownEvent.Raise();
    }

    protected override void OnPointerUp()
    {
        if (!Engine.Sees(Transform.Position) || Engine.IsUnderAButton(GameObject))
            Transform.Position = _pressedAt;
        ShowCursor();
        ActionUpEvent.Raise();
    }
}
