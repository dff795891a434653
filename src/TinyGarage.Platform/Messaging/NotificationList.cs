namespace TinyGarage.Platform.Messaging;

/// <summary>
/// A list of parameterless callbacks. Adding or removing builds a new list and installs it with a
/// compare-and-swap, retried until no other change came in between, so listeners may be added from any
/// thread while the main thread raises. Raising calls the listeners in the order they were added.
/// </summary>
public sealed class NotificationList
{
    private Action[] _listeners = [];

    public int Count => Volatile.Read(ref _listeners).Length;

    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        while (true)
        {
            var old = Volatile.Read(ref _listeners);
            var next = new Action[old.Length + 1];
            old.CopyTo(next, 0);
            next[^1] = listener;
            if (Interlocked.CompareExchange(ref _listeners, next, old) == old)
                return;
        }
    }

    /// <summary>Removes the most recently added occurrence of the listener, if any.</summary>
    public void Remove(Action listener)
    {
        while (true)
        {
            var old = Volatile.Read(ref _listeners);
            int index = Array.LastIndexOf(old, listener);
            if (index < 0)
                return;
            var next = new Action[old.Length - 1];
            Array.Copy(old, 0, next, 0, index);
            Array.Copy(old, index + 1, next, index, old.Length - index - 1);
            if (Interlocked.CompareExchange(ref _listeners, next, old) == old)
                return;
        }
    }

    /// <summary>Calls every listener in subscription order; does nothing when there are none.</summary>
    public void Raise()
    {
        var listeners = Volatile.Read(ref _listeners);
        if (listeners.Length == 0)
            return;
        foreach (var listener in listeners)
            listener();
    }

    public static NotificationList operator +(NotificationList list, Action listener)
    {
        list.Add(listener);
        return list;
    }

    public static NotificationList operator -(NotificationList list, Action listener)
    {
        list.Remove(listener);
        return list;
    }
}
