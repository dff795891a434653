using TinyGarage.Game.Effects;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The story's car answers a touch while the child waits for the story to play out: it honks and hops.
/// Presentation only: the drive, its timing and the Next button are the story's alone.
/// </summary>
public sealed class CarHonk : Component
{
    public AudioClip? horn;

    protected override void OnPointerDown()
    {
        if (horn is not null)
            Engine.Audio.PlayOneShot(horn, 1f);
        Jiggle.Play(GameObject, JiggleKind.Hop);
    }
}
