using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Platform.Scenes;

/// <summary>
/// What objects, components and the subsystems below the engine see of the engine that holds them: its objects
/// by name, the scene to load next, the log, the game's time and random numbers, the camera, the game's single
/// instances, the grown-up texts' language, and the engine's system of a subsystem's own type (the tweens, the sound, the pointer). The engine
/// implements it; nothing below the engine needs more of it.
/// </summary>
public interface IScene
{
    Log Log { get; }

    /// <summary>The game's time: this frame's length, the time since the start, the frame count.</summary>
    FrameClock Clock { get; }

    /// <summary>The game's random numbers, from the run's key.</summary>
    GameRandom Random { get; }

    /// <summary>The main camera of the loaded scene.</summary>
    Camera MainCamera { get; }

    /// <summary>The game's single instances (its game state, its music keeper), kept for the engine's whole run.</summary>
    SingleInstances Singles { get; }

    /// <summary>The language the grown-up texts are shown in.</summary>
    Texts.Language Language { get; }

    /// <summary>Build index of the loaded scene; -1 before the first load.</summary>
    int SceneIndex { get; }

    string SceneName(int index);

    /// <summary>Finds an object by exact name among the loaded scene and the survivors; missing is a content fault.</summary>
    GameObject Find(string name);

    GameObject? TryFind(string name);

    /// <summary>Asks for a scene by build index; it replaces the current one at the end of this frame.</summary>
    void LoadScene(int index);

    /// <summary>
    /// The engine's system of that type, for the subsystem that defines it: a tween asks for the
    /// <c>TweenRunner</c>, a sound source for the <c>AudioSystem</c>. A type the engine has no system of is a fault.
    /// </summary>
    T System<T>()
        where T : class;
}
