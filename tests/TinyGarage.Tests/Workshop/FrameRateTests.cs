using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

/// <summary>
/// The whole repair in the real workshop on computers that draw 30, 60 and 144 frames a second: washing, drying,
/// the screw step's waits and the oil step each take the same time at every rate, to within a frame.
/// </summary>
public class FrameRateTests
{
    private static readonly Vector2 EngineCentre = new(-0.1f, 1.1f);

    [Fact]
    public void Every_step_of_the_repair_takes_the_same_time_at_30_60_and_144_frames_a_second()
    {
        var runs = new[] { 30, 60, 144 }.ToDictionary(rate => rate, Repair);
        var at60 = runs[60];

        // At 60 fps: washing ends on the 249th frame over the engine, drying on the 202nd, then 4 s, 6 s and the oil.
        Assert.Equal(249, Math.Round(at60["wash"] * 60));
        Assert.Equal(202, Math.Round(at60["dry"] * 60));
        Assert.Equal(4.0, at60["first screw"], 3);
        Assert.Equal(6.0, at60["second screw"], 3);
        foreach (var (rate, stages) in runs)
        {
            foreach (var (stage, seconds) in stages)
            {
                Assert.True(Math.Abs(seconds - at60[stage]) <= FadeTools.FrameRateTests.Frame(rate),
                    $"{stage}: {seconds:0.0000} s at {rate} fps, {at60[stage]:0.0000} s at 60");
            }
        }
        // The whole repair, its steps end to end, is as long as at 60 fps to within a frame a step.
        foreach (var (rate, stages) in runs)
            Assert.True(Math.Abs(stages.Values.Sum() - at60.Values.Sum()) <= stages.Count * FadeTools.FrameRateTests.Frame(rate));
    }

    /// <summary>Plays the repair at a frame rate and returns how long each of its timed steps took, in seconds.</summary>
    private static Dictionary<string, double> Repair(int rate)
    {
        var game = new TestGame(SceneIndex.Workshop) { FramesPerSecond = rate };
        GameManager.Instance(game.Engine).i_selectedcharacter = 2;
        game.Frame();
        var stages = new Dictionary<string, double>();

        TakeUp(game, "Shower_button", "Shower");
        stages["wash"] = Held(game, EngineCentre, () => game.Find("Towel_button").Require<Button>().Enabled);
        game.Release();
        game.Frame();

        TakeUp(game, "Towel_button", "Towel");
        stages["dry"] = Held(game, EngineCentre, () => WorkshopFixture.HasDrag(game.Find("Pipe_part1")));
        game.Release();
        game.Frame();

        // Each part fits in the first frame it is inside its place, at any rate.
        foreach (var (part, place) in PipesThenPistons)
        {
            if (part == "6")
                TakeUp(game, "Piston_button", null);
            game.Seconds(1.5);
            game.Grab(part);
            game.DragTo(place);
            Assert.False(WorkshopFixture.HasDrag(game.Find(part)), $"{part} did not fit at {rate} fps");
            game.Release();
            game.Frame();
        }

        TakeUp(game, "Screw_button", "Screwdriver");
        Held(game, new Vector2(1.975f, -1.27f), () => GameManager.Instance(game.Engine).check1);
        stages["first screw"] = Until(game, () => true, () => WorkshopFixture.HasDrag(game.Find("Screwdriver")));
        game.Release();
        game.Frame();
        game.Grab("Screwdriver");
        Held(game, new Vector2(0.518f, -1.2285f), () => GameManager.Instance(game.Engine).check2);
        stages["second screw"] = Until(game, () => true, () => game.Find("oil_button").Require<Button>().Enabled);
        game.Release();
        game.Frame();

        game.Seconds(1.5);
        var oil = game.Find("oil_button").Transform.Position;
        game.Press(new Vector2(oil.X, oil.Y));
        game.Frame();
        game.Release();
        stages["oil"] = Until(game, () => game.Engine.Tweens.On(game.Find("Bottle")).Any(), () => game.Find("Next_button").Transform.Position == new Vector3(-4.117379f, 1.13f, 0));
        game.Tap("Next_button");
        Assert.Equal(SceneIndex.Finale, game.Engine.SceneIndex);
        Assert.Equal(0, game.Errors);
        return stages;
    }

    private static readonly (string Part, Vector2 Place)[] PipesThenPistons =
    [
        ("Pipe_part1", new Vector2(-0.91f, 2.58f)), ("Pipe_part2", new Vector2(0.675f, 2.655f)),
        ("Pipe_part3", new Vector2(1.925f, -0.355f)), ("Pipe_part4", new Vector2(-2.155f, 1.4f)),
        ("6", new Vector2(1.05f, 1.4f)), ("1", new Vector2(1.18f, -0.565f)), ("3", new Vector2(1.015f, -2.26f)),
        ("4", new Vector2(1.01f, -2.09f)), ("5", new Vector2(1.825f, -1.73f)), ("7", new Vector2(0.405f, -1.775f)),
    ];

    /// <summary>Taps a toolbar button once it has had time to come in, lets the tool slide in, and picks it up.</summary>
    private static void TakeUp(TestGame game, string button, string? tool)
    {
        game.Seconds(1.5);
        game.Tap(button);
        if (tool is null)
            return;
        game.Seconds(1.5);
        game.Grab(tool);
    }

    /// <summary>Holds the picked-up tool on a point from this frame on until <paramref name="done"/>: the seconds from the first held frame.</summary>
    private static double Held(TestGame game, Vector2 at, Func<bool> done)
    {
        double start = game.Engine.Clock.Time;
        game.DragTo(at);
        for (int frames = 1; !done(); frames++)
        {
            Assert.True(frames < 10 * game.FramesPerSecond, $"not done after 10 s at {game.FramesPerSecond} fps");
            game.Frame();
        }
        return game.Engine.Clock.Time - start;
    }

    /// <summary>Runs frames until <paramref name="begun"/>, then on until <paramref name="finished"/>: the seconds between.</summary>
    private static double Until(TestGame game, Func<bool> begun, Func<bool> finished)
    {
        for (int frames = 0; !begun(); frames++)
        {
            Assert.True(frames < 10 * game.FramesPerSecond, "the step did not begin");
            game.Frame();
        }
        double start = game.Engine.Clock.Time;
        for (int frames = 0; !finished(); frames++)
        {
            Assert.True(frames < 60 * game.FramesPerSecond, $"the step did not finish after 60 s at {game.FramesPerSecond} fps");
            game.Frame();
        }
        return game.Engine.Clock.Time - start;
    }
}
