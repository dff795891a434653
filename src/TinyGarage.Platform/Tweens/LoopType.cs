namespace TinyGarage.Platform.Tweens;

/// <summary>What a tween does at the end of a cycle: stop, jump back and run again, or run back and forth.</summary>
public enum LoopType
{
    none,
    loop,
    pingPong,
}
