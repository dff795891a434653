using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.FadeTools;

/// <summary>
/// A hand tool that fades several sprites, each on its own: every slot has its own progress, its own completion
/// and its own message, and the tool counts as over a sprite when its test point lies strictly inside the
/// sprite's extents shrunk by half toward the sprite's origin.
/// </summary>
public abstract class MultiSpriteFadeTool : DragFadeTool
{
    private FadeSlot[]? _slots;

    /// <summary>The sprite whose world position is the test point; it moves with the tool.</summary>
    public SpriteRenderer? rectSpr;

    /// <summary>When true, completion messages carry the finished sprite (on the slots that honour it).</summary>
    public bool sendObj;

    public SpriteRenderer? spr1;

    public SpriteRenderer? spr2;

    public SpriteRenderer? spr3;

    public SpriteRenderer? spr4;

    public SpriteRenderer? spr5;

    public SpriteRenderer? spr6;

    public SpriteRenderer? spr7;

    public SpriteRenderer? spr8;

    public SpriteRenderer? spr9;

    /// <summary>How many slots this kind of tool has.</summary>
    public abstract int SlotCount { get; }

    private protected override bool EffectsRequired => false;

    private FadeSlot[] Slots => _slots ??= MakeSlots(SlotCount);

    // The slots are made with the scene, not in its first frame.
    protected override void Awake() => _ = Slots;

    private static FadeSlot[] MakeSlots(int count)
    {
        var slots = new FadeSlot[count];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = new FadeSlot();
        return slots;
    }

    /// <summary>Completion latch of slot 1 … <see cref="SlotCount"/> (chk1, chk2, …).</summary>
    public bool Chk(int slot) => SlotAt(slot).Chk;

    /// <summary>Fade progress of slot 1 … <see cref="SlotCount"/> (alphaVar1, alphaVar2, …).</summary>
    public float AlphaVar(int slot) => SlotAt(slot).AlphaVar;

    /// <summary>The sprite of slot 1 … <see cref="SlotCount"/> (spr1, spr2, …).</summary>
    public virtual SpriteRenderer? SpriteOf(int slot) => slot switch
    {
        1 => spr1,
        2 => spr2,
        3 => spr3,
        4 => spr4,
        5 => spr5,
        6 => spr6,
        7 => spr7,
        8 => spr8,
        9 => spr9,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, $"{GetType().Name} has slots 1 to {SlotCount}"),
    };

    /// <summary>Whether a world point lies strictly inside the sprite's extents shrunk by half (transform scale ignored).</summary>
    public static bool IsOver(Vector3 point, SpriteRenderer sprite)
    {
        var q = sprite.Transform.Position;
        var b = sprite.GetBounds();
        return q.X + 0.5f * b.Min.X < point.X
            && q.Y + 0.5f * b.Min.Y < point.Y
            && point.X < q.X + 0.5f * b.Max.X
            && point.Y < q.Y + 0.5f * b.Max.Y;
    }

    /// <summary>How slot 1 … <see cref="SlotCount"/> tests, steps, fades and reports.</summary>
    private protected abstract SlotRule RuleOf(int slot);

    protected sealed override void OnPointerDrag()
    {
        FollowPointer();
        for (int slot = 1; slot <= SlotCount; slot++)
            RubSlot(slot);
        ActionMoveEvent.Raise();
    }

    private void RubSlot(int slot)
    {
        var sprite = SpriteOf(slot);
        if (!sprite.Exists())
            return;
        var rule = RuleOf(slot);
        var point = rule.TestsRectSpr ? Required(rectSpr, nameof(rectSpr)).Transform.Position : Transform.Position;
        var state = SlotAt(slot);
        if (!IsOver(point, sprite) || state.Chk)
            return;
        Rub(state, sprite, rule.Step, rule.FadesIn, rule.HonoursSendObj && sendObj);
    }

    private FadeSlot SlotAt(int slot) =>
        slot >= 1 && slot <= SlotCount
            ? Slots[slot - 1]
            : throw new ArgumentOutOfRangeException(nameof(slot), slot, $"{GetType().Name} has slots 1 to {SlotCount}");

    /// <summary>What sets one slot apart: its test point, its step, its direction and whether its message may carry the sprite.</summary>
    private protected readonly record struct SlotRule(bool TestsRectSpr, float Step, bool FadesIn, bool HonoursSendObj);
}
