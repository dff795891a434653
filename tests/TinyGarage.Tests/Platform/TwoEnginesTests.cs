/*
 * Steps two games frame by frame in alternation, from the main menu through the car selection to
 * the story introduction, and checks that lookups by engine give each game its own controllers and
 * state. The games make different choices, car 3 and car 4, so a value written to the wrong engine
 * ends up as a wrong car or scene in one of them.
 */
using System.Numerics;
using TinyGarage.Game.Ads;
using TinyGarage.Game.Shell;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

/// <summary>Two games stepped in turn on one thread: each one's components read and write their own engine's state.</summary>
public class TwoEnginesTests
{
    [Fact]
    public void TwoGamesSteppedInTurnKeepTheirOwnChosenCarMusicKeeperAndAdsController()
    {
        var first = new TestGame(SceneIndex.MainMenu);
        var second = new TestGame(SceneIndex.MainMenu);
        for (int i = 0; i < 30; i++)
        {
            first.Frame();
            second.Frame();
        }
        foreach (var game in new[] { first, second })
        {
            // Comparing the controller's own engine with the engine it was looked up by catches a
            // lookup that hands out the other game's controller.
            Assert.Same(game.Engine, BgSoundController.Instance(game.Engine)!.Engine);
            Assert.Same(game.Engine, AdsController.Instance(game.Engine)!.Engine);
            game.Engine.LoadScene(SceneIndex.CarSelection);
        }
        for (int i = 0; i < 90; i++)
        {
            first.Frame();
            second.Frame();
        }

        // The choices are made between steps, the other game having stepped last: each controller writes its own game.
        second.Frame();
        first.Find("SelectionScene").Require<SelectionScene>().Car3BtnAction();
        first.Frame();
        second.Find("SelectionScene").Require<SelectionScene>().Car4BtnAction();
        for (int i = 0; i < 60; i++)
        {
            first.Frame();
            second.Frame();
        }

        Assert.Equal(3, GameManager.Instance(first.Engine).i_selectedcharacter);
        Assert.Equal(4, GameManager.Instance(second.Engine).i_selectedcharacter);
        foreach (var (game, car) in new[] { (first, "Car3"), (second, "Car4") })
        {
            Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
            // The chosen car stands at scale one and the other three at zero: the first game
            // expects Car3 at one and Car1, Car2 and Car4 at zero.
            foreach (var name in new[] { "Car1", "Car2", "Car3", "Car4" })
                Assert.Equal(name == car ? Vector3.One : Vector3.Zero, game.Find(name).Transform.LocalScale);
            Assert.Equal(0, game.Errors);
        }
    }
}
