/*
 * Forwards tween requests to the Tweens of the engine the target belongs to, so callers need not
 * hold a runner. Starting methods hand back its handle; StopTweens returns nothing.
 */
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Tweens;

/// <summary>Tween requests read as sentences: <c>obj.MoveTo(new TweenArgs("x", 1, "time", 2))</c>.</summary>
public static class TweenExtensions
{
    public static TweenHandle MoveTo(this GameObject target, TweenArgs args) => target.Engine.Tweens.MoveTo(target, args);

    /// <summary>
    /// The offset is turned by the target's rotation when the tween begins, so it follows the
    /// object's own axes.
    /// </summary>
    public static TweenHandle MoveBy(this GameObject target, TweenArgs args) => target.Engine.Tweens.MoveBy(target, args);

    public static TweenHandle ScaleTo(this GameObject target, TweenArgs args) => target.Engine.Tweens.ScaleTo(target, args);

    public static TweenHandle RotateTo(this GameObject target, TweenArgs args) => target.Engine.Tweens.RotateTo(target, args);

    /// <summary>
    /// Ignores easetype: this kind uses the punch curve.
    /// </summary>
    public static TweenHandle PunchScale(this GameObject target, TweenArgs args) => target.Engine.Tweens.PunchScale(target, args);

    public static TweenHandle ShakeRotation(this GameObject target, TweenArgs args) => target.Engine.Tweens.ShakeRotation(target, args);

    public static void StopTweens(this GameObject target) => target.Engine.Tweens.Stop(target);
}
