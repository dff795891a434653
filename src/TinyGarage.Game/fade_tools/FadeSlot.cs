namespace TinyGarage.Game.FadeTools;

/// <summary>Fade progress of one target: grows by a fixed step per 1/60 s over it and is never reset.</summary>
internal sealed class FadeSlot
{
    /// <summary>Completion latch; once set it stays set for the life of the tool.</summary>
    public bool Chk { get; set; }

    public float AlphaVar { get; set; }
}
