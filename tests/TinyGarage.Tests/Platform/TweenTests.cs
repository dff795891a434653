/*
 * Checks what single tweens do to an object: the values they pass through, their timing, loops,
 * delays and completion calls, and which tween gives way when two of one kind meet. Tests take a
 * fresh game and a box with a known transform from Setup, ask for a tween by name and value pairs,
 * step frames and compare the transform or the runner's list for the box. Sixty frames make one
 * second, so most tests use linear easing and durations whose half and end fall on whole frames.
 * Where a tween ends, tests often demand exact equality, while values on the way get a tolerance.
 */
using System.Numerics;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

public class TweenTests
{
    /// <summary>
    /// Overwrites the fixture's transform, so a test's numbers don't depend on the scene text. A
    /// position or scale left out becomes zero or one.
    /// </summary>
    private static (TestGame Game, GameObject Box) Setup(Vector3? position = null, float angle = 0, Vector3? scale = null)
    {
        var game = TweenScene.Create();
        var box = game.Find("Box");
        box.Transform.Position = position ?? Vector3.Zero;
        box.Transform.EulerAngles = new Vector3(0, 0, angle);
        box.Transform.LocalScale = scale ?? Vector3.One;
        return (game, box);
    }

    /// <summary>
    /// The tolerance bounds the distance between the two vectors, not each axis by itself.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{actual} is not {expected}");

    /// <summary>
    /// Kinds not listed are read as angles, so a new kind that moves or scales needs its own entry
    /// here, or its test compares the wrong property.
    /// </summary>
    private static Vector3 Read(GameObject box, TweenKind kind) => kind switch
    {
        TweenKind.MoveTo or TweenKind.MoveBy => box.Transform.Position,
        TweenKind.ScaleTo or TweenKind.PunchScale => box.Transform.LocalScale,
        _ => box.Transform.EulerAngles,
    };

    public static TheoryData<string, TweenKind, object[], Vector3, Vector3> Kinds => new()
    {
        // what, kind, arguments (1 s, linear), value half-way, value at the end; the box starts at (1, 2, 3), unturned, scale 1
        { "move to a whole vector", TweenKind.MoveTo, ["position", new Vector3(3, 4, 5)], new Vector3(2, 3, 4), new Vector3(3, 4, 5) },
        { "move to one axis keeps the others", TweenKind.MoveTo, ["y", 4f], new Vector3(1, 3, 3), new Vector3(1, 4, 3) },
        { "a whole vector wins over single axes", TweenKind.MoveTo, ["x", 9f, "position", new Vector3(3, 4, 5)], new Vector3(2, 3, 4), new Vector3(3, 4, 5) },
        { "move by an offset", TweenKind.MoveBy, ["amount", new Vector3(2, 0, -2)], new Vector3(2, 2, 2), new Vector3(3, 2, 1) },
        { "scale to a vector", TweenKind.ScaleTo, ["scale", new Vector3(3, 2, 1)], new Vector3(2, 1.5f, 1), new Vector3(3, 2, 1) },
        { "scale one axis", TweenKind.ScaleTo, ["y", 0f], new Vector3(1, 0.5f, 1), new Vector3(1, 0, 1) },
        { "rotate to an angle", TweenKind.RotateTo, ["z", 90f], new Vector3(0, 0, 45), new Vector3(0, 0, 90) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindMovesItsPropertyFromStartToTarget(string what, TweenKind kind, object[] arguments, Vector3 halfWay, Vector3 end)
    {
        // Serves only to name the case in the test results.
        _ = what;
        var (game, box) = Setup(new Vector3(1, 2, 3));
        // Time and easing are added here for all cases, so 30 frames are exactly half the way: x
        // from 1 to 3 reads 2.
        var args = new TweenArgs([.. arguments, "time", 1f, "easetype", EaseType.linear]);
        game.Engine.Tweens.Start(kind, box, args);
        game.Frame(30);
        AssertClose(halfWay, Read(box, kind));
        game.Frame(30);
        // Exact on purpose: the last step has to set the target itself, not a sum that comes near
        // it.
        Assert.Equal(end, Read(box, kind));
        Assert.Empty(game.Engine.Tweens.On(box));
    }

    [Fact]
    public void MoveByGoesAlongTheObjectsOwnAxes()
    {
        var (game, box) = Setup(new Vector3(1, 1, 0), angle: 90);
        // Turned by 90 degrees, the box's own x axis points along world y, so 2 along x takes it
        // from (1, 1) to (1, 3).
        box.MoveBy(new TweenArgs("x", 2, "time", 0.5f));
        game.Frame(30);
        AssertClose(new Vector3(1, 3, 0), box.Transform.Position);
    }

    [Fact]
    public void PunchScaleFollowsTheDampedWobbleAndEndsAtTheStartScale()
    {
        var (game, box) = Setup(scale: new Vector3(2, 2, 1));
        box.PunchScale(new TweenArgs("amount", new Vector3(1, 0.5f, 0), "time", 1f));
        game.Frame(6);
        // Six of 60 frames give p = 0.1, so k is 0.5 * sin(120 degrees), about 0.433, and the
        // scale should read about (2.433, 2.217, 1).
        float p = 0.1f, k = MathF.Pow(2, -10 * p) * MathF.Sin(2 * MathF.PI * p / 0.3f);
        AssertClose(new Vector3(2 + k, 2 + 0.5f * k, 1), box.Transform.LocalScale);
        game.Frame(54);
        Assert.Equal(new Vector3(2, 2, 1), box.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShakeRotationStaysWithinTheFadingAmplitudeAndEndsAtTheStartRotation(bool local)
    {
        var (game, box) = Setup(angle: 30);
        if (local)
        {
            // Under a turned parent, a local shake keeps to the box's own turn of 30 degrees.
            var parent = game.Engine.CreateObject("Parent");
            parent.Transform.EulerAngles = new Vector3(0, 0, 45);
            box.Transform.Parent = parent.Transform;
            // Set after the change of parent, so that the local turn is 30 whatever that change
            // did to it, as the range below is centred on 30.
            box.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        }
        var start = box.Transform.Rotation;
        box.ShakeRotation(new TweenArgs("amount", new Vector3(0, 0, 10), "time", 1f, "islocal", local));
        bool moved = false;
        for (int frame = 1; frame < 60; frame++)
        {
            game.Frame();
            float z = box.Transform.LocalEulerAngles.Z;
            // The bound shrinks evenly to zero: at frame 30 it is 5 degrees, so z must lie between
            // 25 and 35. The small extra allows for rounding.
            float allowed = 10 * (1 - frame / 60f) + 1e-3f;
            Assert.InRange(z, 30 - allowed, 30 + allowed);
            // Without this a shake that did nothing would pass, since standing still is always
            // within the range.
            moved |= Math.Abs(z - 30) > 0.01f;
        }
        game.Frame();
        Assert.True(moved);
        Assert.Equal(start, box.Transform.Rotation);
    }

    [Fact]
    public void StopLeavesTheObjectWhereItsTweensLeftIt()
    {
        var (game, box) = Setup();
        box.MoveTo(new TweenArgs("x", 4f, "time", 1f, "easetype", "linear"));
        box.ScaleTo(new TweenArgs("x", 3f, "time", 1f, "easetype", "linear"));
        game.Frame(15);
        box.StopTweens();
        game.Frame(30);
        // A quarter of the second has run: x went from 0 to 1 of 4, and the scale from 1 to 1.5 of
        // 3.
        AssertClose(new Vector3(1, 0, 0), box.Transform.Position);
        AssertClose(new Vector3(1.5f, 1, 1), box.Transform.LocalScale);
        Assert.Empty(game.Engine.Tweens.On(box));
    }

    /// <summary>
    /// At whole seconds a loop reads 0, because the frame that ends a cycle already shows the start
    /// of the next, while a ping-pong reads the end it has just reached.
    /// </summary>
    public static TheoryData<LoopType, float[]> Loops => new()
    {
        // x sampled every half second over 3 s of a 1 s linear move from 0 to 1
        { LoopType.none, [0.5f, 1, 1, 1, 1, 1] },
        { LoopType.loop, [0.5f, 0, 0.5f, 0, 0.5f, 0] },
        { LoopType.pingPong, [0.5f, 1, 0.5f, 0, 0.5f, 1] },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopModesStopJumpBackOrRunBackAndForth(LoopType loop, float[] samples)
    {
        var (game, box) = Setup();
        box.MoveTo(new TweenArgs("x", 1f, "time", 1f, "easetype", EaseType.linear, "looptype", loop));
        foreach (float x in samples)
        {
            game.Frame(30);
            Assert.Equal(x, box.Transform.Position.X, 4);
        }
        // A looping tween stays in the list for good; one without a loop leaves it when done.
        Assert.Equal(loop == LoopType.none ? 0 : 1, game.Engine.Tweens.On(box).Count());
    }

    [Fact]
    public void APingPongWaitsItsDelayBeforeEveryLeg()
    {
        var (game, box) = Setup();
        box.MoveTo(new TweenArgs("x", 1f, "time", 1f, "delay", 0.5, "easetype", EaseType.linear, "looptype", LoopType.pingPong));
        // delay 0-0.5, out 0.5-1.5, delay 1.5-2, back 2-3, delay 3-3.5, out 3.5-4.5
        var expected = new (double At, float X)[]
        {
            (0.25, 0), (0.5, 0), (1.0, 0.5f), (1.5, 1), (1.75, 1), (2.0, 1), (2.5, 0.5f), (3.0, 0), (3.25, 0), (4.0, 0.5f), (4.5, 1),
        };
        double at = 0;
        foreach (var (time, x) in expected)
        {
            // Seconds takes a length, not a moment, so only the gap since the last sample is run.
            game.Seconds(time - at);
            at = time;
            Assert.Equal(x, box.Transform.Position.X, 4);
        }
    }

    [Fact]
    public void ALoopWaitsItsDelayBeforeEveryCycleAndCallsBackAtTheEndOfEach()
    {
        var (game, box) = Setup();
        box.MoveTo(new TweenArgs("x", 1f, "time", 0.5f, "delay", 0.25f, "easetype", EaseType.linear, "looptype", "LOOP", "oncomplete", "Arrived"));
        game.Seconds(3);
        var calls = box.Require<CompletionCounter>().Calls;
        // Delay and move make a cycle of 0.25 + 0.5 = 0.75 s, so four cycles fit in 3 s. Rounding
        // removes the error of summed frame times.
        Assert.Equal([0.75, 1.5, 2.25, 3.0], calls.Select(t => Math.Round(t, 3)));
    }

    [Fact]
    public void StartValuesAreReadWhenTheDelayIsOverNotWhenTheTweenIsAsked()
    {
        var (game, box) = Setup();
        box.MoveTo(new TweenArgs("x", 1f, "time", 1f, "delay", 0.5f, "easetype", EaseType.linear));
        game.Frame(15);
        // Moves the box half-way through the delay. Read at the end of the delay, the start is 5
        // and the middle of the way to 1 is 3; read when asked, it would be 0 and the middle 0.5.
        box.Transform.Position = new Vector3(5, 0, 0);
        game.Frame(15);
        var tween = Assert.Single(game.Engine.Tweens.On(box));
        Assert.Equal(new Vector3(5, 0, 0), tween.StartValue);
        game.Frame(30);
        Assert.Equal(3f, box.Transform.Position.X, 4);
    }

    /// <summary>
    /// In the second case the distance is 5, the length of (3, 4, 0), so speed 10 gives 0.5 s and
    /// the time of 9 is ignored. The last two cases show that a speed may be an int or a double as
    /// well.
    /// </summary>
    public static TheoryData<TweenKind, object[], float> Speeds => new()
    {
        // kind, target and speed, seconds: distance over speed, in world units, scale units or degrees
        { TweenKind.MoveTo, ["x", 3f, "speed", 2f], 1.5f },
        { TweenKind.MoveTo, ["position", new Vector3(3, 4, 0), "speed", 10f, "time", 9f], 0.5f },
        { TweenKind.ScaleTo, ["scale", new Vector3(3, 1, 1), "speed", 1f], 2f },
        { TweenKind.RotateTo, ["z", 90f, "speed", 45], 2f },
        { TweenKind.RotateTo, ["z", 90f, "speed", 45.0], 2f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void ASpeedOverridesTheDurationWithDistanceOverSpeed(TweenKind kind, object[] arguments, float seconds)
    {
        var (game, box) = Setup();
        var tween = game.Engine.Tweens.Start(kind, box, new TweenArgs([.. arguments, "easetype", EaseType.linear]));
        Assert.Equal(seconds, tween.Duration, 4);
        int frames = (int)Math.Round(seconds * 60);
        // Stops one frame short to pin the end to a single frame: a tween of 1.5 s must still run
        // after 89 frames and be gone after 90.
        game.Frame(frames - 1);
        Assert.Single(game.Engine.Tweens.On(box));
        game.Frame();
        Assert.Empty(game.Engine.Tweens.On(box));
    }

    [Fact]
    public void AnIdenticalNewTweenIsDroppedAndTheRunningOneGoesOn()
    {
        var (game, box) = Setup();
        var first = box.MoveTo(new TweenArgs("x", 1f, "time", 1f, "easetype", EaseType.linear));
        game.Frame(30);
        // Names match without regard to case, and whole numbers and doubles count as the floats they are.
        var second = box.MoveTo(new TweenArgs("EaseType", EaseType.linear, "X", 1, "Time", 1.0));
        Assert.True(second.Removed);
        Assert.Equal(first.Serial, Assert.Single(game.Engine.Tweens.On(box)).Serial);
        // Only the first tween, already half done, can finish in these 30 frames; a new one of the
        // same length would need 60.
        game.Frame(30);
        Assert.Equal(1f, box.Transform.Position.X);
        Assert.Empty(game.Engine.Tweens.On(box));
    }

    [Fact]
    public void ADifferingNewTweenRemovesTheOldOneOfTheSameKindOnly()
    {
        var (game, box) = Setup();
        var move = box.MoveTo(new TweenArgs("x", 1f, "time", 1f, "easetype", EaseType.linear));
        var scale = box.ScaleTo(new TweenArgs("x", 2f, "time", 1f, "easetype", EaseType.linear));
        game.Frame(30);
        var replacement = box.MoveTo(new TweenArgs("x", 2f, "time", 1f, "easetype", EaseType.linear));
        // The replacement starts from 0.5, where the old move stood after half its second. This
        // frame and the 59 below make up its own full second.
        game.Frame();
        Assert.True(move.Removed);
        Assert.False(scale.Removed);
        Assert.Equal(new Vector3(0.5f, 0, 0), replacement.StartValue);
        game.Frame(59);
        Assert.Equal(2f, box.Transform.Position.X);
    }

    [Fact]
    public void ATweenWaitingForItsDelayDoesNotYetCountInTheConflictRule()
    {
        var (game, box) = Setup();
        box.MoveTo(new TweenArgs("x", 1f, "time", 1f, "easetype", EaseType.linear));
        var later = box.MoveTo(new TweenArgs("x", 3f, "time", 1f, "delay", 0.5f, "easetype", EaseType.linear));
        // Half the delay is over, so both moves are listed. After 15 more frames the delay ends,
        // and only then does the later move push out the first.
        game.Frame(15);
        Assert.Equal(2, game.Engine.Tweens.On(box).Count());
        game.Frame(15);
        Assert.Equal(later.Serial, Assert.Single(game.Engine.Tweens.On(box)).Serial);
    }

    [Fact]
    public void CompletionGoesToTheNamedTargetAtTheEndOfEveryPingPongLeg()
    {
        var (game, box) = Setup();
        var listener = game.Find("Listener");
        box.MoveTo(new TweenArgs("x", 1f, "time", 0.5f, "looptype", LoopType.pingPong, "oncomplete", "Arrived", "oncompletetarget", listener));
        game.Seconds(2);
        Assert.Equal([0.5, 1.0, 1.5, 2.0], listener.Require<CompletionCounter>().Calls.Select(t => Math.Round(t, 3)));
        // The box has a counter too, so its empty list shows that naming a target redirects the
        // call instead of adding a second receiver.
        Assert.Empty(box.Require<CompletionCounter>().Calls);
    }

    [Fact]
    public void ACompletionNobodyCanReceiveIsReportedOnceWhereTheTweenIsAskedForAndTheTweenRunsOn()
    {
        var (game, _) = Setup();
        var mute = game.Find("Mute");
        mute.MoveTo(new TweenArgs("x", 1f, "time", 0.25f, "oncomplete", "Arrived", "looptype", LoopType.loop));
        game.Seconds(1);
        // The loop completes four times in this second, yet the log must hold a single message,
        // because the fault is found when the tween is asked for and not at each completion.
        Assert.Equal(
            ["Fault in scene 0 (tween fixture), object \"Mute\", call MoveTo oncomplete Arrived: no component has a method Arrived: the object has no components"],
            game.Log.Messages(LogLevel.Error));
        Assert.Single(game.Engine.Tweens.On(mute));
    }

    [Fact]
    public void UnknownParameterNamesAreReportedAndOtherwiseIgnored()
    {
        var (game, box) = Setup();
        box.MoveTo(new TweenArgs("x", 1f, "time", 0.5f, "wobble", 7, "colour", "red"));
        game.Frame(30);
        Assert.Equal(1f, box.Transform.Position.X);
        // Splitting at the quotes puts the second quoted text at index 3, so this depends on the
        // message keeping the parameter name there.
        Assert.Equal(["wobble", "colour"], game.Log.Messages(LogLevel.Error).Select(m => m.Split('"')[3]));
    }

    /// <summary>
    /// A target more than 180 degrees from the start is moved by one full turn toward it: from 0,
    /// 270 becomes -90, whose half-way point -45 reads as 315. Exactly 180 is left alone. The last
    /// case shows that just one turn is added, however far away the target is: -15000 becomes
    /// -14640.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Turns => new()
    {
        // start angle, target, target after the adjustment, reading half-way, degrees covered
        { 0, 270, -90, 315, 90 },
        { 180, -2, 358, 269, 178 },
        { 350, 10, 370, 0, 20 },
        { 10, 350, -10, 0, 20 },
        { 0, 180, 180, 90, 180 },
        { 2, -15000, -14640, 0, 14642 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void RotationTargetsAreBroughtTowardTheStartOnceBeforeTheTurn(float start, float target, float adjusted, float halfWayReading, float degrees)
    {
        var (game, box) = Setup(angle: start);
        // With the speed equal to the degrees to cover, the tween must last one second, so the
        // duration check below also proves the distance.
        var tween = box.RotateTo(new TweenArgs("z", target, "speed", degrees, "easetype", EaseType.linear));
        Assert.Equal(adjusted, tween.EndValue.Z, 3);
        Assert.Equal(1f, tween.Duration, 4);
        // The turn of 14642 degrees is checked by its target and duration alone.
        if (degrees < 360)
        {
            game.Frame(30);
            float reading = box.Transform.EulerAngles.Z;
            // Brings the difference into -180 to 180, so readings on either side of zero count as
            // close: 359.995 against 0 gives -0.005. Adding 540 keeps the second remainder
            // positive, as % takes the sign of its left side.
            float off = ((reading - halfWayReading) % 360 + 540) % 360 - 180;
            Assert.True(Math.Abs(off) < 0.01f, $"half-way reading {reading}, expected {halfWayReading}");
        }
    }

    [Fact]
    public void ATweenOnADestroyedObjectEndsWithIt()
    {
        var (game, box) = Setup();
        box.MoveTo(new TweenArgs("x", 1f, "time", 1f, "oncomplete", "Arrived", "oncompletetarget", game.Find("Listener")));
        // The move still has 50 frames to go when the box is destroyed, and the listener lives on,
        // so a late completion call would be recorded there.
        game.Frame(10);
        game.Engine.Destroy(box);
        game.Seconds(2);
        Assert.Equal(0, game.Engine.Tweens.Count);
        Assert.Empty(game.Find("Listener").Require<CompletionCounter>().Calls);
    }
}
