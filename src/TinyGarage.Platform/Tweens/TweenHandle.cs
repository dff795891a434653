using System.Numerics;

namespace TinyGarage.Platform.Tweens;

/// <summary>
/// What a tween request gives back: a view of the tween for as long as it runs. Once the tween has ended (and
/// the runner has reused its record for another one) the handle reports it removed and shows nothing of the new one.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenRunner? _runner;
    private readonly int _index;
    private readonly int _generation;

    internal TweenHandle(TweenRunner runner, int index, int generation, long serial)
    {
        _runner = runner;
        _index = index;
        _generation = generation;
        Serial = serial;
    }

    /// <summary>Tells tweens apart (see <see cref="TweenInfo.Serial"/>); 0 for a handle of nothing.</summary>
    public long Serial { get; }

    // The record while it is still this handle's tween (an ended one has moved on to a later life).
    private bool Live => _runner is not null && _runner.RecordAt(_index).Generation == _generation;

    private ref readonly TweenRecord Record => ref _runner!.RecordAt(_index);

    /// <summary>True while the tween runs (begun, or waiting for its delay).</summary>
    public bool IsRunning => Live && !Record.Removed;

    /// <summary>True once the tween has ended, was stopped, or was dropped by the conflict rule.</summary>
    public bool Removed => !IsRunning;

    public TweenKind Kind => Live ? Record.Kind : default;

    public float Duration => Live ? Record.Duration : 0f;

    public EaseType Ease => Live ? Record.Ease : default;

    public LoopType Loop => Live ? Record.Loop : default;

    public bool Begun => Live && Record.Begun;

    public int Cycles => Live ? Record.Cycles : 0;

    public Vector3 StartValue => Live ? Record.StartValue : default;

    public Vector3 EndValue => Live ? Record.EndValue : default;

    /// <summary>
    /// Calls a method of the game's own code at the end of every cycle of this tween (once, for a tween that does
    /// not loop), as a completion named by text would be; a fault in it is reported and the frame goes on. A tween
    /// that did not start (its object is gone, or an equal one runs already) calls nothing.
    /// </summary>
    public TweenHandle Then(Action onArrived)
    {
        _runner?.SetThen(_index, _generation, onArrived);
        return this;
    }
}
