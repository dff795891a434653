using TinyGarage.Game.Shell;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

public class BackKeyTests
{
    /// <summary>
    /// The scene texts in the tests name these strings as component types, so a string changed here
    /// has to change there too.
    /// </summary>
    private static void StandIns(ComponentRegistry registry)
    {
        // Registered under names of their own, so they never clash with the real controllers.
        registry.Add<repairScene>("BackKeyWorkshopStandIn");
        registry.Add<FireYardScene>("BackKeyFireYardStandIn");
    }

    /// <summary>
    /// The frame gives the scene's components a first step before a key arrives. The same game is
    /// returned, so the call can wrap its construction.
    /// </summary>
    private static TestGame Installed(TestGame game)
    {
        BackKey.Install(game.Engine);
        game.Frame();
        return game;
    }

    /// <summary>
    /// Sends the press without a release, then steps once so that the result can be read straight
    /// after the call.
    /// </summary>
    private static void PressBack(TestGame game)
    {
        game.Engine.BackPressed();
        game.Frame();
    }

    [Fact]
    public void OnTheMainMenuTheBackKeyQuits()
    {
        var game = Installed(new TestGame(SceneIndex.MainMenu));
        PressBack(game);
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);
    }

    /// <summary>
    /// Only the starting scene is real; the destination is a stub because just its index is
    /// checked. In the first row one press in the car selection must give the menu's index, with no
    /// quit and no error.
    /// </summary>
    [Theory]
    [InlineData(SceneIndex.CarSelection, SceneIndex.MainMenu)]
    [InlineData(SceneIndex.StoryIntro, SceneIndex.CarSelection)]
    [InlineData(SceneIndex.Finale, SceneIndex.MainMenu)]
    public void ElsewhereTheBackKeyLeadsWhereTheScenesOwnBackOrHomeButtonDoes(int scene, int expected)
    {
        var game = Installed(ShellScenes.Game(ShellScenes.Real(scene), ShellScenes.Stub(expected)));
        PressBack(game);
        Assert.Equal(expected, game.Engine.SceneIndex);
        Assert.False(game.Engine.QuitRequested);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void InTheWorkshopTheBackKeyIsTheControllersBackButton()
    {
        var workshop = $"""
            index: {SceneIndex.Workshop}
            name: workshop stand-in
            objects:
              - name: repairScene
                components:
                  - type: BackKeyWorkshopStandIn
            """;
        var game = Installed(ShellScenes.Game(StandIns, workshop));
        PressBack(game);
        Assert.Equal(1, game.Find("repairScene").Require<repairScene>().BackTaps);
    }

    [Fact]
    public void InTheFireYardTheBackKeyIsItsBackButtonOrWithoutItsControllerTheWayToTheMenu()
    {
        var yard = $"""
            index: {SceneIndex.FireYard}
            name: fire yard stand-in
            objects:
              - name: FireYard
                components:
                  - type: BackKeyFireYardStandIn
            """;
        var game = Installed(ShellScenes.Game(StandIns, yard));
        PressBack(game);
        Assert.Equal(1, game.Find("FireYard").Require<FireYardScene>().BackTaps);

        // The second game has the same scene index but no controller in it, so the key has to load
        // the menu by itself.
        var bare = Installed(ShellScenes.Game(ShellScenes.Stub(SceneIndex.FireYard), ShellScenes.Stub(SceneIndex.MainMenu)));
        PressBack(bare);
        Assert.Equal(SceneIndex.MainMenu, bare.Engine.SceneIndex);
    }

    [Fact]
    public void AStoryWithoutItsControllerIsReportedAndStays()
    {
        // The car selection is present as a stub, so the story does not stay merely for want of a
        // scene to go to.
        var game = Installed(ShellScenes.Game(ShellScenes.Stub(SceneIndex.StoryIntro), ShellScenes.Stub(SceneIndex.CarSelection)));
        PressBack(game);
        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
        Assert.Single(game.Log.Messages(LogLevel.Error), m => m.Contains("storyScene", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOpenGrownUpGateIsClosedFirst()
    {
        var game = Installed(new TestGame(SceneIndex.MainMenu));
        game.Tap("Rate_button");
        Assert.True(game.Engine.Gate!.IsShown);
        PressBack(game);
        Assert.False(game.Engine.Gate.IsShown);
        Assert.False(game.Engine.QuitRequested);
        Assert.Empty(game.Host.Launched);
        // The first press was used up by closing the gate, without launching its address; only
        // this second one reaches the menu's own rule and quits.
        PressBack(game);
        Assert.True(game.Engine.QuitRequested);
    }
}
