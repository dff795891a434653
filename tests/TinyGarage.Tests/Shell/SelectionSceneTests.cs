using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

public class SelectionSceneTests
{
    public static TheoryData<string, Vector3> Places => new()
    {
        { "Title", new Vector3(-0.09212518f, 1.94f, 0) },
        { "Car1", new Vector3(-2.54741f, 0.43f, 0) },
        { "Car3", new Vector3(-2.53174f, -1.979387f, 0) },
        { "Car2", new Vector3(2.346897f, 0.43f, 0) },
        { "Car4", new Vector3(2.627129f, -1.969381f, 0) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void TheTitleAndTheCarsSlideIntoTheirPlacesInOneSecond(string name, Vector3 place)
    {
        var game = new TestGame(SceneIndex.CarSelection);
        var obj = game.Find(name);
        var start = obj.Transform.Position;
        // The slides are asked for on the scene's first frame and count from its time: they end 60 frames later.
        game.Frame();
        Assert.Equal(start, obj.Transform.Position);
        game.Frame(30);
        Assert.NotEqual(place, obj.Transform.Position);
        Assert.NotEqual(start, obj.Transform.Position);
        game.Frame(29);
        Assert.NotEqual(place, obj.Transform.Position);
        Assert.Single(game.Engine.Tweens.On(obj));
        game.Frame();
        Assert.Equal(place, obj.Transform.Position);
        Assert.Empty(game.Engine.Tweens.On(obj));
    }

    [Fact]
    public void ATappedCarIsStoredAndTheStoryShowsItOnly0Point7SecondsLater()
    {
        var game = new TestGame(SceneIndex.CarSelection);
        game.Seconds(1);
        game.Tap("Car3");
        Assert.Equal(3, GameManager.Instance(game.Engine).i_selectedcharacter);
        game.Frame(41);
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        game.Frame();
        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
        game.Frame();
        Assert.Equal(Vector3.One, game.Find("Car3").Transform.LocalScale);
        foreach (var other in new[] { "Car1", "Car2", "Car4" })
            Assert.Equal(Vector3.Zero, game.Find(other).Transform.LocalScale);
    }

    [Fact]
    public void TwoCarsTappedWhileSlidingChangeSceneAfterTheFirstTapAndShowTheLastOne()
    {
        var game = new TestGame(SceneIndex.CarSelection);
        game.Frame(10);
        game.Tap("Car1");
        game.Frame(10);
        game.Tap("Car4");
        Assert.Equal(4, GameManager.Instance(game.Engine).i_selectedcharacter);
        // 42 frames after the first tap's release; 12 of them have passed since.
        game.Frame(42 - 12 - 1);
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        game.Frame();
        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
        game.Frame();
        Assert.Equal(Vector3.One, game.Find("Car4").Transform.LocalScale);
        Assert.Equal(Vector3.Zero, game.Find("Car1").Transform.LocalScale);
        Assert.Equal(0, game.Errors);
    }
}
