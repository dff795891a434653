namespace TinyGarage.Platform.Tweens;

/// <summary>The rest of a typed tween's settings: a delay before each cycle, the loop, and local space.</summary>
public readonly record struct TweenOptions(float Delay = 0f, LoopType Loop = LoopType.none, bool Local = false)
{
    public static TweenOptions Looping(LoopType loop) => new(Loop: loop);

    public static TweenOptions After(float delay) => new(Delay: delay);
}
