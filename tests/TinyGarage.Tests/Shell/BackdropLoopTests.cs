using System.Numerics;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

public class BackdropLoopTests
{
    private const float WrapX = 9.585157f;
    private const float Centre = -0.01f;
    private const float Exit = -9.585157f;

    // The finale's controller (speed 5) over a panel laid out off the y = 0, z = 0 line.
    private const string LoopScene = """
        index: 4
        name: loop fixture
        objects:
          - name: BG
            position: [0, 0.3, 2]
            sprite: { collection: road, picture: panel, order: 1 }
          - name: BG1
            position: [9.585157, 0, 0]
            sprite: { collection: road, picture: panel, order: 2 }
          - name: Car1
            scale: 0
          - name: Car2
            scale: 0
          - name: Car3
            scale: 0
          - name: Car4
            scale: 0
          - name: starsparticles
            particles: { playOnStart: false }
          - name: Final_Scene
            components:
              - type: HandOverProbe
                label: arriving
              - type: Final_Scene
              - type: HandOverProbe
                label: handed
        """;

    private static TestGame LoopGame()
    {
        HandOverProbe.Seen.Clear();
        return TestGame.FromYaml(LoopScene, extraComponents: r => r.Add<HandOverProbe>());
    }

    [Fact]
    public void EachHandOverFindsTheArrivingPanelInTheCentreAndTheLeavingOneAtTheExit()
    {
        var game = LoopGame();
        game.Seconds(20);
        var arriving = HandOverProbe.Seen.Where(h => h.Label == "arriving").ToList();
        Assert.True(arriving.Count >= 9, $"only {arriving.Count} hand-overs in 20 s");
        for (int i = 0; i < arriving.Count; i++)
        {
            var h = arriving[i];
            Assert.Equal(i % 2 == 0 ? "moveBackgrounds1" : "moveBackground2", h.Method);
            var (centred, leaving) = i % 2 == 0 ? (h.Bg1, h.Bg) : (h.Bg, h.Bg1);
            Assert.Equal(Centre, centred.X);
            Assert.Equal(i == 0 ? -9.170314f : Exit, leaving.X);
        }
    }

    [Fact]
    public void TheWrappedPanelAlwaysRestartsFromTheWrapInPointOnTheZeroLine()
    {
        var game = LoopGame();
        game.Seconds(20);
        var handed = HandOverProbe.Seen.Where(h => h.Label == "handed").ToList();
        Assert.NotEmpty(handed);
        foreach (var h in handed)
            Assert.Equal(new Vector3(WrapX, 0, 0), h.Method == "moveBackgrounds1" ? h.Bg : h.Bg1);
        // "BG" was laid out at y 0.3, z 2: from its first wrap on it runs along y = 0, z = 0.
        var first = HandOverProbe.Seen.First(h => h.Label == "arriving");
        Assert.Equal((0.3f, 2f), (first.Bg.Y, first.Bg.Z));
        Assert.All(HandOverProbe.Seen.Skip(1), h => Assert.Equal((0f, 0f), (h.Bg.Y, h.Bg.Z)));
    }

    [Fact]
    public void HandOversComeOnceEveryCycleOfTheArrivingPanelsDistanceOverTheSpeed()
    {
        var game = LoopGame();
        game.Frame();
        double start = game.Engine.Clock.Time - TestGame.Dt;
        game.Seconds(20);
        var times = HandOverProbe.Seen.Where(h => h.Label == "arriving").Select(h => h.Time - start).ToList();
        double cycle = (WrapX + 0.01) / 5;
        Assert.InRange(times[0], cycle, cycle + TestGame.Dt);
        // A slide begun at a hand-over takes that frame as its first step, so each cycle is whole frames within one of its length.
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], cycle - TestGame.Dt, cycle + TestGame.Dt);
        Assert.Equal(times.Count / 2, game.Log.Messages(LogLevel.Info).Count(m => m == "background 2 "));
    }

    [Fact]
    public void StoppingBothPanelsFromOutsideEndsTheLoopForGood()
    {
        var game = LoopGame();
        game.Seconds(5);
        int seen = HandOverProbe.Seen.Count;
        game.Find("BG").StopTweens();
        game.Find("BG1").StopTweens();
        var bg = game.Find("BG").Transform.Position;
        game.Seconds(20);
        Assert.Equal(seen, HandOverProbe.Seen.Count);
        Assert.Equal(bg, game.Find("BG").Transform.Position);
        Assert.Empty(game.Engine.Tweens.On(game.Find("BG1")));
    }

    [Fact]
    public void OnlyTheArrivingPanelsSlideCallsBack()
    {
        var game = LoopGame();
        game.Frame();
        var bgSlide = Assert.Single(game.Engine.Tweens.On(game.Find("BG")));
        var bg1Slide = Assert.Single(game.Engine.Tweens.On(game.Find("BG1")));
        Assert.Null(bgSlide.OnComplete);
        Assert.Equal("moveBackgrounds1", bg1Slide.OnComplete);
        Assert.Equal(EaseType.linear, bg1Slide.Ease);
        Assert.Equal((WrapX + 0.01f) / 5, bg1Slide.Duration, 4);
        Assert.Equal(9.170314f / 5, bgSlide.Duration, 4);
    }
}
