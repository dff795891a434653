using TinyGarage.Game.Shell;
using TinyGarage.Platform.Hosting;

namespace TinyGarage.Game;

/// <summary>
/// The one way the game's engine is made, by the program, the tests, the tools and the benchmarks alike: the
/// engine over the outside world it is given, with the game's back key. No scene is loaded yet.
/// </summary>
public static class GameSetup
{
    public static Engine CreateEngine(EngineSetup setup)
    {
        var engine = new Engine(setup);
        BackKey.Install(engine);
        return engine;
    }
}
