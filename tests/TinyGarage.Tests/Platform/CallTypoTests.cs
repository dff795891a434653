/*
 * Makes misspelt or mistyped tween, message, sequence and repeated calls in the tween fixture
 * scene and compares the error log with the exact text expected. The Typos table feeds the theory:
 * a label for failures, the faulty call, and the one message it must leave. The facts then check
 * what goes on after a fault, how a throwing completion is reported, and that typed and named
 * tweens match. Each test creates its own game, so logs and recorded completions are not shared
 * between them.
 */
using System.Numerics;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

/// <summary>
/// A misspelt name in a call is a fault reported where the call is made, naming the object, the component where
/// there is one, the call, and what it should have been; the rest of the call goes on.
/// </summary>
public class CallTypoTests
{
    /// <summary>
    /// Followed by the call, or by the component and then the call. The row whose completion goes
    /// to Mute spells out its own start, because that fault names the target and not the object
    /// being turned.
    /// </summary>
    private const string Box = "Fault in scene 0 (tween fixture), object \"Box\"";

    /// <summary>
    /// Messages are compared whole, so the order of the known settings and of the listed components
    /// counts too: a new tween setting in that list changes both rows that quote it.
    /// </summary>
    public static TheoryData<string, Action<TestGame>, string> Typos => new()
    {
        {
            "a misspelt time",
            game => game.Find("Box").MoveTo(new TweenArgs("x", 1f, "tiem", 2f, "oncomplete", "Arrived")),
            $"{Box}, call MoveTo: unknown setting \"tiem\" (known: position, x, y, z, amount, scale, rotation, time, speed, delay, easetype, looptype, oncomplete, oncompletetarget, islocal)"
        },
        {
            "a misspelt completion setting",
            game => game.Find("Box").MoveTo(new TweenArgs("x", 1f, "time", 2f, "oncomplet", "Arrived")),
            $"{Box}, call MoveTo: unknown setting \"oncomplet\" (known: position, x, y, z, amount, scale, rotation, time, speed, delay, easetype, looptype, oncomplete, oncompletetarget, islocal)"
        },
        {
            "a misspelt completion method",
            game => game.Find("Box").MoveTo(new TweenArgs("x", 1f, "time", 2f, "oncomplete", "Arived")),
            $"{Box}, call MoveTo oncomplete Arived: no component has a method Arived (components: SpriteRenderer, CompletionCounter)"
        },
        {
            "a completion method its named target lacks",
            game => game.Find("Listener").RotateTo(new TweenArgs("z", 9f, "oncomplete", "Arrived", "oncompletetarget", game.Find("Mute"))),
            "Fault in scene 0 (tween fixture), object \"Mute\", call RotateTo oncomplete Arrived: no component has a method Arrived: the object has no components"
        },
        {
            "a time given as text",
            game => game.Find("Box").ScaleTo(new TweenArgs("x", 2f, "time", "2")),
            $"{Box}, call ScaleTo: setting \"time\" is the text \"2\", expected a number"
        },
        {
            "a misspelt ease name",
            game => game.Find("Box").MoveTo(new TweenArgs("x", 2f, "easetype", "easeOutExpoo")),
            $"{Box}, call MoveTo: setting \"easetype\" is the text \"easeOutExpoo\", expected an EaseType or the name of one"
        },
        {
            "a position given as a number",
            game => game.Find("Box").MoveTo(new TweenArgs("position", 2f)),
            $"{Box}, call MoveTo: setting \"position\" is a Single (2), expected a Vector3 or Vector2"
        },
        {
            "a misspelt message",
            game => game.Engine.Messages.Send(game.Find("Box"), "Arived"),
            $"{Box}, call SendMessage Arived: no component has a method Arived (components: SpriteRenderer, CompletionCounter)"
        },
        {
            "a misspelt sequence",
            game => game.Find("Box").Require<CompletionCounter>().StartSequence("Arived"),
            $"{Box}, component CompletionCounter, call StartSequence Arived: CompletionCounter has no method Arived with no parameters that returns a sequence (IEnumerator<Wait>)"
        },
        {
            "a method that is no sequence",
            game => game.Find("Box").Require<CompletionCounter>().StartSequence("Arrived"),
            $"{Box}, component CompletionCounter, call StartSequence Arrived: CompletionCounter has no method Arrived with no parameters that returns a sequence (IEnumerator<Wait>)"
        },
        {
            "a misspelt repeated call",
            game => game.Find("Box").Require<CompletionCounter>().InvokeRepeating("Arived", 0.1f, 0.5f),
            $"{Box}, component CompletionCounter, call InvokeRepeating Arived: CompletionCounter has no method Arived with no parameters"
        },
    };

    [Theory]
    [MemberData(nameof(Typos))]
    public void EachTypoIsReportedOnceAtTheCallNamingWhatWasExpected(string what, Action<TestGame> call, string expected)
    {
        var game = TweenScene.Create();
        // The call is made in a scene that has already run a frame.
        game.Frame();
        call(game);
        // Long enough for a fault that repeats to show: a call first due at 0.1 and then every 0.5
        // seconds would come round six times, the last at 2.6.
        game.Seconds(3);
        // Fails on silence and on a second report as well as on different words.
        Assert.True(game.Log.Messages(LogLevel.Error).SequenceEqual([expected]), $"{what}: {string.Join(" | ", game.Log.Messages(LogLevel.Error))}");
    }

    [Fact]
    public void AMisspeltTimeStillMovesTheBoxOverTheDefaultSecondAndCallsTheCompletion()
    {
        var game = TweenScene.Create();
        var box = game.Find("Box");
        box.MoveTo(new TweenArgs("x", 1f, "tiem", 2f, "easetype", EaseType.linear, "oncomplete", "Arrived"));
        // 1.5 seconds lies between the default of one second and the two given under the misspelt
        // name, so a tween that had taken the two would not have called its completion yet.
        game.Seconds(1.5);
        Assert.Equal(1f, box.Transform.Position.X);
        Assert.Single(box.Require<CompletionCounter>().Calls);
        Assert.Equal(1, game.Errors);
    }

    [Fact]
    public void ATypedTweenCallsItsCompletionAtTheEndOfEveryCycleAndAFaultInItIsReported()
    {
        var game = TweenScene.Create();
        game.Frame();
        var box = game.Find("Box");
        var counter = box.Require<CompletionCounter>();
        // A frame has already run, so the completion times are measured from here.
        double start = game.Engine.Clock.Time;
        box.MoveTo(TweenAxes.OnlyX(1f), 0.5f, EaseType.linear, TweenOptions.Looping(LoopType.pingPong)).Then(counter.Arrived);
        // Throws at 0.25 seconds, before the box's first completion at 0.5, so the box's calls
        // also show that other tweens survive the fault.
        game.Find("Listener").MoveTo(new Vector3(0, 1, 0), 0.25f, EaseType.linear).Then(() => throw new InvalidOperationException("no way"));
        game.Seconds(2);
        // Two seconds hold four cycles of 0.5, there and back counted separately; rounding absorbs
        // small errors in the summed frame times.
        Assert.Equal([0.5, 1.0, 1.5, 2.0], counter.Calls.Select(t => Math.Round(t - start, 3)));
        var fault = Assert.Single(game.Log.Messages(LogLevel.Error));
        // Only the start and end are compared, leaving open how the completion itself is named
        // between them.
        Assert.StartsWith("Fault in scene 0 (tween fixture), object \"Listener\", call tween completion ", fault, StringComparison.Ordinal);
        Assert.EndsWith(": InvalidOperationException: no way", fault, StringComparison.Ordinal);
    }

    [Fact]
    public void ATypedTweenMakesTheSameSettingsAsItsNamedTwinSoTheSecondIsDroppedAsATwin()
    {
        var game = TweenScene.Create();
        var box = game.Find("Box");
        var first = box.MoveTo(new TweenArgs("y", 4f, "time", 1f, "easetype", EaseType.linear));
        // The null axes stand for the x and z the named call leaves out; target, time and ease
        // must equal the first call's for the two to count as twins.
        var twin = box.MoveTo(new TweenAxes(null, 4f, null), 1f, EaseType.linear);
        Assert.True(first.IsRunning);
        // Already removed when the call returns, with no frame run in between, while the first
        // tween keeps running.
        Assert.True(twin.Removed);
        Assert.Equal(0, game.Errors);
    }
}
