using TinyGarage.Platform;

namespace TinyGarage.Game;

/// <summary>
/// Keeps one background-music object alive across every scene load: the first copy survives loads, a later
/// copy (its scene loaded again) removes its own object, so the music plays on without a restart.
/// </summary>
[HasStaticState]
public sealed class BgSoundController : Component
{
    private static BgSoundController? instance;

    static BgSoundController() => GameStatics.OnReset(() => instance = null);

    /// <summary>The kept music keeper, or null; never creates one.</summary>
    public static BgSoundController? Instance => instance;

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            Engine.Destroy(GameObject);
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }
}
