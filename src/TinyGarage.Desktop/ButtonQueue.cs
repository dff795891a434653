namespace TinyGarage.Desktop;

/// <summary>
/// The presses and releases a button source has noted and the host has not read yet, oldest first. Sources whose
/// events come to the game's thread while raylib polls (a window procedure, an event monitor) note them here; a
/// full queue drops the newest, which a frame never comes near (a frame reads it empty).
/// </summary>
internal sealed class ButtonQueue(int capacity)
{
    private readonly ButtonEvent[] _events = new ButtonEvent[capacity];
    private int _count;

    public int Count => _count;

    public void Note(ButtonEvent e)
    {
        if (_count < _events.Length)
            _events[_count++] = e;
    }

    /// <summary>Moves as many of the oldest events as fit into the span; the rest wait for the next read, in order.</summary>
    public int Read(Span<ButtonEvent> into)
    {
        int n = Math.Min(into.Length, _count);
        _events.AsSpan(0, n).CopyTo(into);
        _events.AsSpan(n, _count - n).CopyTo(_events);
        _count -= n;
        return n;
    }

    public void Clear() => _count = 0;
}
