using System.Numerics;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Tests.Platform;

/// <summary>The runner's bookkeeping: each object's own list of tweens, tweens stopped in mid-cycle, and handles of reused records.</summary>
public class TweenRunnerTests
{
    [Fact]
    public void What_a_step_within_a_cycle_reads_fits_in_one_cache_line()
    {
        // A shake keeps its starting turn there too, so that every kind steps from its slot alone.
        Assert.True(System.Runtime.CompilerServices.Unsafe.SizeOf<TweenSlot>() <= 64, $"{System.Runtime.CompilerServices.Unsafe.SizeOf<TweenSlot>()} bytes");
    }

    [Fact]
    public void ReplacingStoppingAndFinishingTweensOnOneObjectLeavesTheOthersOnItAndElsewhereRunning()
    {
        var game = TweenScene.Create();
        var engine = game.Engine;
        var box = game.Find("Box");
        var others = Enumerable.Range(0, 50).Select(i => engine.CreateObject("other" + i)).ToArray();
        foreach (var o in others)
            o.MoveTo(new TweenArgs("x", 10f, "time", 2f, "easetype", EaseType.linear));
        var move = box.MoveTo(new TweenArgs("x", 4f, "time", 2f, "easetype", EaseType.linear));
        var scale = box.ScaleTo(new TweenArgs("x", 2f, "time", 1f, "easetype", EaseType.linear));
        var turn = box.RotateTo(new TweenArgs("z", 90f, "time", 2f, "easetype", EaseType.linear));
        // Half a second: the move and the turn are a quarter done and the scale is half done.
        game.Frame(30);

        // The move in the middle of the object's list is replaced; the one that replaces it goes last.
        var moveBack = box.MoveTo(new TweenArgs("x", -4f, "time", 1f, "easetype", EaseType.linear));
        Assert.True(move.Removed);
        Assert.Equal([scale.Serial, turn.Serial, moveBack.Serial], engine.Tweens.On(box).Select(t => t.Serial));
        // Read before the replacement has run, and used below to show that the old move had really
        // carried the box to the positive side before the new one took it to -4.
        float x = box.Transform.Position.X;
        game.Frame(60);
        // Only the new move moved it: from where the old one left it to -4 in one second.
        Assert.Equal(-4f, box.Transform.Position.X, 3);
        Assert.True(x > 0);

        // The scale ended, the move back ended; the turn is left, and stopping it stops it where it is.
        Assert.Equal([turn.Serial], engine.Tweens.On(box).Select(t => t.Serial));
        // The turn has run 90 of its 120 frames, so it must stay three quarters of the way round,
        // neither going back nor jumping to its end.
        engine.Tweens.Stop(box);
        var angle = box.Transform.EulerAngles;
        game.Frame(10);
        Assert.Equal(angle, box.Transform.EulerAngles);
        Assert.Empty(engine.Tweens.On(box));
        Assert.True(turn.Removed);

        // The other objects' tweens ran on untouched: 100 frames of 120.
        Assert.All(others, o => Assert.Equal(10f * 100 / 120, o.Transform.Position.X, 3));
        Assert.Equal(others.Length, engine.Tweens.Count);

        // Reused tweens start clean on their new object.
        var again = box.ScaleTo(new TweenArgs("y", 3f, "time", 1f, "easetype", EaseType.linear));
        Assert.Equal([again.Serial], engine.Tweens.On(box).Select(t => t.Serial));
        game.Frame(60);
        // x keeps the 2 from the first scale, because the new one was given y alone.
        Assert.Equal(new Vector3(2, 3, 1), box.Transform.LocalScale);
    }

    [Fact]
    public void DestroyingObjectsEndsTheirTweensAndNoOthers()
    {
        var game = TweenScene.Create();
        var engine = game.Engine;
        var objects = Enumerable.Range(0, 20).Select(i => engine.CreateObject("o" + i)).ToArray();
        var handles = objects.Select(o => o.MoveTo(new TweenArgs("y", 1f, "time", 1f, "delay", 0.25f, "easetype", EaseType.linear))).ToArray();
        // Five frames lie within the delay of 0.25 s, or 15 frames, so the objects destroyed next
        // have not moved and stay at 0. The others move for 60 - 15 = 45 of their 60 frames, reach
        // 0.75 and are still running at the end.
        game.Frame(5);
        for (int i = 0; i < objects.Length; i += 2)
            engine.Destroy(objects[i]);
        game.Frame(55);
        for (int i = 0; i < objects.Length; i++)
        {
            Assert.Equal(i % 2 == 0, handles[i].Removed);
            Assert.Equal(i % 2 == 0 ? 0f : 0.75f, objects[i].Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void HandlesOfEndedTweensShowNothingOfTheTweensThatReuseTheirRecords()
    {
        var game = TweenScene.Create();
        var engine = game.Engine;
        // Enough tweens to fill the runner's first blocks and go on into further ones.
        var objects = Enumerable.Range(0, 2_500).Select(i => engine.CreateObject("o" + i)).ToArray();
        // Even scales last 30 frames and odd ones 120, so after 40 frames every second record is
        // free while its neighbours are still in use.
        var scales = objects.Select((o, i) => o.ScaleTo(new TweenArgs("x", 2f, "time", i % 2 == 0 ? 0.5f : 2f, "easetype", EaseType.linear))).ToArray();
        game.Frame(40);

        // The even ones have ended; moves started now take their records.
        var moves = new TweenHandle[objects.Length];
        for (int i = 0; i < objects.Length; i += 2)
            moves[i] = objects[i].MoveTo(new TweenArgs("y", 3f, "time", 1f, "easetype", EaseType.linear));
        for (int i = 0; i < objects.Length; i++)
        {
            var scale = scales[i];
            if (i % 2 == 0)
            {
                Assert.True(scale.Removed);
                // The old handle must show default values; reading through to the reused record
                // would give MoveTo and 1 here.
                Assert.Equal((default(TweenKind), 0f, 0, false), (scale.Kind, scale.Duration, scale.Cycles, scale.Begun));
                Assert.Equal((TweenKind.MoveTo, 1f, true), (moves[i].Kind, moves[i].Duration, moves[i].IsRunning));
                Assert.Equal([moves[i].Serial], engine.Tweens.On(objects[i]).Select(t => t.Serial));
            }
            else
            {
                Assert.Equal((TweenKind.ScaleTo, 2f, true), (scale.Kind, scale.Duration, scale.IsRunning));
                Assert.Equal([scale.Serial], engine.Tweens.On(objects[i]).Select(t => t.Serial));
            }
        }
        // 1250 new moves and 1250 scales that are still running make 2500.
        Assert.Equal(objects.Length, engine.Tweens.Count);

        // The moves end 60 frames from here and the odd scales 80 frames from here, at frame 120,
        // so nothing may be left.
        game.Frame(80);
        for (int i = 0; i < objects.Length; i++)
        {
            Assert.Equal(2f, objects[i].Transform.LocalScale.X, 3);
            Assert.Equal(i % 2 == 0 ? 3f : 0f, objects[i].Transform.Position.Y, 3);
            Assert.True(scales[i].Removed);
            // Odd entries were not assigned and hold a default handle, which must read as removed
            // too.
            Assert.True(moves[i].Removed);
            Assert.Empty(engine.Tweens.On(objects[i]));
        }
        Assert.Equal(0, engine.Tweens.Count);
        Assert.True(default(TweenHandle).Removed);
    }

    [Fact]
    public void ATweenAskedOfAnotherEnginesRunnerRunsInItsObjectsEngine()
    {
        var game = TweenScene.Create();
        var other = TweenScene.Create();
        var box = game.Find("Box");
        var otherBox = other.Find("Box");
        otherBox.MoveTo(new TweenArgs("x", 2f, "time", 1f, "easetype", EaseType.linear));
        // The call goes through the other engine's runner, but the box belongs to the first game.
        // The count of 1 below is otherBox's own move; a count of 2 would mean that this tween had
        // landed in the wrong engine.
        var move = other.Engine.Tweens.MoveTo(box, new TweenArgs("y", 3f, "time", 1f, "easetype", EaseType.linear));
        Assert.Equal([move.Serial], game.Engine.Tweens.On(box).Select(t => t.Serial));
        Assert.Equal(1, other.Engine.Tweens.Count);
        game.Frame(60);
        other.Frame(60);
        Assert.Equal(3f, box.Transform.Position.Y, 3);
        Assert.Equal(2f, otherBox.Transform.Position.X, 3);
        Assert.True(move.Removed);
    }
}
