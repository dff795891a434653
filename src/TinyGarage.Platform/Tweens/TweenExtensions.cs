using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Tweens;

/// <summary>
/// Tween requests read as sentences. The typed calls are the game code's own:
/// <c>bottle.MoveTo(place, 2f, EaseType.easeOutExpo).Then(OnArrived)</c>; nothing in them can be misspelt. The
/// calls with <see cref="TweenArgs"/> take settings by name; a component that starts the same tween again and
/// again makes its settings once with <see cref="TweenArgs.Of"/> and keeps them.
/// </summary>
public static class TweenExtensions
{
    public static TweenHandle MoveTo(this GameObject target, TweenArgs args) => target.Scene.System<TweenRunner>().MoveTo(target, args);

    public static TweenHandle MoveBy(this GameObject target, TweenArgs args) => target.Scene.System<TweenRunner>().MoveBy(target, args);

    public static TweenHandle ScaleTo(this GameObject target, TweenArgs args) => target.Scene.System<TweenRunner>().ScaleTo(target, args);

    public static TweenHandle RotateTo(this GameObject target, TweenArgs args) => target.Scene.System<TweenRunner>().RotateTo(target, args);

    public static TweenHandle PunchScale(this GameObject target, TweenArgs args) => target.Scene.System<TweenRunner>().PunchScale(target, args);

    public static TweenHandle ShakeRotation(this GameObject target, TweenArgs args) => target.Scene.System<TweenRunner>().ShakeRotation(target, args);

    /// <summary>Moves the object to a position (world space unless the options say local).</summary>
    public static TweenHandle MoveTo(this GameObject target, TweenAxes position, TweenPace pace, EaseType ease, TweenOptions options = default) =>
        target.Scene.System<TweenRunner>().MoveTo(target, TweenArgs.Of(position, pace, ease, options));

    /// <summary>Moves the object by an amount, along its own axes.</summary>
    public static TweenHandle MoveBy(this GameObject target, Vector3 amount, TweenPace pace, EaseType ease, TweenOptions options = default) =>
        target.Scene.System<TweenRunner>().MoveBy(target, TweenArgs.Of(amount, pace, ease, options));

    /// <summary>Scales the object (its local scale) to the given one.</summary>
    public static TweenHandle ScaleTo(this GameObject target, TweenAxes scale, TweenPace pace, EaseType ease, TweenOptions options = default) =>
        target.Scene.System<TweenRunner>().ScaleTo(target, TweenArgs.Of(scale, pace, ease, options));

    /// <summary>Turns the object to Euler angles in degrees, each by the shorter way.</summary>
    public static TweenHandle RotateTo(this GameObject target, TweenAxes angles, TweenPace pace, EaseType ease, TweenOptions options = default) =>
        target.Scene.System<TweenRunner>().RotateTo(target, TweenArgs.Of(angles, pace, ease, options));

    /// <summary>Punches the object's scale by an amount and lets it settle back.</summary>
    public static TweenHandle PunchScale(this GameObject target, Vector3 amount, float seconds, TweenOptions options = default) =>
        target.Scene.System<TweenRunner>().PunchScale(target, TweenArgs.Of(amount, seconds, null, options));

    /// <summary>Shakes the object's rotation by up to an amount in degrees, fading out over the time.</summary>
    public static TweenHandle ShakeRotation(this GameObject target, Vector3 amount, float seconds, TweenOptions options = default) =>
        target.Scene.System<TweenRunner>().ShakeRotation(target, TweenArgs.Of(amount, seconds, null, options));

    public static void StopTweens(this GameObject target) => target.Scene.System<TweenRunner>().Stop(target);
}
