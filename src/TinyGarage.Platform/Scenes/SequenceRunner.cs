/*
 * Runs iterator methods as timed sequences, each yield telling how long to wait. Start runs a new
 * sequence up to its first wait straight away, and Step then resumes those that are due, both
 * through Advance, which records the next wait. Ending a sequence only marks it finished; the list
 * shrinks at the end of Step or in Clear, so a routine may start or stop sequences while the list
 * is walked.
 */
using System.Reflection;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Platform.Scenes;

/// <summary>Steps every timed sequence once per frame, in start order.</summary>
public sealed class SequenceRunner
{
    private readonly FrameClock _clock;
    private readonly FaultReport _fault;
    private readonly CallFault _callFault;
    private readonly List<Sequence> _sequences = new();
    /// <summary>
    /// The sequence whose routine is executing now, null outside Advance; Start reads it to inherit
    /// the time.
    /// </summary>
    private Sequence? _current;

    internal SequenceRunner(FrameClock clock, FaultReport fault, CallFault callFault)
    {
        _clock = clock;
        _fault = fault;
        _callFault = callFault;
    }

    /// <summary>How many sequences are running.</summary>
    public int Count
    {
        get
        {
            // Finished sequences can stay listed until the next removal, so the list's own count
            // would be too high.
            int n = 0;
            foreach (var s in _sequences)
            {
                if (!s.Finished)
                    n++;
            }
            return n;
        }
    }

    public Sequence Start(Component owner, IEnumerator<Wait> routine, string? name)
    {
        // A sequence begun from inside another one starts from that one's time, so loops that restart
        // themselves keep their period exactly.
        double cursor = _current?.Cursor ?? _clock.Time;
        var sequence = new Sequence(owner, routine, name, cursor);
        // An owner on its way out gets a finished sequence whose routine is never run.
        if (owner.IsDestroyed || owner.PendingRemoval)
        {
            sequence.Finished = true;
            return sequence;
        }
        _sequences.Add(sequence);
        Advance(sequence, _clock.FrameCount);
        return sequence;
    }

    /// <summary>
    /// Starts the sequence returned by the owner's method of that name; a name the owner has no such method for is
    /// a fault reported here, and the sequence given back has finished already.
    /// </summary>
    public Sequence StartByName(Component owner, string methodName)
    {
        var method = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null || !typeof(IEnumerator<Wait>).IsAssignableFrom(method.ReturnType))
        {
            _callFault(owner.GameObject, owner, $"StartSequence {methodName}",
                $"{owner.GetType().Name} has no method {methodName} with no parameters that returns a sequence (IEnumerator<Wait>)");
            return new Sequence(owner, Enumerable.Empty<Wait>().GetEnumerator(), methodName, _clock.Time) { Finished = true };
        }
        IEnumerator<Wait> routine;
        try
        {
            // For an iterator method this only creates the enumerator; its body first runs in
            // Advance. An exception caught here therefore comes from a plain method that builds
            // and returns one.
            routine = (IEnumerator<Wait>)method.Invoke(owner, null)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            _fault(owner, $"sequence {methodName}", inner);
            return new Sequence(owner, Enumerable.Empty<Wait>().GetEnumerator(), methodName, _clock.Time) { Finished = true };
        }
        return Start(owner, routine, methodName);
    }

    public void Stop(Component owner, string name)
    {
        foreach (var s in _sequences)
        {
            if (s.Owner == owner && s.Name == name)
                s.Finished = true;
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _sequences)
        {
            if (s.Owner == owner)
                s.Finished = true;
        }
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var s in _sequences)
        {
            if (s.Owner.GameObject == obj)
                s.Finished = true;
        }
    }

    /// <summary>Resumes every sequence whose wait is over. Sequences started during this pass ran up to their first wait already.</summary>
    internal void Step(in FrameTime time)
    {
        long frame = time.FrameCount;
        double now = time.Time;
        // Starting only appends and stopping only marks, so indices below this count stay valid
        // during the pass.
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.Finished)
                continue;
            // A disabled component or inactive object does not pause its sequences; only
            // destruction or removal ends them here.
            if (s.Owner.IsDestroyed || s.Owner.PendingRemoval)
            {
                s.Finished = true;
                continue;
            }
            // Limits a sequence to one advance per frame, even when its wait is zero.
            if (frame <= s.ResumeAfterFrame)
                continue;
            if (s.WaitsForNextFrame)
            {
                s.Cursor = now;
            }
            else
            {
                if (now < s.ResumeAt - FrameClock.Epsilon)
                    continue;
                // Takes the due time, not now: a 0.5 s wait from 1.0 is due at 1.5, and if resumed
                // at 1.52 the next 0.5 s wait still ends at 2.0.
                s.Cursor = s.ResumeAt;
            }
            Advance(s, frame);
        }
        _sequences.RemoveAll(static s => s.Finished);
    }

    private void Advance(Sequence s, long frame)
    {
        // Advances nest when a routine starts another sequence, so the outer one is put back in
        // the finally block.
        var previous = _current;
        _current = s;
        try
        {
            if (!s.Routine.MoveNext())
            {
                s.Finished = true;
                return;
            }
            var wait = s.Routine.Current;
            s.ResumeAfterFrame = frame;
            s.WaitsForNextFrame = wait.IsNextFrame;
            s.ResumeAt = s.Cursor + Math.Max(0, wait.SecondsToWait);
        }
        catch (Exception e)
        {
            // A routine that throws ends only itself; the fault is reported and the pass goes on.
            s.Finished = true;
            _fault(s.Owner, $"sequence {s.Name ?? "(unnamed)"}", e);
        }
        finally
        {
            _current = previous;
        }
    }

    /// <summary>
    /// Removes at once, so it must run outside Step, whose index walk needs the list not to shrink.
    /// </summary>
    internal void Clear(Func<Sequence, bool> shouldEnd)
    {
        foreach (var s in _sequences)
        {
            if (shouldEnd(s))
                s.Finished = true;
        }
        _sequences.RemoveAll(static s => s.Finished);
    }
}
