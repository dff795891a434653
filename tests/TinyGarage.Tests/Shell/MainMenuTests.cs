/*
 * Checks the mascot's blink, the menu's buttons, the gate in front of outside addresses, and how
 * the menu copes when a scene or object is missing. Some tests run the real menu; those about the
 * fire yard button and the missing eyes run the small FireYardMenu scene. Blink checks count
 * frames at 60 a second with the first frame at time zero, and a tap uses up two frames, which the
 * waits after it subtract.
 */
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Logging;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

public class MainMenuTests
{
    /// <summary>
    /// The closed eyes are an object shown at scale one; any other scale counts as open.
    /// </summary>
    private static bool EyesClosed(TestGame game) => game.Find("Close_eyes").Transform.LocalScale == Vector3.One;

    [Fact]
    public void TheMascotBlinksEverySecondOpenFirstThenClosedAndSoOn()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        Assert.Equal(Vector3.Zero, game.Find("Close_eyes").Transform.LocalScale);
        // Whole seconds come from integer division: frame 60 gives 59 / 60 = 0, open; frame 61
        // gives 1, closed; frame 121 gives 2, open again.
        for (int frame = 1; frame <= 10 * 60; frame++)
        {
            game.Frame();
            // Seconds since the menu's first frame: open in [0, 1), closed in [1, 2), open in [2, 3) ...
            bool closed = (frame - 1) / 60 % 2 == 1;
            Assert.True(closed == EyesClosed(game), $"frame {frame}: eyes should be {(closed ? "closed" : "open")}");
        }
    }

    [Fact]
    public void PlayLoadsTheCarSelection()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        game.Seconds(1.5);
        game.Tap("Play_button");
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        Assert.Equal(0, game.Errors);
    }

    [Theory]
    [InlineData("More_button", "More Button press", "https://example.com/tinygarage/developer")]
    [InlineData("Rate_button", "rateUs Button press", "https://example.com/tinygarage/app")]
    public void MoreAndRateLogTheirLineAndHoldTheirAddressBehindTheGrownUpGate(string button, string line, string address)
    {
        var game = new TestGame(SceneIndex.MainMenu);
        game.Frame();
        var menu = game.Find("MainMenu").Require<MainMenu>();
        // This accepts the address in either field; which of them the button really uses is
        // settled by the gate's address below.
        Assert.Contains(address, new[] { menu.DeveloperPageUrl, menu.StorePageUrl });
        game.Seconds(0.3);
        game.Tap(button);
        // Other information lines are filtered out by their ending, so the button's line must be
        // the only one of its kind, logged once.
        Assert.Equal([line], game.Log.Messages(LogLevel.Info).Where(m => m.EndsWith("press", StringComparison.Ordinal)));
        Assert.True(game.Engine.Gate?.IsShown);
        Assert.Equal(new Uri(address), game.Engine.Gate!.Address);
        Assert.Empty(game.Host.Launched);
        Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);
    }

    [Fact]
    public void TheBlinkGoesOnOnScheduleWhileTheGateIsShown()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        game.Frame(20);
        // With the tap's two frames the count is 20 + 2 + 39 = 61, the first closed frame; 60 more
        // reach frame 121, where the eyes are open again.
        game.Tap("More_button");
        Assert.True(game.Engine.Gate!.IsShown);
        // Frames 61 to 120 are the first closed second.
        game.Frame(61 - 22);
        Assert.True(EyesClosed(game));
        game.Frame(60);
        Assert.False(EyesClosed(game));
        Assert.True(game.Engine.Gate.IsShown);
    }

    /// <summary>
    /// The index has to equal SceneIndex.MainMenu, which a test below compares it with. The button
    /// finds its handler and target by these strings, so renaming the method or the object breaks
    /// the tap without a compile error.
    /// </summary>
    private const string FireYardMenu = """
        index: 0
        name: menu fixture
        objects:
          - name: Mascot
            children:
              - name: Close_eyes
                scale: 0
          - name: FireYard_button
            position: [3, 0, 0]
            collider: { box: [1, 1] }
            button: { handler: FireYard_buttonBtnAction, target: MainMenu }
          - name: MainMenu
            components:
              - type: MainMenu
        """;

    [Fact]
    public void TheFireYardButtonLoadsTheFireYardWhenTheBuildHasIt()
    {
        var game = ShellScenes.Game(FireYardMenu, ShellScenes.Stub(SceneIndex.FireYard));
        game.Frame();
        game.Tap("FireYard_button");
        Assert.Equal(SceneIndex.FireYard, game.Engine.SceneIndex);
    }

    [Fact]
    public void WithoutAFireYardTheButtonLogsAndTheMenuStaysAsItWas()
    {
        // Only the menu is loaded, so the fire yard's index leads to no scene and the tap must end
        // in a warning, not an error.
        var game = ShellScenes.Game(FireYardMenu);
        game.Frame(30);
        game.Tap("FireYard_button");
        Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);
        Assert.Single(game.Log.Messages(LogLevel.Warning), m => m.Contains("fire yard", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(0, game.Errors);
        // Again 30 + 2 + 29 = 61: the failed load must not have shifted or stopped the blink.
        game.Frame(61 - 32);
        Assert.True(EyesClosed(game));
    }

    [Fact]
    public void AMenuWithoutTheClosedEyesStopsBlinkingButItsButtonsStillWork()
    {
        var game = ShellScenes.Game(FireYardMenu.Replace("name: Close_eyes", "name: Eyes"), ShellScenes.Stub(SceneIndex.FireYard));
        game.Seconds(1.5);
        Assert.Single(game.Log.Messages(LogLevel.Error), m => m.Contains("Close_eyes", StringComparison.Ordinal));
        // Three more seconds would bring further blinks, so an error count still at one shows that
        // the blinking stopped after the first failure.
        game.Seconds(3);
        Assert.Equal(1, game.Errors);
        game.Tap("FireYard_button");
        Assert.Equal(SceneIndex.FireYard, game.Engine.SceneIndex);
    }
}
