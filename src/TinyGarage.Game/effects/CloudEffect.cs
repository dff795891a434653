using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>
/// Drifts a cloud from where it is to (<see cref="finalx"/>, <see cref="finaly"/>) in <see cref="time"/> seconds,
/// jumps it back to (<see cref="initialx"/>, <see cref="initialy"/>, 0) and drifts again, for ever.
/// </summary>
public sealed class CloudEffect : Component
{
    /// <summary>World x at which each drift ends.</summary>
    public float finalx;

    /// <summary>World y at which each drift ends.</summary>
    public float finaly;

    /// <summary>World x the cloud jumps back to after each drift.</summary>
    public float initialx;

    /// <summary>World y the cloud jumps back to after each drift.</summary>
    public float initialy;

    /// <summary>Seconds per drift, and the wait before each jump back.</summary>
    public float time;

    private TweenHandle _drift;
    private TweenArgs? _driftArgs;

    protected override void Start()
    {
        moveLeft();
    }

    /// <summary>Starts the wait for the jump back, then the drift to the end point.</summary>
    public void moveLeft()
    {
        StartSequence(reposition(), nameof(reposition));
        Drift();
    }

    private void Drift() =>
        _drift = GameObject.MoveTo(_driftArgs ??= TweenArgs.Of(TweenAxes.XY(finalx, finaly), time, EaseType.linear));

    // After each jump back, moveLeft would begin a fresh wait and a new drift; going round the loop and drifting
    // again is the same (one sequence, the same clock) without a new sequence every drift.
    private IEnumerator<Wait> reposition()
    {
        while (true)
        {
            yield return Wait.Seconds(time);
            // The wait can come due in the very frame the drift takes its last step; the jump comes only once the
            // drift has arrived, so every drift ends on the end point and the next one is not dropped as a twin.
            while (_drift.IsRunning)
                yield return Wait.NextFrame;
            Transform.Position = new System.Numerics.Vector3(initialx, initialy, 0);
            Drift();
        }
    }
}
