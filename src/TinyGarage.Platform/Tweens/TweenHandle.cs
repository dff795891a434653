using System.Numerics;

namespace TinyGarage.Platform.Tweens;

/// <summary>
/// What a tween request gives back: a view of the tween for as long as it runs. Once the tween has ended (and
/// the runner has reused it for another one) the handle reports it removed and shows nothing of the new one.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
        Serial = tween.Serial;
    }

    /// <summary>Tells tweens apart (see <see cref="TweenInfo.Serial"/>); 0 for a handle of nothing.</summary>
    public long Serial { get; }

    private Tween? Live => _tween is not null && _tween.Generation == _generation ? _tween : null;

    /// <summary>True while the tween runs (begun, or waiting for its delay).</summary>
    public bool IsRunning => Live is { Removed: false };

    /// <summary>True once the tween has ended, was stopped, or was dropped by the conflict rule.</summary>
    public bool Removed => !IsRunning;

    public TweenKind Kind => Live?.Kind ?? default;

    public float Duration => Live?.Duration ?? 0f;

    public EaseType Ease => Live?.Ease ?? default;

    public LoopType Loop => Live?.Loop ?? default;

    public bool Begun => Live?.Begun ?? false;

    public int Cycles => Live?.Cycles ?? 0;

    public Vector3 StartValue => Live?.StartValue ?? default;

    public Vector3 EndValue => Live?.EndValue ?? default;
}
