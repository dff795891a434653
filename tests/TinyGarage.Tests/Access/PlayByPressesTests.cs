using TinyGarage.Game.Shell;
using TinyGarage.Platform.Input;

namespace TinyGarage.Tests.Access;

/// <summary>The whole game, from the main menu to the finale and back, played by presses alone, one way at a time.</summary>
public sealed class PlayByPressesTests(ITestOutputHelper output)
{
    private static readonly string[] StoryOfARun =
    [
        "Scene 0: main menu", "Scene 1: car selection", "Scene 2: story", "Scene 3: workshop",
        "shower Count 250", "wait Call", "Scene 4: finale",
    ];

    [Fact]
    public void Enter_alone_again_and_again_plays_from_the_menu_to_the_finale()
    {
        var player = new ActionPlayer(InputWays.Touch | InputWays.Keyboard);

        Assert.True(player.PressUntil(InputKey.Enter, SceneIndex.Finale), $"stuck in scene {player.Scene} with focus {player.Ring.Focused}");

        output.WriteLine($"Enter alone: {player.Presses} presses to the finale");
        Assert.Equal(StoryOfARun, player.StoryLines().Where(l => !l.StartsWith("Trigger ", StringComparison.Ordinal)));
        Assert.Equal(0, player.Game.Errors);
    }
}
