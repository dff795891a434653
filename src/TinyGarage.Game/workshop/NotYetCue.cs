using TinyGarage.Game.Effects;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Workshop;

/// <summary>
/// On a part of an assembly: pressed before its turn has come, it shakes its head ("not yet") and the part
/// whose turn it is (the one of its tray carrying the <see cref="Drag"/>) swells, so the child sees which one to
/// take. Presentation only: nothing is picked up, moved or fitted.
/// </summary>
public sealed class NotYetCue : Component
{
    public AudioClip? sound;

    protected override void OnPointerDown()
    {
        if (GameObject.GetComponent<Drag>() is not null || GameObject.Parent is not { } tray)
            return;
        var right = PartWhoseTurnItIs(tray);
        if (right is null)
            return;
        Engine.Log.Info($"Not yet: \"{GameObject.Name}\"; now \"{right.Name}\"");
        if (sound is not null)
            Engine.Audio.PlayOneShot(sound, 1f);
        Jiggle.Play(GameObject, JiggleKind.Shake);
        Jiggle.Play(right, JiggleKind.Pulse);
    }

    private static GameObject? PartWhoseTurnItIs(GameObject tray)
    {
        var parts = tray.Children;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.IsDestroyed && part.GetComponent<Drag>() is { IsDestroyed: false })
                return part;
        }
        return null;
    }
}
