using TinyGarage.Monkey;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Tests.Hardening;

/// <summary>A short soak of the whole game loop, and its leak check on a round that leaves something behind.</summary>
public sealed class SoakTests
{
    [Fact]
    public void Five_whole_rounds_return_every_live_count_to_its_baseline()
    {
        var result = SoakRun.Run(new SoakOptions(Rounds: 5) { MemoryBaselineRound = int.MaxValue });

        Assert.True(result.Failures.Count == 0, result.Summary());
        Assert.Equal(5, result.RoundsPlayed);
        Assert.Equal(result.Baseline, result.Last);
        // Each round went through the fire yard or the Replay path, and met the scene-entry ads.
        Assert.True(result.AdsClosed >= 5, result.Summary());
        Assert.True(result.Baseline.SoundsPlaying > 0 && result.Baseline.Sequences > 0, result.Summary());
    }

    [Theory]
    [InlineData("object")]
    [InlineData("tween")]
    public void Something_left_alive_by_a_round_is_reported_with_that_round(string leak)
    {
        var result = SoakRun.Run(new SoakOptions(Rounds: 3)
        {
            MemoryBaselineRound = int.MaxValue,
            AfterRound = (engine, round) =>
            {
                if (round != 2)
                    return;
                if (leak == "tween")
                {
                    // A tween that outlives the round on the ad controller, which survives scene loads.
                    engine.Find("AdsController").MoveTo(new TweenArgs("x", 1f, "time", 100f));
                    return;
                }
                engine.DontDestroyOnLoad(engine.CreateObject("left behind"));
            },
        });

        var failure = Assert.Single(result.Failures);
        Assert.StartsWith("round 2: live at the menu", failure);
        Assert.Equal(2, result.RoundsPlayed);
    }
}
