using System.Numerics;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.FadeTools;

/// <summary>
/// Rubs up to ten sprites away, each on its own (a soap washing splashes off), by <see cref="decreasingValue"/>
/// per 1/60 s over each; returns to where it was picked up. A tool named "soap" blows "bubbles" while held.
/// </summary>
public sealed class DragAlphaDECMulti : MultiSpriteFadeTool
{
    /// <summary>The name that gives a tool bubbles while it is held.</summary>
    public const string SoapName = "soap";

    /// <summary>The scene object whose particles are the soap's bubbles.</summary>
    public const string BubblesName = "bubbles";

    /// <summary>Progress added per 1/60 s (a frame at 60 fps) over a sprite, for every slot; 0 or less never completes.</summary>
    public float decreasingValue;

    public SpriteRenderer? spr10;

    public override int SlotCount => 10;

    /// <summary>World x and y of this tool at its latest press, where it goes back on release.</summary>
    public Vector2 setPosOnUP { get; private set; }

    private bool IsSoap => string.Equals(GameObject.Name, SoapName, StringComparison.Ordinal);

    public override SpriteRenderer? SpriteOf(int slot) => slot == 10 ? spr10 : base.SpriteOf(slot);

    private protected override SlotRule RuleOf(int slot) => new(TestsRectSpr: true, decreasingValue, FadesIn: false, HonoursSendObj: true);

    protected override void OnPointerDown()
    {
        SetOwnSortingOrder(20);
        if (stars.Exists())
            stars.SortingOrder = 200;
        TakeGrabOffset();
        HideCursor();
        var p = Transform.Position;
        setPosOnUP = new Vector2(p.X, p.Y);
        if (IsSoap)
            Bubbles().Play();
        ActionDownEvent.Raise();
    }

    protected override void OnPointerUp()
    {
        SetOwnSortingOrder(10);
        Transform.Position = new Vector3(setPosOnUP.X, setPosOnUP.Y, 0f);
        // Stopping only ends the emission: bubbles already out float on to the end of their life.
        if (IsSoap)
            Bubbles().Stop();
        ShowCursor();
        ActionUpEvent.Raise();
    }

    private ParticleSystem Bubbles() => Find(BubblesName).Require<ParticleSystem>();
}
