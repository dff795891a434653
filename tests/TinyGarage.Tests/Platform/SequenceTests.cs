/*
 * Checks when sequences resume and what ends them, by running SequenceProbe's routines in a
 * two-scene game stepped at a fixed frame length. Each test builds its own game, starts routines
 * or tweens on the objects of scene 0, runs frames, and then reads the probe's marks and the
 * engine's counts. Scene 1 holds a single plain object, so after a load any sequence or tween
 * still counted must come from the old scene.
 */
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

public class SequenceTests
{
    private const string Scenes0 = """
        index: 0
        name: sequence fixture
        objects:
          - name: Watch
            components: [ { type: SequenceProbe } ]
          - name: Box
        """;

    private const string Scenes1 = """
        index: 1
        name: next
        objects:
          - name: Next
        """;

    private static TestGame Game()
    {
        var catalog = TinyGarage.Platform.SceneFiles.SceneCatalog.Empty(TestGame.Art, TestGame.Sounds);
        var registry = TinyGarage.Game.GameRegistry.Create();
        // Scenes0 names SequenceProbe as a component type, so the registry handed to AddFromText
        // has to know it.
        registry.Add<SequenceProbe>();
        catalog.AddFromText(Scenes0, "s0.yaml", registry);
        catalog.AddFromText(Scenes1, "s1.yaml", registry);
        var game = new TestGame(0, 1, catalog);
        game.Frame();
        return game;
    }

    private static SequenceProbe Watch(TestGame game) => game.Find("Watch").Require<SequenceProbe>();

    [Theory]
    [InlineData(0.3f, 40)]
    [InlineData(0.31f, 40)]
    [InlineData(0.0223f, 200)]
    [InlineData(1.7f, 12)]
    public void ChainedWaitsResumeOnTheFirstFrameAtWhichTheirSumHasPassedWithoutDrift(float step, int count)
    {
        var game = Game();
        var watch = Watch(game);
        watch.step = step;
        watch.chain = count;
        watch.StartSequence(watch.Chained(), "chain");
        game.Seconds(step * count + 1);
        Assert.Equal(count + 1, watch.Marks.Count);
        double start = watch.Marks[0];
        for (int i = 1; i <= count; i++)
        {
            double due = start + i * (double)step;
            // A mark may be late by less than one frame, however many waits came before it. A step
            // of 0.31 s is 18.6 frames; if every wait were rounded up to 19 frames by itself, the
            // fortieth mark would come 16 frames late.
            Assert.InRange(watch.Marks[i], due - 1e-6, due + TestGame.Dt - 1e-9);
        }
    }

    [Fact]
    public void ASequenceThatRestartsItselfKeepsItsPeriodAndRunsAsOne()
    {
        var game = Game();
        var watch = Watch(game);
        watch.step = 0.35f;
        watch.StartSequence(watch.Again(), nameof(SequenceProbe.Again));
        double start = game.Engine.Clock.Time;
        game.Seconds(35);
        // The hundredth round is due at 100 * 0.35 = 35 s, right at the end of the run, so
        // rounding may leave it out.
        Assert.InRange(watch.restarts, 99, 100);
        for (int i = 0; i < watch.Marks.Count; i++)
            Assert.InRange(watch.Marks[i] - start, (i + 1) * 0.35 - 1e-6, (i + 1) * 0.35 + TestGame.Dt);
        Assert.Equal(1, game.Engine.Sequences.Count);
    }

    [Fact]
    public void ASequenceRunsAtOnceUpToItsFirstWaitAndNeverResumesInTheSameFrame()
    {
        var game = Game();
        var watch = Watch(game);
        watch.StartSequence(watch.Frames(), "frames");
        // Frames has already read its first frame number here, inside StartSequence. Were that
        // read put off to the next frame, the first mark below would be 0 instead of 1.
        Assert.Empty(watch.Marks);
        game.Frame();
        Assert.Equal([1.0], watch.Marks);
        // A wait of zero seconds still costs a frame, hence 2 and not a second 1.
        game.Frame();
        Assert.Equal([1.0, 2.0], watch.Marks);
    }

    [Fact]
    public void StoppingASequenceByNameEndsItButNotTheObjectsTweens()
    {
        var game = Game();
        var watch = Watch(game);
        watch.StartSequence(watch.Again(), nameof(SequenceProbe.Again));
        watch.GameObject.MoveTo(new TweenArgs("x", 1f, "time", 1f));
        // At 0.5 s the sequence has marked once, at 0.3 s, and waits for 0.6 s, while the tween is
        // half done.
        game.Seconds(0.5);
        watch.StopSequence(nameof(SequenceProbe.Again));
        int marks = watch.Marks.Count;
        game.Seconds(2);
        Assert.Equal(marks, watch.Marks.Count);
        Assert.Equal(1f, watch.Transform.Position.X);
    }

    [Fact]
    public void StoppingAnObjectsTweensDoesNotEndItsSequences()
    {
        var game = Game();
        var watch = Watch(game);
        watch.step = 0.25f;
        watch.StartSequence(watch.Again(), nameof(SequenceProbe.Again));
        watch.GameObject.StopTweens();
        game.Seconds(1);
        // Rounds end at 0.25, 0.5, 0.75 and 1 s.
        Assert.Equal(4, watch.restarts);
    }

    [Fact]
    public void ASceneLoadFromASequenceEndsItAndEveryOtherSequenceAndTweenOfTheScene()
    {
        var game = Game();
        var watch = Watch(game);
        watch.StartSequence(watch.LoadLater(), "load");
        watch.StartSequence(watch.Again(), nameof(SequenceProbe.Again));
        game.Find("Box").MoveTo(new TweenArgs("x", 5f, "time", 10f));
        // The load comes at 0.5 s, while Again waits for 0.6 s and the box has 9.5 s of its move
        // left, so neither can have ended by itself.
        game.Seconds(0.5);
        Assert.Equal(1, game.Engine.SceneIndex);
        Assert.DoesNotContain(-1.0, watch.Marks);
        Assert.Equal(0, game.Engine.Sequences.Count);
        Assert.Equal(0, game.Engine.Tweens.Count);
        Assert.True(watch.IsDestroyed);
    }

    [Fact]
    public void ATweenWhoseCompletionLoadsASceneEndsWithTheOldScene()
    {
        var game = Game();
        var box = game.Find("Box");
        game.Find("Watch").MoveTo(new TweenArgs("x", 1f, "time", 0.5f, "oncomplete", "GoOn"));
        box.MoveTo(new TweenArgs("x", 9f, "time", 3f, "looptype", LoopType.pingPong));
        game.Seconds(0.5);
        Assert.Equal(1, game.Engine.SceneIndex);
        Assert.Equal(0, game.Engine.Tweens.Count);
        Assert.False(box.Exists());
        // Running on past the load lets errors from leftovers of the old scene show in the count.
        game.Seconds(1);
        Assert.Equal(0, game.Errors);
    }
}
