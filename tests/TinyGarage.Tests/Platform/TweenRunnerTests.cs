using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Tests.Platform;

/// <summary>The runner's bookkeeping: each object's own list of tweens, and tweens stopped in mid-cycle.</summary>
public class TweenRunnerTests
{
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
        game.Frame(30);

        // The move in the middle of the object's list is replaced; the one that replaces it goes last.
        var moveBack = box.MoveTo(new TweenArgs("x", -4f, "time", 1f, "easetype", EaseType.linear));
        Assert.True(move.Removed);
        Assert.Equal([scale.Serial, turn.Serial, moveBack.Serial], engine.Tweens.On(box).Select(t => t.Serial));
        float x = box.Transform.Position.X;
        game.Frame(60);
        // Only the new move moved it: from where the old one left it to -4 in one second.
        Assert.Equal(-4f, box.Transform.Position.X, 3);
        Assert.True(x > 0);

        // The scale ended, the move back ended; the turn is left, and stopping it stops it where it is.
        Assert.Equal([turn.Serial], engine.Tweens.On(box).Select(t => t.Serial));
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
        Assert.Equal(new Vector3(2, 3, 1), box.Transform.LocalScale);
    }

    [Fact]
    public void DestroyingObjectsEndsTheirTweensAndNoOthers()
    {
        var game = TweenScene.Create();
        var engine = game.Engine;
        var objects = Enumerable.Range(0, 20).Select(i => engine.CreateObject("o" + i)).ToArray();
        var handles = objects.Select(o => o.MoveTo(new TweenArgs("y", 1f, "time", 1f, "delay", 0.25f, "easetype", EaseType.linear))).ToArray();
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
}
