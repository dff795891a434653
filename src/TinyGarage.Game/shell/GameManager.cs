using System.Globalization;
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

    private static readonly string[] CarNames = ["Car1", "Car2", "Car3", "Car4"];

    /// <summary>The object name of the chosen car ("Car1" … "Car4"), the same string each time for the four cars.</summary>
    public string SelectedCarName => i_selectedcharacter is >= 1 and <= 4
        ? CarNames[i_selectedcharacter - 1]
        : "Car" + i_selectedcharacter.ToString(CultureInfo.InvariantCulture);

    /// <summary>Screw step flag one: false at every workshop start, true once the first screw is in.</summary>
    public bool check1;

    /// <summary>Screw step flag two: true at every workshop start, false at the first screw, true again at the second.</summary>
    public bool check2;

    /// <summary>The single game state of the caller's engine, created on the first call.</summary>
    public static GameManager Instance(Component caller) => Instance(caller.Scene);

    /// <summary>The single game state of that engine, created on the first call.</summary>
    public static GameManager Instance(IScene scene) => scene.Singles.GetOrCreate(static () => new GameManager());
}
