/*
 * Plays seeded random input through MonkeyRun and checks both the game and the monkey's own
 * reporting. One test demands a long fault-free run that gets deep into the game, and another that
 * the run number alone decides the input. The other two provoke a failure, through a scene with a
 * throwing button and through a frame limit of zero, and check what is reported.
 */
using TinyGarage.Game;
using TinyGarage.Game.Shell;
using TinyGarage.Monkey;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Tests.Platform;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Hardening;

/// <summary>The monkey over the real game, and its checks on a scene that fails on purpose.</summary>
public sealed class MonkeyTests
{
    // A button whose handler throws, among harmless ones, so random taps find it after a while.
    private const string FaultyScene = """
        index: 0
        name: faulty menu
        objects:
          - name: Harmless_1
            position: [-3, 0, 0]
            collider: { box: [1.5, 1.5] }
            button: { handler: Nothing, target: Grumpy }
          - name: Harmless_2
            position: [0, 0, 0]
            collider: { box: [1.5, 1.5] }
            button: { handler: Nothing, target: Grumpy }
          - name: Broken
            position: [3, 0, 0]
            collider: { box: [0.6, 0.6] }
            button: { handler: Explode, target: Grumpy }
          - name: Grumpy
            components: [ { type: Grumpy } ]
        """;

    [Fact]
    public void Twenty_thousand_random_events_play_deep_into_the_game_without_a_fault()
    {
        var result = MonkeyRun.Run(new MonkeyOptions(Run: 11, Events: 20_000));

        Assert.True(result.Failure is null, result.Failure?.Describe() + Environment.NewLine + result.Failure?.ReproduceCommand);
        // A run stops at its first failure, so the full count confirms that all the events were
        // played.
        Assert.Equal(20_000, result.Events);
        // Random play with its bias reaches every scene and finishes whole repairs, not only the menu.
        Assert.All(new[] { SceneIndex.CarSelection, SceneIndex.StoryIntro, SceneIndex.Workshop, SceneIndex.Finale, SceneIndex.FireYard },
            scene => Assert.True(result.SceneEntries[scene] > 0, $"scene {scene} never entered: {result.Summary()}"));
        Assert.Equal(6, result.DeepestRepairStage);
        Assert.True(result.AdsClosed > 0, result.Summary());
    }

    [Fact]
    public void The_same_run_number_replays_the_same_input_and_another_number_does_not()
    {
        var first = MonkeyRun.Run(new MonkeyOptions(Run: 5, Events: 1_500));
        var again = MonkeyRun.Run(new MonkeyOptions(Run: 5, Events: 1_500));
        var other = MonkeyRun.Run(new MonkeyOptions(Run: 6, Events: 1_500));

        // Frames, scene entries and closed ads stand in for the input itself: equal input must
        // give equal totals.
        Assert.Equal(first.Frames, again.Frames);
        Assert.Equal(first.SceneEntries, again.SceneEntries);
        Assert.Equal(first.AdsClosed, again.AdsClosed);
        Assert.NotEqual(first.Frames, other.Frames);
    }

    [Fact]
    public void A_handler_fault_stops_the_run_at_its_event_and_that_run_and_event_reproduce_it()
    {
        var scenes = FaultyCatalog();
        // The catalog replaces the game's scenes, and the same one serves the replays below, so
        // only the event count differs between those runs.
        var result = MonkeyRun.Run(new MonkeyOptions(Run: 3, Events: 5_000) { Scenes = scenes });

        var failure = Assert.IsType<MonkeyFailure>(result.Failure);
        Assert.Equal("error logged", failure.Kind);
        Assert.Contains("the handler broke", failure.Message);
        // EventIndex counts from zero: a fault at index 41 means 42 events were played, and the
        // command to reproduce it must ask for 42.
        Assert.Equal(failure.EventIndex + 1, result.Events);
        Assert.Contains($"--run 3 --events {failure.EventIndex + 1}", failure.ReproduceCommand);

        var replay = MonkeyRun.Run(new MonkeyOptions(Run: 3, Events: failure.EventIndex + 1) { Scenes = scenes });
        Assert.Equal(failure, replay.Failure);
        // Asking for EventIndex events ends the run just before the faulty one, which shows that
        // this event, and none earlier, sets off the failure.
        var justBefore = MonkeyRun.Run(new MonkeyOptions(Run: 3, Events: failure.EventIndex) { Scenes = scenes });
        Assert.Null(justBefore.Failure);
    }

    [Fact]
    public void A_frame_over_the_limit_fails_the_run()
    {
        // With a limit of zero the first measured frame is already too slow, so the failure must
        // carry event index 0.
        var result = MonkeyRun.Run(new MonkeyOptions(Run: 1, Events: 50) { FrameLimit = TimeSpan.Zero });

        var failure = Assert.IsType<MonkeyFailure>(result.Failure);
        Assert.Equal("slow frame", failure.Kind);
        Assert.Equal(0, failure.EventIndex);
    }

    private static SceneCatalog FaultyCatalog()
    {
        var registry = GameRegistry.Create();
        // The scene text names the Grumpy component, so its type has to be registered before the
        // text is read.
        registry.Add<Grumpy>();
        var catalog = SceneCatalog.Empty(TestGame.Art, TestGame.Sounds);
        catalog.AddFromText(FaultyScene, "faulty.yaml", registry);
        return catalog;
    }
}
