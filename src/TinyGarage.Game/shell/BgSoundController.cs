using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Shell;

/// <summary>
/// Keeps one background-music object alive across every scene load: the first copy survives loads, a later
/// copy (its scene loaded again) removes its own object, so the music plays on without a restart.
/// </summary>
public sealed class BgSoundController : Component
{
    /// <summary>The kept music keeper of the caller's engine, or null; never creates one.</summary>
    public static BgSoundController? Instance(Component caller) => Instance(caller.Scene);

    /// <summary>The kept music keeper of that engine, or null; never creates one.</summary>
    public static BgSoundController? Instance(IScene scene) => scene.Singles.Get<BgSoundController>();

    protected override void Awake()
    {
        var instance = Scene.Singles.Get<BgSoundController>();
        if (instance.Exists() && instance != this)
        {
            Engine.Destroy(GameObject);
            return;
        }
        Scene.Singles.Set(this);
        Engine.DontDestroyOnLoad(GameObject);
    }
}
