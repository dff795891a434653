/*
 * Checks what the finale shows and where its two buttons lead. The chosen car is written to the
 * engine's GameManager before the first frame, because that frame applies it to the scene. The
 * button tests run real scenes for a while, tap, and read the new scene index.
 */
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Particles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

public class FinaleSceneTests
{
    [Fact]
    public void TheFinaleShowsOnlyTheChosenCarAndDrawsTheStarsInFront()
    {
        var game = new TestGame(SceneIndex.Finale);
        GameManager.Instance(game.Engine).i_selectedcharacter = 2;
        // The scales are noted before any frame runs: the finale enlarges the chosen car and must
        // leave the others as they were laid out, whatever that scale is.
        var laidOut = new[] { "Car1", "Car3", "Car4" }.ToDictionary(n => n, n => game.Find(n).Transform.LocalScale);
        game.Frame();
        Assert.Equal(Vector3.One, game.Find("Car2").Transform.LocalScale);
        foreach (var (name, scale) in laidOut)
            Assert.Equal(scale, game.Find(name).Transform.LocalScale);
        Assert.Equal(50, game.Find("starsparticles").Require<ParticleSystem>().SortingOrder);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void ReplayGoesBackToTheSelectionKeepingTheChoiceAndTheSelectionSlidesInAgain()
    {
        // The selection is the real scene too, since the test follows its Car1 to the end of the
        // slide.
        var game = ShellScenes.Game(ShellScenes.Real(SceneIndex.Finale), ShellScenes.Real(SceneIndex.CarSelection));
        GameManager.Instance(game.Engine).i_selectedcharacter = 2;
        game.Seconds(2);
        game.Tap("Replay_button");
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        Assert.Equal(2, GameManager.Instance(game.Engine).i_selectedcharacter);
        var car1 = game.Find("Car1");
        var place = new Vector3(-2.54741f, 0.43f, 0);
        Assert.NotEqual(place, car1.Transform.Position);
        // The selection's first frame comes after the tap and asks for the slides; they end 60 frames after it.
        game.Frame(60);
        // One frame short of the end the car is still off its place; the next frame must put it
        // there exactly, as the comparison has no tolerance.
        Assert.NotEqual(place, car1.Transform.Position);
        game.Frame();
        Assert.Equal(place, car1.Transform.Position);
    }

    [Fact]
    public void HomeGoesToTheMainMenu()
    {
        var game = ShellScenes.Game(ShellScenes.Real(SceneIndex.Finale), ShellScenes.Real(SceneIndex.MainMenu));
        game.Seconds(1);
        game.Tap("Home_button");
        Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);
    }
}
