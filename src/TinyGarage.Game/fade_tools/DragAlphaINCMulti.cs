using System.Numerics;

namespace TinyGarage.Game.FadeTools;

/// <summary>
/// A polishing cloth for up to nine sprites: slots 1–3 shine in (slot 3 faster, tested at the tool itself),
/// slots 4–9 are wiped away; returns to its place relative to its parent on release.
/// </summary>
public sealed class DragAlphaINCMulti : MultiSpriteFadeTool
{
    /// <summary>Progress per 1/60 s of every slot but the third.</summary>
    public const float Step = 0.005f;

    /// <summary>Progress per 1/60 s of slot 3.</summary>
    public const float FastStep = 0.009f;

    /// <summary>Local x and y (relative to the parent) at the latest press; every press overwrites it.</summary>
    public Vector2 setPosOnUP;

    public override int SlotCount => 9;

    private protected override SlotRule RuleOf(int slot) => slot switch
    {
        1 => new(TestsRectSpr: true, Step, FadesIn: true, HonoursSendObj: true),
        2 => new(TestsRectSpr: true, Step, FadesIn: true, HonoursSendObj: false),
        3 => new(TestsRectSpr: false, FastStep, FadesIn: true, HonoursSendObj: false),
        _ => new(TestsRectSpr: false, Step, FadesIn: false, HonoursSendObj: false),
    };

    protected override void OnPointerDown()
    {
        SetOwnSortingOrder(20);
        TakeGrabOffset();
        HideCursor();
        var local = Transform.LocalPosition;
        setPosOnUP = new Vector2(local.X, local.Y);
        ActionDownEvent.Raise();
    }

    protected override void OnPointerUp()
    {
        SetOwnSortingOrder(10);
        Transform.LocalPosition = new Vector3(setPosOnUP.X, setPosOnUP.Y, 0f);
        ShowCursor();
        ActionUpEvent.Raise();
    }
}
