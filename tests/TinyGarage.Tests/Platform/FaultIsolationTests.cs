/*
 * Checks that an exception from a button handler, a tween's completion call or a sequence is
 * logged and does not stop the rest of the frame. The button calls Explode on the Grumpy object,
 * while Bystander's frame counter and the tween on Box serve as witnesses.
 */
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

public class FaultIsolationTests
{
    private const string Yaml = """
        index: 0
        name: fault fixture
        objects:
          - name: Button
            position: [-2, 0, 0]
            collider: { box: [1, 1] }
            button: { handler: Explode, target: Grumpy }
          - name: Grumpy
            components: [ { type: Grumpy } ]
          - name: Bystander
            components: [ { type: Grumpy } ]
          - name: Box
        """;

    private static TestGame Game()
    {
        var game = TestGame.FromYaml(Yaml, extraComponents: r => r.Add<Grumpy>());
        // The first frame is spent here, so tests start from a scene that is already running.
        game.Frame();
        return game;
    }

    [Fact]
    public void AThrowingButtonHandlerIsLoggedWithSceneObjectComponentAndCallbackAndTheFrameGoesOn()
    {
        var game = Game();
        var box = game.Find("Box");
        box.MoveTo(new TweenArgs("x", 1f, "time", 1f, "easetype", EaseType.linear));
        var bystander = game.Find("Bystander").Require<Grumpy>();
        // Not zero: the frame stepped in Game() has been counted already.
        int before = bystander.updates;
        game.Tap("Button");
        Assert.Equal(
            ["Fault in scene 0 (fault fixture), object \"Grumpy\", component Grumpy, callback Explode: InvalidOperationException: the handler broke"],
            game.Log.Messages(LogLevel.Error));
        // The two frames of the tap ran every other part in full.
        Assert.Equal(before + 2, bystander.updates);
        // Two frames of 1/60 second in a linear tween of 1 unit per second: 0.0333.
        Assert.Equal(2f / 60f, box.Transform.Position.X, 4);
        // The button must still work after its handler has failed once.
        game.Tap("Button");
        Assert.Equal(2, game.Errors);
    }

    [Fact]
    public void AThrowingCompletionCallAndAThrowingSequenceAreReportedAndTheRestRunsOn()
    {
        var game = Game();
        var grumpy = game.Find("Grumpy");
        var component = grumpy.Require<Grumpy>();
        // A loop of 0.25 seconds ends four times in the second below, hence four errors; a failing
        // completion call must not end the loop.
        grumpy.MoveTo(new TweenArgs("x", 1f, "time", 0.25f, "looptype", LoopType.loop, "oncomplete", "Explode"));
        component.StartSequence(component.Sulk(), nameof(Grumpy.Sulk));
        game.Seconds(1);
        var errors = game.Log.Messages(LogLevel.Error).ToList();
        Assert.Equal(4, errors.Count(e => e.EndsWith("callback Explode: InvalidOperationException: the handler broke", StringComparison.Ordinal)));
        Assert.Single(errors, e => e.Contains("callback sequence Sulk: InvalidOperationException: the sequence broke", StringComparison.Ordinal));
        // The looping tween is still there, whereas the sequence was dropped at its exception and
        // so reported once.
        Assert.Single(game.Engine.Tweens.On(grumpy));
        Assert.Equal(0, game.Engine.Sequences.Count);
    }
}
