using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Shell;

/// <summary>
/// What the game carries from scene to scene: the chosen car and the workshop's two screw-step flags.
/// Created on first use and kept for the whole run (by the engine); nothing of it is stored.
/// </summary>
public sealed class GameManager
{

    /// <summary>The chosen car, 1 to 4; scenes show the object "Car" followed by this number.</summary>
    public int i_selectedcharacter = 1;

    /// <summary>Screw step flag one: false at every workshop start, true once the first screw is in.</summary>
    public bool check1;

    /// <summary>Screw step flag two: true at every workshop start, false at the first screw, true again at the second.</summary>
    public bool check2;

    /// <summary>The single game state of the caller's engine, created on the first call.</summary>
    public static GameManager Instance(Component caller) => Instance(caller.Scene);

    /// <summary>The single game state of that engine, created on the first call.</summary>
    public static GameManager Instance(IScene scene) => scene.Singles.GetOrCreate(static () => new GameManager());
}
