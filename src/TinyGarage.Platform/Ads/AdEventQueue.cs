using System.Collections.Concurrent;
using System.Diagnostics;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Ads;

/// <summary>
/// Hands the networks' events to the engine's main thread. The networks raise every event on a worker thread
/// (one chain of thread-pool tasks, so events keep the order they were raised in); the worker only queues the
/// delivery, and the main thread runs the handlers when it pumps the queue at the start of a frame.
/// </summary>
internal sealed class AdEventQueue
{
    /// <summary>How long a frame waits for workers raised in earlier frames before it delivers what arrived.</summary>
    private static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(2);

    private readonly Log _log;
    private readonly FaultReport _fault;
    private readonly ConcurrentQueue<Action> _queue = new();
    private Task _tail = Task.CompletedTask;
    private int _lastRaiseThread;
    private int _raisedOffMainThread;

    public AdEventQueue(Log log, FaultReport fault)
    {
        _log = log;
        _fault = fault;
    }

    /// <summary>Managed thread id of the thread that pumped last: the engine's main thread.</summary>
    public int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    /// <summary>Managed thread id of the worker that raised the latest event.</summary>
    public int LastRaiseThreadId => Volatile.Read(ref _lastRaiseThread);

    /// <summary>How many events were raised on a thread other than the one that pumps.</summary>
    public int RaisedOffMainThread => Volatile.Read(ref _raisedOffMainThread);

    /// <summary>Queued deliveries not yet run.</summary>
    public int Pending => _queue.Count;

    /// <summary>Raises an event the way the networks do: a worker thread queues its delivery for the main thread.</summary>
    public void Raise(Action delivery)
    {
        int main = MainThreadId;
        _tail = _tail.ContinueWith(
            _ =>
            {
                int thread = Environment.CurrentManagedThreadId;
                Volatile.Write(ref _lastRaiseThread, thread);
                if (thread != main)
                    Interlocked.Increment(ref _raisedOffMainThread);
                _queue.Enqueue(delivery);
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>On the main thread: waits for the workers raised so far, then runs the deliveries they queued.</summary>
    public void Pump()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        if (!_tail.IsCompleted)
            WaitForWorkers();
        // Only what has arrived now: an event raised by a handler below waits for the next frame.
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var delivery); i++)
        {
            try
            {
                delivery();
            }
            catch (Exception e)
            {
                _log.Error($"Ad event delivery failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // Spinning on the task's state, not waiting on the task: a task waited on may run inline, here on the main
    // thread; nor on its handle, which each task would make for the wait. The workers only queue, so the spin is short.
    private void WaitForWorkers()
    {
        long start = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (!_tail.IsCompleted && Stopwatch.GetElapsedTime(start) < WorkerWait)
            spin.SpinOnce();
    }

    /// <summary>Calls every subscriber of an event in turn; one that throws is reported and the rest still run.</summary>
    public void Deliver<T>(EventHandler<T>? handler, object sender, T args)
    {
        // The subscribers walked in place and called directly: an event's delivery makes nothing of its own.
        foreach (var subscriber in Delegate.EnumerateInvocationList(handler))
        {
            var receiver = subscriber.Target;
            if (receiver is Component component && HasEnded(component))
                continue;
            try
            {
                subscriber(sender, args);
            }
            catch (Exception e)
            {
                Report(receiver, subscriber.Method.Name, e);
            }
        }
    }

    /// <summary>Calls one receiver (a callback's target or a listener); a component that has ended gets nothing.</summary>
    public void Call(object? receiver, string callback, Action call)
    {
        if (receiver is Component component && HasEnded(component))
            return;
        try
        {
            call();
        }
        catch (Exception e)
        {
            Report(receiver, callback, e);
        }
    }

    private void Report(object? receiver, string callback, Exception e)
    {
        if (receiver is Component c)
            _fault(c, callback, e);
        else
            _log.Error($"Fault in ad callback {callback}: {e.GetType().Name}: {e.Message}");
    }

    // A handler on a component whose object has gone with its scene would touch objects that no longer exist.
    private static bool HasEnded(Component c) => c.IsDestroyed || c.PendingRemoval || c.GameObject.PendingDestroy;
}
