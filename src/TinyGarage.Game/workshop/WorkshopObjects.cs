using System.Numerics;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Workshop;

/// <summary>
/// The few ways the workshop handles its scene objects: it hides and shows by local scale (never by
/// deactivating), switches buttons by their button component and slides things with a one-second move.
/// Every lookup goes through <see cref="GameObject.Require{T}"/>, so missing content is reported by name.
/// </summary>
internal static class WorkshopObjects
{
    public static void Show(this GameObject obj) => obj.Transform.LocalScale = Vector3.One;

    public static void Hide(this GameObject obj) => obj.Transform.LocalScale = Vector3.Zero;

    /// <summary>A switched-off button stays visible but ignores taps.</summary>
    public static void SwitchButton(this GameObject obj, bool on) => obj.Require<Button>().Enabled = on;

    /// <summary>Moves the object's world position to (x, y, 0) over 1 s with easeOutExpo.</summary>
    public static void SlideTo(this GameObject obj, float x, float y) =>
        obj.MoveTo(new Vector3(x, y, 0), 1f, EaseType.easeOutExpo);

    public static AudioSource Sound(this GameObject obj) => obj.Require<AudioSource>();

    public static ParticleSystem Particles(this GameObject obj) => obj.Require<ParticleSystem>();

    public static SpriteRenderer Sprite(this GameObject obj) => obj.Require<SpriteRenderer>();

    public static SpriteAnimator Animator(this GameObject obj) => obj.Require<SpriteAnimator>();

    /// <summary>The workshop controller, found by its object's name each time it is needed.</summary>
    public static repairScene Controller(this Engine engine) => engine.Find("repairScene").Require<repairScene>();
}
