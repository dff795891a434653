/*
 * Plays the car selection scene headless, frame by frame at 60 frames a second, and checks the
 * opening slides, the choice of a car and the two ways back to the menu. Each test builds its own
 * TestGame on that scene and steps it by hand, so a time such as 0.7 s becomes an exact frame
 * count. A Tap runs two frames, one for the press and one for the release, and the counts after it
 * start from the release frame.
 */
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

public class SelectionSceneTests
{
    /// <summary>
    /// Each object's resting place, compared exactly: a slide has to end on these very numbers, not
    /// just near them.
    /// </summary>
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
        // The first frame only starts the slide, so nothing has moved yet.
        Assert.Equal(start, obj.Transform.Position);
        game.Frame(30);
        Assert.NotEqual(place, obj.Transform.Position);
        Assert.NotEqual(start, obj.Transform.Position);
        // 1 + 30 + 29 makes 60 frames, one short of the end, so the tween must still be running;
        // the 61st frame lands it and removes it.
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
        // The choice is stored by the tap itself, well before the scene changes.
        Assert.Equal(3, GameManager.Instance(game.Engine).i_selectedcharacter);
        // 0.7 s is 42 frames: after 41 the selection is still up, and the next one brings the
        // story.
        game.Frame(41);
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        game.Frame();
        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
        // The story gets a frame of its own before the scales are read; one means shown and zero
        // hidden.
        game.Frame();
        Assert.Equal(Vector3.One, game.Find("Car3").Transform.LocalScale);
        foreach (var other in new[] { "Car1", "Car2", "Car4" })
            Assert.Equal(Vector3.Zero, game.Find(other).Transform.LocalScale);
    }

    [Fact]
    public void TwoCarsTappedWhileSlidingChangeSceneAfterTheFirstTapAndShowTheLastOne()
    {
        var game = new TestGame(SceneIndex.CarSelection);
        // Ten frames in, the cars are still sliding, so each tap aims at where its car is at that
        // moment.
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

    [Fact]
    public void ATappedCarHopsAndTheOthersDimWhileTheStoryLoadsAndALaterTapMovesTheChoice()
    {
        var game = new TestGame(SceneIndex.CarSelection);
        // 72 frames, past the slides' end at frame 61, so the positions kept here are resting
        // places.
        game.Seconds(1.2);
        var places = Enumerable.Range(1, 4).ToDictionary(n => n, n => game.Find($"Car{n}").Transform.Position);
        TinyGarage.Platform.Color ColourOf(int n) => game.Find($"Car{n}").Require<TinyGarage.Platform.Sprites.SpriteRenderer>().Color;

        game.Tap("Car3");
        Assert.Equal(TinyGarage.Game.Effects.JiggleKind.Hop, game.Find("Car3").Require<TinyGarage.Game.Effects.Jiggle>().Kind);
        Assert.Equal(TinyGarage.Platform.Color.White, ColourOf(3));
        foreach (int other in new[] { 1, 2, 4 })
            Assert.Equal(SelectionScene.Dimmed, ColourOf(other));
        // The wheel is an object with its own renderer, so the dimming has to reach it too.
        Assert.Equal(SelectionScene.Dimmed, game.Find("Car1_wheel_back").Require<TinyGarage.Platform.Sprites.SpriteRenderer>().Color);

        game.Tap("Car2");
        Assert.Equal(TinyGarage.Platform.Color.White, ColourOf(2));
        Assert.Equal(SelectionScene.Dimmed, ColourOf(3));
        // Drawn only: the cars stay where they are, and the story still comes 0.7 s after the first tap.
        foreach (var (n, place) in places)
            Assert.Equal(place, game.Find($"Car{n}").Transform.Position);
        // The second tap took 2 frames, so 38 have passed since the first release; 6 more make 44,
        // past the 42 needed.
        game.Frame(40 - 4);
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        game.Frame(6);
        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
        Assert.Equal(2, GameManager.Instance(game.Engine).i_selectedcharacter);
    }

    [Fact]
    public void ItsBackButtonGoesWhereTheBackKeyGoes()
    {
        var button = new TestGame(SceneIndex.CarSelection);
        button.Seconds(1.2);
        button.Tap("Back_button");
        Assert.Equal(SceneIndex.MainMenu, button.Engine.SceneIndex);

        // A second game, because the first has already left the scene.
        var key = new TestGame(SceneIndex.CarSelection);
        key.Seconds(1.2);
        key.Engine.BackPressed();
        key.Frame();
        Assert.Equal(SceneIndex.MainMenu, key.Engine.SceneIndex);
        Assert.Equal(0, button.Errors + key.Errors);
    }
}
