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
    private const float Speed = 5;

    // Seconds a slide at the finale's speed takes between two places, worked out as the tween facility does.
    private static double SlideSeconds(float fromX, float toX) =>
        Vector3.Distance(new Vector3(fromX, 0, 0), new Vector3(toX, 0, 0)) / Speed;

    // The finale's backdrop (speed 5) over a panel laid out off the y = 0, z = 0 line.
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
            components: [ { type: HandOverProbe } ]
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
        game.Frame();
        game.Seconds(20);
        var arriving = HandOverProbe.Seen.Where(h => h.Label == "arriving").ToList();
        Assert.True(arriving.Count >= 9, $"only {arriving.Count} hand-overs in 20 s");
        for (int i = 0; i < arriving.Count; i++)
        {
            var h = arriving[i];
            Assert.Equal(i % 2 == 0 ? nameof(HandOverProbe.Bg1Centred) : nameof(HandOverProbe.BgCentred), h.Method);
            var (centred, leaving) = i % 2 == 0 ? (h.Bg1, h.Bg) : (h.Bg, h.Bg1);
            Assert.Equal(Centre, centred.X);
            // The leaving slide is 0.004 s shorter and often comes due in the same frame as the arriving one; the
            // hand-over waits until both have taken that frame's step, so the leaving panel is always on the exit.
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
            Assert.Equal(new Vector3(WrapX, 0, 0), h.Method == nameof(HandOverProbe.Bg1Centred) ? h.Bg : h.Bg1);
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
        double start = game.Engine.Clock.Time;
        game.Seconds(20);
        var times = HandOverProbe.Seen.Where(h => h.Label == "arriving").Select(h => h.Time - start).ToList();
        Assert.True(times.Count >= 9, $"only {times.Count} hand-overs in 20 s");
        double cycle = SlideSeconds(WrapX, Centre);
        // The first slides count from the first frame's time, and a slide begun at a hand-over goes on with the time
        // the arriving one ran past the centre, so the n-th hand-over comes on the first frame at or after n whole
        // cycles from the first frame, however many hand-overs came before it.
        for (int i = 0; i < times.Count; i++)
            Assert.InRange(times[i] - (i + 1) * cycle, -1e-6, TestGame.Dt - 1e-6);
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
        Assert.Equal(nameof(HandOverProbe.Bg1Centred), bg1Slide.OnComplete);
        Assert.Equal(EaseType.linear, bg1Slide.Ease);
        Assert.Equal((WrapX + 0.01f) / 5, bg1Slide.Duration, 4);
        Assert.Equal(9.170314f / 5, bgSlide.Duration, 4);
    }
}
