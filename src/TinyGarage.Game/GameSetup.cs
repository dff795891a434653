using TinyGarage.Platform;

namespace TinyGarage.Game;

/// <summary>What the game sets up on a new engine before its first scene: the back key and the ad networks.</summary>
public static class GameSetup
{
    public static void Install(Engine engine)
    {
        BackKey.Install(engine);
    }
}
