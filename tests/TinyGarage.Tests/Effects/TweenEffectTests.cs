/*
 * Checks the effects that hand a single tween to the object and leave the motion to the tween
 * runner, by counting frames up to the exact one on which a leg or cycle ends. A test builds a
 * one-effect scene, runs the first frame so that the tween exists, and then reads its settings and
 * the transform. Cycles fetches a fresh snapshot for each count, while Read and AssertNear let one
 * theory cover scale, angle and position. Frame counts therefore often take the form 1 + n, where
 * the 1 is the frame on which the effect asks for its tween.
 */
using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Effects;

public class TweenEffectTests
{
    // Every effect asks for its tween on the object's first frame; the tween counts from that frame's time, so it
    // first moves on the next frame and a cycle of n frames ends on the n-th frame after the first one.
    private const int FramesPerSecond = 60;

    private static GameObject Thing(TestGame game) => game.Find(EffectScene.Name);

    // The runner hands out snapshots, so the count of finished cycles is read afresh each time.
    private static int Cycles(TestGame game, GameObject thing) => Assert.Single(game.Engine.Tweens.On(thing)).Cycles;

    /// <summary>
    /// Turns the property name in a theory row into the live value; an unknown name throws, so a
    /// mistyped row fails and cannot pass unnoticed.
    /// </summary>
    private static float Read(GameObject thing, string property) => property switch
    {
        "scaleX" => thing.Transform.LocalScale.X,
        "scaleY" => thing.Transform.LocalScale.Y,
        "angleZ" => thing.Transform.EulerAngles.Z,
        "posY" => thing.Transform.Position.Y,
        _ => throw new ArgumentOutOfRangeException(nameof(property)),
    };

    private static void AssertNear(string property, float expected, float actual, float tolerance = 1e-4f)
    {
        if (property == "angleZ")
        {
            // Takes the shortest signed difference, so -1 and 359 count as equal: 360 % 360 is 0,
            // plus 540 gives 540, % 360 is 180, minus 180 is 0. Adding 540 rather than 180 keeps
            // the sum positive even when the first remainder is negative, as C# remainders can be.
            float diff = ((actual - expected) % 360 + 540) % 360 - 180;
            Assert.True(Math.Abs(diff) <= tolerance, $"angle {actual} is not {expected}");
        }
        else
        {
            Assert.True(Math.Abs(actual - expected) <= tolerance, $"{property} {actual} is not {expected}");
        }
    }

    /// <summary>
    /// The rest value need not be the layout value: ButtonEffect is laid out at 0° but swings
    /// between 5° and -1°. ButtonPinPong gets scale 0.5 here because from scale 1 it has nothing to
    /// show.
    /// </summary>
    public static TheoryData<string, float, float, string, float, float, float> PingPongLegs => new()
    {
        // component, laid-out angle, laid-out scale, property, value at rest, far end, seconds per leg
        { "ScaleBtnEffect", 0, 1, "scaleX", 1f, 1.1f, 0.5f },
        { "ScaleBtnEffect", 0, 1, "scaleY", 1f, 1.1f, 0.5f },
        { "ButtonEffect", 0, 1, "angleZ", 5f, -1f, 0.3f },
        { "ArrowEffect", 0, 1, "angleZ", 0f, -2f, 0.4f },
        { "Effect", 0, 1, "scaleX", 1f, 0.98f, 0.2f },
        { "ButtonPinPong", 0, 0.5f, "scaleX", 0.5f, 1f, 0.5f },
        { "ButtonPinPong", 0, 0.5f, "scaleY", 0.5f, 1f, 0.5f },
        { "DownArrowEffect", 0, 1, "posY", 2f, 1.8f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(PingPongLegs))]
    public void PingPongEffectsSwingBetweenRestAndTheFarEndInLegsOfTheWorkedLength(
        string component, float angle, float scale, string property, float rest, float far, float legSeconds)
    {
        // The height of 2 is the rest value that the posY row expects.
        var game = EffectScene.With(component, new Vector3(1, 2, 0), angle, new Vector3(scale, scale, 1));
        var thing = Thing(game);
        game.Frame();
        var tween = Assert.Single(game.Engine.Tweens.On(thing));
        Assert.Equal(LoopType.pingPong, tween.Loop);
        Assert.Equal(legSeconds, tween.Duration, 3);

        // Rounded, because a bare cast would lose a whole frame whenever the float product fell
        // just below a whole number. A leg of 0.3 s gives 18 frames.
        int leg = (int)Math.Round(legSeconds * FramesPerSecond);
        // Stopping one frame short and then stepping once more pins the end of the leg to a single
        // frame.
        game.Frame(leg - 1);
        Assert.Equal(0, Cycles(game, thing));
        game.Frame();
        Assert.Equal(1, Cycles(game, thing));
        AssertNear(property, far, Read(thing, property));
        game.Frame(leg);
        // A pingPong tween counts every leg as a cycle, so even counts find it back at rest and
        // odd ones at the far end.
        Assert.Equal(2, Cycles(game, thing));
        AssertNear(property, rest, Read(thing, property));
        game.Frame(leg);
        Assert.Equal(3, Cycles(game, thing));
        AssertNear(property, far, Read(thing, property));
    }

    [Fact]
    public void ButtonPinPongOnAnObjectAtScaleOneRunsItsLegsWithoutVisibleChange()
    {
        var game = EffectScene.With("ButtonPinPong");
        var thing = Thing(game);
        for (int i = 0; i < 70; i++)
        {
            game.Frame();
            Assert.Equal(Vector3.One, thing.Transform.LocalScale);
        }
        var tween = Assert.Single(game.Engine.Tweens.On(thing));
        Assert.Equal(0.5f, tween.Duration);
        // One frame starts the tween and 69 follow, enough for two legs of 30 frames but not for a
        // third.
        Assert.Equal(2, tween.Cycles);
    }

    [Fact]
    public void ArrowEffectOnAnArrowLaidOutAt180SwingsTo358InLegsOf35Point6Seconds()
    {
        var game = EffectScene.With("ArrowEffect", angle: 180);
        var thing = Thing(game);
        game.Frame();
        var tween = Assert.Single(game.Engine.Tweens.On(thing));
        // The far end is -2° written as 358°, so from 180° the arrow goes the long way up, through
        // 178°.
        Assert.Equal(358f, tween.EndValue.Z, 3);
        // The length follows from the angle: 178° in 35.6 s is 5° a second, the same pace as 2° in
        // 0.4 s for an arrow laid out at 0°.
        Assert.Equal(35.6f, tween.Duration, 3);
        // 35.6 s is 2136 frames, so after 2135 the leg is still open and the next frame closes it.
        game.Frame(2135);
        Assert.Equal(0, Cycles(game, thing));
        game.Frame();
        Assert.Equal(1, Cycles(game, thing));
        AssertNear("angleZ", 358f, thing.Transform.EulerAngles.Z, 1e-3f);
        // Half-way back the arrow points down-left, never through the short way over 0°.
        game.Frame((int)(17.8 * FramesPerSecond));
        // Half of the 178° has been taken back: 358 - 89 = 269.
        AssertNear("angleZ", 269f, thing.Transform.EulerAngles.Z, 0.05f);
    }

    [Fact]
    public void RotationTurnsTwoDegreesThenRunsOnceFor73Point21SecondsAndRestsAtAnAngleEquivalentTo120()
    {
        var game = EffectScene.With("Rotation");
        var thing = Thing(game);
        game.Frame();
        var tween = Assert.Single(game.Engine.Tweens.On(thing));
        Assert.Equal(2f, tween.StartValue.Z, 3);
        // -14640 is 120 - 41 × 360, so the end looks like 120° after more than forty turns.
        Assert.Equal(-14640f, tween.EndValue.Z, 3);
        // From 2° to -14640° is 14642°, which at 200° a second takes 73.21 s.
        Assert.Equal(73.21f, tween.Duration, 2);
        Assert.Equal(LoopType.none, tween.Loop);

        // 73.21 s is 4392.6 frames; the tween is still there after 4392 and ends on the next.
        game.Frame((int)Math.Ceiling(73.21 * FramesPerSecond) - 1);
        Assert.Single(game.Engine.Tweens.On(thing));
        game.Frame();
        Assert.Empty(game.Engine.Tweens.On(thing));
        AssertNear("angleZ", 120f, thing.Transform.EulerAngles.Z, 0.01f);
        game.Seconds(2);
        AssertNear("angleZ", 120f, thing.Transform.EulerAngles.Z, 0.01f);
    }

    [Fact]
    public void DownArrowEffectAlsoBringsADeepArrowToZeroDepthAndBack()
    {
        var game = EffectScene.With("DownArrowEffect", new Vector3(1, 2, 3));
        var thing = Thing(game);
        game.Frame(1 + 30);
        // The bob's far end has depth 0 whatever the layout depth, so an arrow at depth 3 comes
        // forward while it dips and goes back while it rises.
        Assert.Equal(new Vector3(1, 1.8f, 0), thing.Transform.Position);
        game.Frame(30);
        Assert.Equal(new Vector3(1, 2, 3), thing.Transform.Position);
    }

    [Fact]
    public void DownArrowEffectAddedAgainBobsFromWhereverTheArrowWasStopped()
    {
        var game = EffectScene.With("DownArrowEffect", new Vector3(1, 2, 0));
        var thing = Thing(game);
        game.Frame(10);
        float stoppedAt = thing.Transform.Position.Y;
        // Makes sure the arrow was caught part of the way down; stopped at rest or at the far end,
        // it would not tell the new anchor from the old one.
        Assert.InRange(stoppedAt, 1.8f, 1.99f);
        thing.StopTweens();
        thing.AddComponent<TinyGarage.Game.Effects.DownArrowEffect>();
        // The added effect starts its bob on the next frame.
        game.Frame(1 + 30);
        // The new bob hangs from the stopped height and not from the layout height of 2, so its
        // low point is 0.2 below stoppedAt.
        Assert.Equal(stoppedAt - 0.2f, thing.Transform.Position.Y, 5);
        game.Frame(30);
        Assert.Equal(stoppedAt, thing.Transform.Position.Y, 5);
    }

    /// <summary>
    /// The second row starts on the end point: with no distance to cover, the tween still lasts the
    /// full 30 s, so the length does not depend on the way to go.
    /// </summary>
    [Theory]
    [InlineData(0f, 6.39f)]
    [InlineData(12.78f, 12.78f)]
    public void CloudMovementDriftsOnceToX12Point78Over30SecondsAndRests(float startX, float halfWayX)
    {
        var game = EffectScene.With("CloudMovement", new Vector3(startX, 1.5f, 0));
        var thing = Thing(game);
        game.Frame(1 + 15 * FramesPerSecond);
        Assert.Equal(halfWayX, thing.Transform.Position.X, 3);
        Assert.Equal(1.5f, thing.Transform.Position.Y);
        // Brings the run to 1800 frames in all, one short of the 30 s that follow the first frame.
        game.Frame(15 * FramesPerSecond - 1);
        Assert.Single(game.Engine.Tweens.On(thing));
        game.Frame();
        Assert.Empty(game.Engine.Tweens.On(thing));
        Assert.Equal(12.78f, thing.Transform.Position.X);
        game.Seconds(5);
        Assert.Equal(12.78f, thing.Transform.Position.X);
    }

    [Fact]
    public void MoveSampleSlidesAlongItsOwnXAxisPausingBeforeEveryLeg()
    {
        // Laid out turned by 90°, so its own x axis points up the screen.
        var game = EffectScene.With("MoveSample", new Vector3(1, 1, 0), angle: 90);
        var thing = Thing(game);
        var home = new Vector3(1, 1, 0);
        var far = new Vector3(1, 2, 0);
        // The pause counts from the first frame's time, so the first leg begins on the sixth frame after it.
        game.Frame(1 + 5);
        Assert.Equal(home, thing.Transform.Position);
        game.Frame();
        // Penner's in-out expo starts with a step of 2^-10 of half the change, hence the looser check here.
        AssertClose(home, thing.Transform.Position, 1e-3f);
        // The tween shows up only now that the pause is over.
        var tween = Assert.Single(game.Engine.Tweens.On(thing));
        Assert.Equal(EaseType.easeInOutExpo, tween.Ease);
        Assert.Equal(LoopType.pingPong, tween.Loop);
        game.Frame(60);
        AssertClose(far, thing.Transform.Position);
        // The six frames of 0.1 s pause hold at the far end too, before the way back begins.
        game.Frame(6);
        AssertClose(far, thing.Transform.Position);
        game.Frame(60);
        AssertClose(home, thing.Transform.Position);
    }

    [Fact]
    public void PunchScaleWobblesWithItsAmplitudeAndRestartsEveryCycle()
    {
        var game = EffectScene.With("punchScale", settings: "x: 0.2\ny: 0.1\ntime: 1");
        var thing = Thing(game);
        // The wobble factor at half time: 2^-5 = 0.03125 times a sine of about -0.866 gives about
        // -0.027, so x stands near 0.9946 and y near 0.9973.
        float k = MathF.Pow(2, -10 * 0.5f) * MathF.Sin(2 * MathF.PI * 0.5f / 0.3f);
        var halfWay = new Vector3(1 + 0.2f * k, 1 + 0.1f * k, 1);
        game.Frame(1 + 30);
        AssertClose(halfWay, thing.Transform.LocalScale);
        game.Frame(30);
        AssertClose(Vector3.One, thing.Transform.LocalScale);
        game.Frame(30);
        AssertClose(halfWay, thing.Transform.LocalScale);
        // Half-way values alone cannot tell a restart from a run backwards, since both pass the
        // same middle; the loop type settles it.
        Assert.Equal(LoopType.loop, Assert.Single(game.Engine.Tweens.On(thing)).Loop);
    }

    [Fact]
    public void AnEffectsTweenOutlivesItsComponent()
    {
        var game = EffectScene.With("ScaleBtnEffect");
        var thing = Thing(game);
        game.Frame();
        // Removed right after the first frame, when the tween has been handed over. It is bound to
        // the object, so the scale still reaches 1.1 after 30 frames.
        thing.RemoveComponent(thing.Require<TinyGarage.Game.Effects.ScaleBtnEffect>());
        game.Frame(30);
        Assert.Equal(1.1f, thing.Transform.LocalScale.X, 4);
        Assert.Single(game.Engine.Tweens.On(thing));
    }

    /// <summary>
    /// Compares by distance, so the errors of all three axes together must stay below the
    /// tolerance.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{actual} is not {expected}");
}
