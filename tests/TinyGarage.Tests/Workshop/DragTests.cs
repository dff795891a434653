/*
 * Tests the Drag component on the welding tool: how it follows the pointer, and when it raises its
 * down, move and up listener lists. Welder starts a workshop and hands out the tool with its Drag;
 * the tests then press, drag and release through the game, so the component is driven by real
 * input. The flame's scale, one while the tool is held and zero after release, shows whether a
 * handler has run. One test changes a list from several threads during a drag, and another removes
 * the component while it is held.
 */
using System.Numerics;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

public sealed class DragTests
{
    /// <summary>The welding tool carries its drag tool from the scene; it has no branch, so it only moves.</summary>
    private static (TestGame Game, GameObject Welder, Drag Drag) Welder()
    {
        var game = WorkshopFixture.Start();
        var welder = game.Find("WeldingInstrument");
        return (game, welder, welder.Require<Drag>());
    }

    [Fact]
    public void A_tool_without_a_branch_follows_the_finger_keeping_its_grab_offset_and_depth()
    {
        var (game, welder, _) = Welder();
        // A depth other than zero, so that a drag that reset z would be noticed.
        welder.Transform.Position = welder.Transform.Position with { Z = 0.4f };
        var flame = game.Find("Flame");

        // Pressed 0.15 right of and 0.1 above the tool's centre. After the drag to (2.35, -1.7)
        // the same offset gives 2.35 - 0.15 = 2.2 and -1.7 - 0.1 = -1.8.
        game.Press(new Vector2(1.35f, -2.7f));
        game.Frame();
        Assert.Equal(Vector3.One, flame.Transform.LocalScale);
        Assert.Equal(20, welder.Require<SpriteRenderer>().SortingOrder);
        game.DragTo(new Vector2(2.35f, -1.7f));

        Assert.Equal(2.2f, welder.Transform.Position.X, 4);
        Assert.Equal(-1.8f, welder.Transform.Position.Y, 4);
        Assert.Equal(0.4f, welder.Transform.Position.Z, 4);

        game.Release();
        game.Frame();
        Assert.Equal(Vector3.Zero, flame.Transform.LocalScale);
        Assert.Equal(2.2f, welder.Transform.Position.X, 4);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void The_notification_lists_are_raised_in_order_at_the_end_of_each_handler()
    {
        var (game, welder, drag) = Welder();
        var flame = game.Find("Flame");
        var calls = new List<string>();
        // The texts capture flame and position at the moment of the call, so they prove that the
        // handler had finished its own work before it raised the list: flame already 1 on down,
        // tool already moved, flame already 0 on up.
        drag.ActionDownEvent.Add(() => calls.Add($"down A flame {flame.Transform.LocalScale.X}"));
        drag.ActionDownEvent.Add(() => calls.Add("down B"));
        drag.ActionMoveEvent.Add(() => calls.Add($"move A at {welder.Transform.Position.X:0.0}"));
        drag.ActionMoveEvent.Add(() => calls.Add("move B"));
        drag.ActionUpEvent.Add(() => calls.Add($"up A flame {flame.Transform.LocalScale.X}"));
        drag.ActionUpEvent.Add(() => calls.Add("up B"));

        game.Grab("WeldingInstrument");
        game.DragTo(new Vector2(2.5f, -2.8f));
        game.Release();
        game.Frame();

        Assert.Equal(["down A flame 1", "down B", "move A at 2.5", "move B", "up A flame 0", "up B"], calls);
    }

    [Fact]
    public void Removed_listeners_are_not_called_and_empty_lists_are_skipped()
    {
        var (game, _, drag) = Welder();
        int calls = 0;
        Action listener = () => calls++;
        drag.ActionMoveEvent.Add(listener);
        drag.ActionMoveEvent.Add(listener);
        // Remove takes out one entry, not every equal one: added twice and removed once, the
        // listener is still called once per drag.
        drag.ActionMoveEvent.Remove(listener);

        game.Grab("WeldingInstrument");
        game.DragTo(new Vector2(2.5f, -2.8f));
        Assert.Equal(1, calls);

        drag.ActionMoveEvent.Remove(listener);
        game.DragTo(new Vector2(2.6f, -2.8f));
        game.Release();
        game.Frame();
        Assert.Equal(1, calls);
        Assert.Equal(0, drag.ActionMoveEvent.Count);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void Listeners_added_and_removed_from_other_threads_while_the_tool_is_dragged_are_all_kept_in_order()
    {
        var (game, _, drag) = Welder();
        const int Threads = 4;
        const int PerThread = 300;
        var heard = new List<(int Thread, int Index)>();
        var listeners = new Action[Threads, PerThread];
        for (int t = 0; t < Threads; t++)
        {
            for (int i = 0; i < PerThread; i++)
            {
                // A copy for each pass: the loop variables are shared by all closures of a for
                // loop, so capturing them directly would make the listeners report later values.
                var key = (t, i);
                listeners[t, i] = () => heard.Add(key);
            }
        }

        game.Grab("WeldingInstrument");
        // One place for each worker and one for the test thread, so that nobody starts before all
        // are ready.
        using var start = new Barrier(Threads + 1);
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < PerThread; i++)
            {
                drag.ActionMoveEvent.Add(listeners[t, i]);
                // Every odd one is taken out again, so adds and removes race with each other.
                if (i % 2 == 1)
                    drag.ActionMoveEvent.Remove(listeners[t, i]);
            }
        })).ToArray();
        foreach (var worker in workers)
            worker.Start();
        start.SignalAndWait(TestContext.Current.CancellationToken);
        // Keeps raising the move list for as long as any worker is still changing it; a single
        // drag could miss the race.
        while (workers.Any(w => w.IsAlive))
            game.DragTo(new Vector2(2, -2.8f));
        foreach (var worker in workers)
            worker.Join();
        Assert.Equal(0, game.Errors);

        // Drops what was heard during the race, where an odd listener may have been called before
        // its removal. The one drag that follows is measured against the settled list.
        heard.Clear();
        game.DragTo(new Vector2(2.1f, -2.8f));

        // 4 threads times 300 listeners, half of them removed again, leaves 600.
        Assert.Equal(Threads * PerThread / 2, drag.ActionMoveEvent.Count);
        Assert.Equal(Threads * PerThread / 2, heard.Count);
        for (int t = 0; t < Threads; t++)
        {
            // The order between threads depends on scheduling, so it is checked within each
            // thread: the even indices 0, 2, up to 298, in the order they were added.
            var fromThread = heard.Where(h => h.Thread == t).Select(h => h.Index).ToList();
            Assert.Equal(Enumerable.Range(0, PerThread / 2).Select(i => 2 * i), fromThread);
        }
    }

    [Fact]
    public void A_drag_tool_removed_while_held_gets_no_more_drags_and_no_release()
    {
        var (game, welder, drag) = Welder();
        int moves = 0, ups = 0;
        drag.ActionMoveEvent.Add(() => moves++);
        drag.ActionUpEvent.Add(() => ups++);
        game.Grab("WeldingInstrument");
        game.DragTo(new Vector2(2, -2.5f));
        // The place reached by the last drag before the removal; the tool must stay there.
        var left = welder.Transform.Position;

        welder.RemoveComponent(drag);
        game.DragTo(new Vector2(3, -1.5f));
        game.Release();
        game.Frame();

        Assert.Equal(left, welder.Transform.Position);
        Assert.Equal(1, moves);
        Assert.Equal(0, ups);
        // The flame is still lit, because putting it out belongs to the release handler, which no
        // longer runs.
        Assert.Equal(Vector3.One, game.Find("Flame").Transform.LocalScale);
    }
}
