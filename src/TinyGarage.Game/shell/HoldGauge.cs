namespace TinyGarage.Game.Shell;

/// <summary>
/// "Hold to confirm": fills while something is held and drains when it is let go, and fires once when it is
/// full. A stray tap or a child mashing a key never fills it; a grown-up holding for <see cref="HoldSeconds"/>
/// does. Plain state with no engine behind it, so any control (a button, a key, a switch device) can drive it.
/// </summary>
public sealed class HoldGauge
{
    /// <summary>Let go, it empties this many times faster than it fills.</summary>
    public const float DrainSpeedUp = 2f;

    private bool _fired;

    public HoldGauge(float holdSeconds)
    {
        if (holdSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(holdSeconds), holdSeconds, "a hold needs a time above 0 s");
        HoldSeconds = holdSeconds;
    }

    /// <summary>How long it must be held, in seconds.</summary>
    public float HoldSeconds { get; }

    /// <summary>0 (empty) to 1 (full, fired).</summary>
    public float Fill { get; private set; }

    /// <summary>
    /// Advances it by one frame; true in the one frame in which it fills. Once fired it stays full while held
    /// and fires again only after a let-go.
    /// </summary>
    public bool Step(bool held, float deltaSeconds)
    {
        if (!held)
        {
            _fired = false;
            Fill = MathF.Max(0f, Fill - deltaSeconds * DrainSpeedUp / HoldSeconds);
            return false;
        }
        if (_fired)
            return false;
        // A hair of slack, so that exactly the hold time of fixed frames is enough.
        Fill = MathF.Min(1f, Fill + deltaSeconds / HoldSeconds + 1e-5f);
        if (Fill < 1f)
            return false;
        _fired = true;
        return true;
    }

    /// <summary>Empties it at once (the scene it belongs to is left, say).</summary>
    public void Reset()
    {
        Fill = 0;
        _fired = false;
    }
}
