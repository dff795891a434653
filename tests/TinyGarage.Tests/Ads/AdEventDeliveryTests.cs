/*
 * Checks how AdEventQueue.Deliver walks a multicast handler. The private Subscriber class supplies
 * one method that counts its calls and one that throws. One test puts the throwing method between
 * two counting ones and reads the captured log; the other measures the memory that repeated
 * deliveries make. Both call Deliver directly, so no worker thread takes part.
 */
using TinyGarage.Platform.Ads;
using TinyGarage.Platform.Logging;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ads;

/// <summary>An event's delivery on the main thread: every subscriber in turn, faults reported, nothing made.</summary>
public sealed class AdEventDeliveryTests
{
    private sealed class Subscriber
    {
        public int Calls;

        public void Counts(object? sender, EventArgs args) => Calls++;

        public void Throws(object? sender, EventArgs args) => throw new InvalidOperationException("out of coins");
    }

    [Fact]
    public void A_subscriber_that_throws_is_reported_by_name_and_the_ones_after_it_still_hear_the_event()
    {
        var log = new CapturingLogSink();
        var queue = new AdEventQueue(new Log(log), (_, _, _) => { });
        var first = new Subscriber();
        var last = new Subscriber();
        EventHandler<EventArgs> handler = first.Counts;
        handler += first.Throws;
        // The thrower stands in the middle: invoking the combined delegate in one go would stop at
        // its exception, and last would stay at 0.
        handler += last.Counts;

        queue.Deliver(handler, this, EventArgs.Empty);

        Assert.Equal(1, first.Calls);
        Assert.Equal(1, last.Calls);
        Assert.True(log.Contains("Fault in ad callback Throws: InvalidOperationException: out of coins"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void Handing_an_event_to_its_subscribers_makes_nothing()
    {
        var game = new TestGame();
        var queue = new AdEventQueue(new Log(new CapturingLogSink()), (_, _, _) => { });
        var subscriber = new Subscriber();
        EventHandler<EventArgs> handler = subscriber.Counts;
        handler += subscriber.Counts;
        // A first delivery outside the measurement, so that one-time work is not counted.
        queue.Deliver(handler, this, EventArgs.Empty);

        long allocated = Allocations.Least(() => Allocations.Of(game.Engine, () =>
        {
            for (int i = 0; i < 100; i++)
                queue.Deliver(handler, this, EventArgs.Empty);
        }));

        Assert.Equal(0, allocated);
        // 2 calls from the first delivery plus 100 × 2 from one measured pass make 202; further
        // passes only add to it.
        Assert.True(subscriber.Calls >= 202);
    }
}
