using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Messaging;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.FadeTools;

/// <summary>
/// What every rub-to-fade tool shares: the grab offset and following the finger, the hidden cursor, the three
/// notification lists, the timed fade of one target and the completion message.
/// </summary>
public abstract class DragFadeTool : Component
{
    private bool _cursorHidden;

    /// <summary>Message sent to <see cref="targetObject"/> when a target is done; empty sends nothing.</summary>
    public string actionName = "";

    /// <summary>Working sound, started while fading and stopped by a completion.</summary>
    public AudioSource? sound;

    /// <summary>Burst played at every completion.</summary>
    public ParticleSystem? stars;

    /// <summary>Receiver of the completion message; may be left empty.</summary>
    public GameObject? targetObject;

    /// <summary>Tool position minus the pointer's world point, taken at the press.</summary>
    public Vector3 offset { get; private set; }

    public NotificationList ActionDownEvent { get; } = new();

    public NotificationList ActionMoveEvent { get; } = new();

    public NotificationList ActionUpEvent { get; } = new();

    /// <summary>Single-sprite tools cannot work without their sound and stars; the multi tools do without.</summary>
    private protected abstract bool EffectsRequired { get; }

    protected void SetOwnSortingOrder(int order) => GameObject.Require<Renderer>().SortingOrder = order;

    /// <summary>The pointer's world point is taken at the camera plane, so the offset carries the tool's own depth.</summary>
    protected void TakeGrabOffset() => offset = Transform.Position - Engine.Pointer.WorldPoint;

    protected void FollowPointer() => Transform.Position = Engine.Pointer.WorldPoint + offset;

    protected void HideCursor()
    {
        _cursorHidden = true;
        Engine.SetCursorVisible(false);
    }

    protected void ShowCursor()
    {
        _cursorHidden = false;
        Engine.SetCursorVisible(true);
    }

    /// <summary>
    /// A tool that goes away while held (its scene is replaced) gets no release: the cursor it hid must come back.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_cursorHidden)
            ShowCursor();
    }

    /// <summary>
    /// One frame with the tool over a target that is still fading. The completion test comes before the step,
    /// so completion lands 1/60 s after the progress passed 1 (at 60 fps the frame after the one that pushed it
    /// past), and that frame does not write the colour. <paramref name="step"/> is the progress of 1/60 s; a
    /// frame of another length adds its share, and its test looks as far ahead as the frame reaches past 1/60 s.
    /// </summary>
    private protected void Rub(FadeSlot slot, SpriteRenderer sprite, float step, bool fadesIn, bool sendSprite)
    {
        float frames = ReferenceFrames.In(Scene.Clock.DeltaTime);
        if (slot.AlphaVar + ReferenceFrames.Ahead(step, frames) > 1f)
        {
            slot.Chk = true;
            WorkingSound()?.Stop();
            Stars()?.Play();
            slot.AlphaVar = 1f;
            if (targetObject.Exists() && !string.IsNullOrEmpty(actionName))
                Engine.Messages.Send(targetObject, actionName, sendSprite ? sprite : null, hasArgument: sendSprite, requireReceiver: true);
            return;
        }
        slot.AlphaVar += step * frames;
        var working = WorkingSound();
        if (working is not null && !working.IsPlaying)
            working.Play();
        // Only alpha carries the fade, so any tint is reset; the value is left unclamped on purpose.
        sprite.Color = new Color(1f, 1f, 1f, fadesIn ? slot.AlphaVar : 1f - slot.AlphaVar);
    }

    private protected ParticleSystem? Stars() => EffectsRequired ? Required(stars, nameof(stars)) : stars.Exists() ? stars : null;

    private AudioSource? WorkingSound() => EffectsRequired ? Required(sound, nameof(sound)) : sound.Exists() ? sound : null;

    /// <summary>A required setting that is empty (or whose object is gone) is a scene-content fault.</summary>
    private protected T Required<T>(T? value, string field)
        where T : EngineObject =>
        value.Exists()
            ? value
            : throw new MissingSceneContentException(
                $"{GetType().Name} on \"{GameObject.Name}\" in scene {Scene.SceneName(GameObject.SceneIndex)} has no {field}");
}
