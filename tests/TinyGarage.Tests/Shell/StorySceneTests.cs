using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

public class StorySceneTests
{
    private static readonly string[] Wheels = ["tyre1", "tyre2", "tyre3", "tyre4", "tyre5", "tyre6", "tyre7", "tyre8"];

    private static TestGame Story(int? car)
    {
        var game = new TestGame(SceneIndex.StoryIntro);
        if (car is int n)
            GameManager.Instance(game.Engine).i_selectedcharacter = n;
        return game;
    }

    private static bool Moving(TestGame game, string name) => game.Engine.Tweens.On(game.Find(name)).Any();

    [Fact]
    public void WithoutAChoiceTheStoryShowsCar1()
    {
        var game = Story(null);
        game.Frame();
        Assert.Equal(Vector3.One, game.Find("Car1").Transform.LocalScale);
        Assert.Equal(Vector3.Zero, game.Find("Car2").Transform.LocalScale);
    }

    [Fact]
    public void TheChosenCarDrivesInBreaksDownAt15StopsAt18AndSmokesAt22WithNextInPlaceAt23()
    {
        var game = Story(3);
        var car = game.Find("Car3");
        var others = new[] { "Car1", "Car2", "Car4" }.Select(game.Find).ToList();
        var othersAt = others.Select(o => o.Transform.Position).ToList();
        var engineNoise = game.Find("CarSound").Require<AudioSource>();
        var smoke = game.Find("Smoke");
        game.Frame();
        Assert.Equal(Vector3.One, car.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, smoke.Transform.LocalScale);

        // 0-15 s: the drive. It is asked for on the first frame and counts from that frame's time, as does every
        // later step, so each one lands exactly 60 frames a second after the first frame.
        game.Frame(15 * 60 - 1);
        Assert.NotEqual(new Vector3(2.535496f, -1.878296f, 0), car.Transform.Position);
        Assert.False(engineNoise.IsPlaying);
        game.Frame();
        Assert.Equal(new Vector3(2.535496f, -1.878296f, 0), car.Transform.Position);
        Assert.True(engineNoise.IsPlaying);
        Assert.Equal(TweenKind.ShakeRotation, Assert.Single(game.Engine.Tweens.On(car)).Kind);

        // 18 s: the road and every wheel stand still, the car plays its breakdown; the shake runs on.
        game.Frame(3 * 60 - 1);
        Assert.True(Moving(game, "BG1"));
        Assert.True(Moving(game, "tyre5"));
        Assert.False(car.Require<SpriteAnimator>().IsPlaying);
        game.Frame();
        Assert.All(Wheels.Append("BG").Append("BG1"), name => Assert.False(Moving(game, name), name + " still moves"));
        Assert.True(car.Require<SpriteAnimator>().IsPlaying);
        Assert.True(Moving(game, "Car3"));

        // 21 s: the shake has run out by itself and left the car upright.
        game.Frame(3 * 60 - 1);
        Assert.True(Moving(game, "Car3"));
        game.Frame();
        Assert.False(Moving(game, "Car3"));
        Assert.Equal(Quaternion.Identity, car.Transform.Rotation);

        // 22 s: smoke, and the Next button sets off; 23 s: it rests.
        game.Frame(60 - 1);
        Assert.Equal(Vector3.Zero, smoke.Transform.LocalScale);
        game.Frame();
        Assert.Equal(Vector3.One, smoke.Transform.LocalScale);
        Assert.True(smoke.Require<SpriteAnimator>().IsPlaying);
        Assert.True(Moving(game, "Next_button"));
        game.Frame(60 - 1);
        Assert.NotEqual(new Vector3(4.23f, 1.36f, 0), game.Find("Next_button").Transform.Position);
        game.Frame();
        Assert.Equal(new Vector3(4.23f, 1.36f, 0), game.Find("Next_button").Transform.Position);
        Assert.False(Moving(game, "Next_button"));

        // The cars not chosen were never touched.
        Assert.Equal(othersAt, others.Select(o => o.Transform.Position));
        Assert.All(others, o => Assert.Equal(Vector3.Zero, o.Transform.LocalScale));
        Assert.All(others, o => Assert.False(o.Require<SpriteAnimator>().IsPlaying));
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void TheLandscapeHandsOverOnceAndThenStandsStillForGoodFrom18Seconds()
    {
        var game = Story(2);
        var bg = game.Find("BG");
        game.Frame();
        // "BG1" needs 9.595157 s from its place to the centre at 1 unit per second, counted from the first frame:
        // it hands over on the first frame at or after that, 576 frames later.
        game.Frame(576 - 1);
        Assert.NotEqual(new Vector3(9.585157f, 0, 0), bg.Transform.Position);
        game.Frame();
        Assert.True(bg.Transform.Position.X > 9.5f);
        // The stop comes 18 s (1080 frames) after the first frame.
        game.Frame(1080 - 576);
        var bgAt = bg.Transform.Position;
        var bg1At = game.Find("BG1").Transform.Position;
        game.Seconds(20);
        Assert.Equal(bgAt, bg.Transform.Position);
        Assert.Equal(bg1At, game.Find("BG1").Transform.Position);
        Assert.DoesNotContain("background 2 ", game.Log.Messages(TinyGarage.Platform.Logging.LogLevel.Info));
    }

    [Theory]
    [InlineData("Next_buttonBtnAction", SceneIndex.Workshop)]
    [InlineData("Back_buttonBtnAction", SceneIndex.CarSelection)]
    public void NextAndBackReplaceTheSceneAtOnceInAnyPhase(string handler, int next)
    {
        var game = ShellScenes.Game(ShellScenes.Real(SceneIndex.StoryIntro), ShellScenes.Stub(next));
        game.Seconds(5);
        game.Engine.Messages.Send(game.Find("storyScene"), handler);
        game.Frame();
        Assert.Equal(next, game.Engine.SceneIndex);
        Assert.Equal(0, game.Engine.Tweens.Count);
        Assert.Equal(0, game.Engine.Sequences.Count);
    }
}
