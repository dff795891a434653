/*
 * Drives ButtonQueue from both ends. Events go in through MacEventButtons.Take, which picks out
 * left presses and releases in the game's window, or straight through Note, and they come out
 * through Read. Read fills the caller's array from the oldest event on, returns how many it wrote
 * and removes them from the queue. Each test makes its own queue and gives it the number of events
 * it may hold.
 */
using System.Numerics;
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>
/// The seam under the host's pointer: the window system's presses and releases as a source notes them (the macOS
/// event monitor's choice of events here; it cannot run off a Mac) and as the host reads them, every one in order.
/// </summary>
public class ButtonQueueTests
{
    private static readonly Vector2 Play = new(640, 400), Elsewhere = new(100, 80);

    [Fact]
    public void A_tap_pressed_and_released_within_one_frame_is_read_as_a_press_then_a_release_where_the_pointer_was()
    {
        var queue = new ButtonQueue(64);
        MacEventButtons.Take(queue, MacEventButtons.LeftMouseDown, inGameWindow: true, Play);
        MacEventButtons.Take(queue, MacEventButtons.LeftMouseUp, inGameWindow: true, Play);

        var read = new ButtonEvent[8];
        int n = queue.Read(read);

        Assert.Equal([new ButtonEvent(true, Play), new ButtonEvent(false, Play)], read[..n]);
        // The first read took both events out, so one tap cannot be handled twice.
        Assert.Equal(0, queue.Read(read));
    }

    [Fact]
    public void Only_the_left_button_in_the_game_s_window_is_noted_and_the_rest_keep_their_order()
    {
        // Seven events go in and three come out. The release at Elsewhere is kept because
        // inGameWindow decides, not the position.
        var queue = new ButtonQueue(64);
        MacEventButtons.Take(queue, MacEventButtons.LeftMouseDown, inGameWindow: false, Elsewhere);
        MacEventButtons.Take(queue, MacEventButtons.LeftMouseDown, inGameWindow: true, Play);
        MacEventButtons.Take(queue, 3, inGameWindow: true, Play); // a right press
        MacEventButtons.Take(queue, 5, inGameWindow: true, Elsewhere); // a move
        MacEventButtons.Take(queue, MacEventButtons.LeftMouseUp, inGameWindow: true, Elsewhere);
        MacEventButtons.Take(queue, MacEventButtons.LeftMouseUp, inGameWindow: false, Play);
        MacEventButtons.Take(queue, MacEventButtons.LeftMouseDown, inGameWindow: true, Elsewhere);

        var read = new ButtonEvent[8];
        int n = queue.Read(read);

        Assert.Equal([new ButtonEvent(true, Play), new ButtonEvent(false, Elsewhere), new ButtonEvent(true, Elsewhere)], read[..n]);
    }

    [Fact]
    public void A_read_with_less_room_takes_the_oldest_and_the_next_read_goes_on_from_there()
    {
        var queue = new ButtonQueue(64);
        // Ten events with distinct positions are read three at a time: 3, 3, 3, 1, then 0, which
        // ends the loop. A lost, repeated or swapped event would break the comparison.
        var taps = Enumerable.Range(0, 5).SelectMany(i => new[] { new ButtonEvent(true, new Vector2(i, 0)), new ButtonEvent(false, new Vector2(i, 1)) }).ToArray();
        foreach (var e in taps)
            queue.Note(e);

        var read = new List<ButtonEvent>();
        var room = new ButtonEvent[3];
        for (int n = queue.Read(room); n > 0; n = queue.Read(room))
            read.AddRange(room[..n]);

        Assert.Equal(taps, read);
    }

    [Fact]
    public void A_full_queue_keeps_the_oldest_events_and_drops_the_newest()
    {
        var queue = new ButtonQueue(4);
        // X numbers the events 0 to 5; with room for four, 4 and 5 are lost.
        for (int i = 0; i < 6; i++)
            queue.Note(new ButtonEvent(i % 2 == 0, new Vector2(i, 0)));

        // The array is larger than the queue, so the count returned shows what was kept, not what
        // fitted.
        var read = new ButtonEvent[8];
        int n = queue.Read(read);

        Assert.Equal([0f, 1f, 2f, 3f], read[..n].Select(e => e.Position.X));
    }
}
