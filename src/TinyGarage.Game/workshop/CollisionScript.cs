using System.Numerics;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Workshop;

/// <summary>
/// The crack trigger of the welding corner: whatever enters it makes the welding sound, starts the cracks'
/// 40 s shrink and is pushed aside to x = -5.38. It keeps no state; a shrink already running is left alone
/// because the tween facility drops an identical new one.
/// </summary>
public sealed class CollisionScript : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var intruder = other.GameObject;
        Scene.Log.Info("Trigger " + intruder.Name);
        Find("Weldersound").Sound().Play();
        Find("Cracks").ScaleTo(TweenAxes.XY(0f, 0f), 40f, EaseType.easeOutExpo);
        var p = intruder.Transform.Position;
        intruder.Transform.Position = new Vector3(-5.38f, p.Y, 0);
    }
}
