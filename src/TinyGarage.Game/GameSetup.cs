using TinyGarage.Game.Shell;
using TinyGarage.Platform.Hosting;

namespace TinyGarage.Game;

/// <summary>
/// The one way the game's engine is made, by the program, the tests, the tools and the benchmarks alike: the
/// engine over the outside world it is given, with the game's back key. No scene is loaded yet.
/// </summary>
public static class GameSetup
{
    /// <summary>
    /// The engine with the given settings (the defaults when none); changes on the grown-ups' page are kept in
    /// <paramref name="settingsFile"/>, or for the run only when there is none.
    /// </summary>
    public static Engine CreateEngine(EngineSetup setup, GameSettings? settings = null, SettingsFile? settingsFile = null)
    {
        var engine = new Engine(setup);
        BackKey.Install(engine);
        PlayWithoutMouse.Install(engine, settings ?? GameSettings.Defaults, settingsFile);
        return engine;
    }
}
