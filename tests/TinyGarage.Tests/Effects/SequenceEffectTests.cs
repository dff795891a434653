/*
 * Exercises the effects that mix timed waits with sprite changes or tweens: a blink, a looping
 * cloud drift, a walk out and back, and an indicator's bob. Each test builds its own game around
 * one object with one effect, steps it by frames, and then reads the sprite, the transform and the
 * tweens running on the object. The long runs note a tween the first time its Serial turns up, so
 * that whole chains of drifts or legs can be compared afterwards. DriftTimes feeds both of those
 * runs, and the remaining tests pin down single frames at which a wait ends.
 */
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Tweens;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Effects;

public class SequenceEffectTests
{
    private static GameObject Thing(TestGame game) => game.Find(EffectScene.Name);

    [Fact]
    public void BlinkEffectTurnsATintedSpritePlainWhiteAndTogglesAfterEachRandomWait()
    {
        var game = EffectScene.With("BlinkEffect", color: "#ff000080");
        var thing = Thing(game);
        var sprite = thing.Require<SpriteRenderer>();
        var blink = thing.Require<BlinkEffect>();
        game.Frame();
        // The red, half-transparent tint is gone after one frame: the blink writes plain white and
        // starts in its transparent phase.
        Assert.Equal(new Color(1, 1, 1, 0), sprite.Color);

        // Each phase lasts the random time drawn at its start; the phases add up without drift.
        double due = game.Engine.Clock.Time + blink.time;
        // Matches the transparent state just asserted, so the first change of alpha counts as the
        // first toggle.
        float alpha = 0;
        int toggles = 0;
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            // Read before the frame runs, because a toggle draws a new wait and overwrites the one
            // that has just ended.
            float wait = blink.time;
            game.Frame();
            Assert.True(sprite.Color == new Color(1, 1, 1, 0) || sprite.Color == new Color(1, 1, 1, 1), $"colour {sprite.Color}");
            if (sprite.Color.A == alpha)
            {
                // With no toggle in this frame the phase must still be running, so the clock may
                // not have reached its due time.
                Assert.True(game.Engine.Clock.Time < due + 1e-6, "a phase ran past its wait");
                continue;
            }
            Assert.InRange(wait, 0f, 1f);
            // A toggle can only land on a frame, so it comes at the due time or up to one frame
            // length later; the small margin takes up rounding.
            Assert.InRange(game.Engine.Clock.Time - due, -1e-6, TestGame.Dt + 1e-6);
            alpha = sprite.Color.A;
            // Adds to the previous due time and not to the clock. If the effect began each phase
            // at the late frame instead, the lateness would pile up and the range check above
            // would fail.
            due += blink.time;
            toggles++;
        }
        // Waits between 0 and 1 s average half a second, so 20 s should give about 40 toggles; the
        // wide range allows for the random draw.
        Assert.InRange(toggles, 20, 80);
    }

    /// <summary>
    /// Besides a whole second these include lengths that end between two frames, such as 1.005 s,
    /// which is 60.3 frames, so an error made at each restart would add up and show.
    /// </summary>
    public static TheoryData<float> DriftTimes => new() { 1f, 1.005f, 0.51f, 0.7333f };

    [Theory]
    [MemberData(nameof(DriftTimes))]
    public void CloudEffectRunsEveryDriftFromTheRestartPointAllTheWayToTheEndPoint(float time)
    {
        var game = EffectScene.With("CloudEffect", new Vector3(3, 2, 5),
            settings: $"initialx: 7\ninitialy: 2.62\nfinalx: -7\nfinaly: 2.5\ntime: {time.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var thing = Thing(game);
        var drifts = new List<TweenInfo>();
        var before = thing.Transform.Position;
        int jumps = 0;
        // Twenty drift lengths plus half a second, for example 1230 frames at 1 s.
        for (int frame = 0; frame < 20 * 60 * time + 30; frame++)
        {
            game.Frame();
            var now = thing.Transform.Position;
            // The same tween is seen on many frames, so only a new Serial marks a new drift.
            foreach (var t in game.Engine.Tweens.On(thing))
            {
                if (!drifts.Exists(d => d.Serial == t.Serial))
                    drifts.Add(t);
            }
            // Drifts run towards smaller x, so x can grow only when the cloud jumps back to its
            // restart point at 7.
            if (now.X > before.X)
            {
                // The frame before a jump back shows the drift arrived exactly at its end point.
                Assert.Equal(-7f, before.X);
                Assert.Equal(2.5f, before.Y);
                jumps++;
            }
            before = now;
        }
        Assert.InRange(jumps, 19, 21);
        // The first drift begins without a jump, hence one drift more than there are jumps.
        Assert.Equal(jumps + 1, drifts.Count);
        // The first drift starts from the layout place; every later one from the restart point at depth 0.
        Assert.Equal(new Vector3(3, 2, 5), drifts[0].StartValue);
        foreach (var drift in drifts.Skip(1))
        {
            Assert.Equal(new Vector3(7, 2.62f, 0), drift.StartValue);
            Assert.Equal(new Vector3(-7, 2.5f, 0), drift.EndValue);
        }
        // The layout put the cloud at depth 5, but the end point has depth 0 and later drifts stay
        // there.
        Assert.Equal(0f, thing.Transform.Position.Z);
    }

    [Fact]
    public void CloudEffectStartsANewDriftAfterItsTweensWereStopped()
    {
        // The restart hangs on the elapsed time and not on the tween: stopped after 10 frames, the
        // cloud stands still through frame 40, and by frame 61, one second after the first frame,
        // a new drift is running from x 7.
        var game = EffectScene.With("CloudEffect", new Vector3(0, 2, 0),
            settings: "initialx: 7\ninitialy: 2\nfinalx: -7\nfinaly: 2\ntime: 1");
        var thing = Thing(game);
        game.Frame(10);
        thing.StopTweens();
        float x = thing.Transform.Position.X;
        game.Frame(30);
        Assert.Equal(x, thing.Transform.Position.X);
        game.Frame(21);
        Assert.Single(game.Engine.Tweens.On(thing));
        Assert.Equal(7f, game.Engine.Tweens.On(thing).Single().StartValue.X);
    }

    [Theory]
    [MemberData(nameof(DriftTimes))]
    public void ToAndFroStartsEveryLegWhereThePreviousEndedAndComesHomeWithoutDrift(float time)
    {
        var home = new Vector3(-1, 0.5f, 0);
        var game = EffectScene.With("ToAndFro", home,
            settings: $"xAxis: 2\nyAxis: 0.5\ntime: {time.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var thing = Thing(game);
        var sprite = thing.Require<SpriteRenderer>();
        var legs = new List<TweenInfo>();
        var flips = new List<(bool Flip, bool Outward)>();
        // Twenty cycles of two legs and a 0.1 s pause, plus one second to spare; at 1 s a leg that
        // is 2580 frames.
        for (int frame = 0; frame < 20 * 60 * (2 * time + 0.1f) + 60; frame++)
        {
            game.Frame();
            foreach (var t in game.Engine.Tweens.On(thing))
            {
                if (legs.Exists(l => l.Serial == t.Serial))
                    continue;
                legs.Add(t);
                // Legs alternate, so the odd ones counted from 1 go outward. The facing is taken
                // on the frame where a leg is first seen.
                flips.Add((sprite.FlipX, legs.Count % 2 == 1));
            }
        }
        Assert.True(legs.Count >= 40, $"only {legs.Count} legs");
        Assert.Equal(home, legs[0].StartValue);
        for (int i = 1; i < legs.Count; i++)
        {
            // Exact equality: a leg picks up the very position at which the last one ended, with
            // no jump between them.
            Assert.Equal(legs[i - 1].EndValue, legs[i].StartValue);
        }
        foreach (var leg in legs.Where((_, i) => i % 2 == 0))
        {
            // Measured against the layout place and not the previous leg, so small errors gathered
            // over the cycles would be caught.
            Assert.True(Vector3.Distance(home, leg.StartValue) < 1e-4f, $"outward leg starts at {leg.StartValue}");
            Assert.True(Vector3.Distance(home + new Vector3(2, 0.5f, 0), leg.EndValue) < 1e-4f, $"outward leg ends at {leg.EndValue}");
        }
        // Out with the layout facing, back turned round.
        Assert.All(flips, f => Assert.Equal(!f.Outward, f.Flip));
    }

    [Fact]
    public void ToAndFroTurnsBackToItsLayoutFacingAfterEachCycle()
    {
        // The sprite is laid out flipped, so here facing outward means FlipX is true and the way
        // home means false; the effect turns relative to the layout and does not set a fixed side.
        var game = EffectScene.With("ToAndFro", settings: "xAxis: 1\nyAxis: 0\ntime: 0.5", flipX: true);
        var sprite = Thing(game).Require<SpriteRenderer>();
        game.Frame();
        Assert.True(sprite.FlipX);
        // 0.1 s pause and two legs of 0.5 s; the turn home comes a frame after the second leg arrives.
        game.Frame(6 + 30 + 2);
        Assert.False(sprite.FlipX);
        game.Frame(30);
        Assert.True(sprite.FlipX);
    }

    [Fact]
    public void IndicatorEffectAnchorsItsBobWhereTheObjectIsAfterTheFirstTenthOfASecond()
    {
        var game = EffectScene.With("IndicatorEffect", new Vector3(0, 0, 0), settings: "xAxis: 0.5\nyAxis: -0.25\ntime: 0.4");
        var thing = Thing(game);
        // The 0.1 s wait is six frames counted from the first one, so the bob appears on the
        // seventh. Moving the object after two frames shows that the anchor is read when the wait
        // ends and not at the start.
        game.Frame(2);
        Assert.Empty(game.Engine.Tweens.On(thing));
        thing.Transform.Position = new Vector3(2, 1, 0);
        game.Frame(4);
        Assert.Empty(game.Engine.Tweens.On(thing));
        game.Frame();
        var bob = Assert.Single(game.Engine.Tweens.On(thing));
        Assert.Equal(new Vector3(2, 1, 0), bob.StartValue);
        // The anchor plus the two axis settings: 2 + 0.5 and 1 - 0.25.
        Assert.Equal(new Vector3(2.5f, 0.75f, 0), bob.EndValue);
        Assert.Equal(LoopType.pingPong, bob.Loop);
        Assert.Equal(0.4f, bob.Duration);
    }

    [Fact]
    public void AnIndicatorWhoseBobWasStoppedStaysStill()
    {
        var game = EffectScene.With("IndicatorEffect", new Vector3(1, 1, 0), settings: "xAxis: 0.5\nyAxis: 0\ntime: 0.4");
        var thing = Thing(game);
        // Well past the seventh frame, so the bob is already running when it is stopped.
        game.Frame(20);
        thing.StopTweens();
        var p = thing.Transform.Position;
        game.Seconds(3);
        Assert.Equal(p, thing.Transform.Position);
        Assert.Empty(game.Engine.Tweens.On(thing));
        // No sequence is left waiting, so nothing remains that could start the bob again.
        Assert.Equal(0, game.Engine.Sequences.Count);
    }
}
