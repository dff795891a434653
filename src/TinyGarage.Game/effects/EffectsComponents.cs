/*
 * Fills a caller's component registry with effect types, one generic Add call per type, and keeps
 * no state of its own.
 */
using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Game.Effects;

/// <summary>The components of this folder that scene files may name.</summary>
public static class EffectsComponents
{
    /// <summary>
    /// Nothing here scans for components, so a new effect needs its own line; Jiggle has none, and
    /// its static Play attaches it from code.
    /// </summary>
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<ScaleBtnEffect>();
        registry.Add<ButtonEffect>();
        registry.Add<DownArrowEffect>();
        registry.Add<ArrowEffect>();
        registry.Add<ButtonPinPong>();
        registry.Add<CloudMovement>();
        registry.Add<Effect>();
        registry.Add<MoveSample>();
        registry.Add<punchScale>();
        registry.Add<Rotation>();
        registry.Add<BlinkEffect>();
        registry.Add<CloudEffect>();
        registry.Add<IndicatorEffect>();
        registry.Add<ToAndFro>();
        registry.Add<DimWhenOff>();
    }
}
