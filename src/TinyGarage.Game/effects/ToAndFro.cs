using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Timing;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>
/// Walks a sprite out by (<see cref="xAxis"/>, <see cref="yAxis"/>) and back, <see cref="time"/> seconds per leg,
/// flipping it to face the way back and again at home, then pauses 0.1 s and repeats.
/// </summary>
public sealed class ToAndFro : Component
{
    /// <summary>World x offset walked on the outward leg.</summary>
    public float xAxis;

    /// <summary>World y offset walked on the outward leg.</summary>
    public float yAxis;

    /// <summary>Seconds per leg.</summary>
    public float time;

    private TweenHandle _leg;

    protected override void Start()
    {
        StartSequence(toandfro(), nameof(toandfro));
    }

    // Each walk would begin a fresh sequence and end this one; going round the loop is the same (one sequence,
    // the same clock) without a new sequence every walk.
    private IEnumerator<Wait> toandfro()
    {
        var sprite = GameObject.Require<SpriteRenderer>();
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            Walk(1);
            yield return Wait.Seconds(time);
            while (LegRunning)
                yield return Wait.NextFrame;
            sprite.FlipX = !sprite.FlipX;
            Walk(-1);
            yield return Wait.Seconds(time);
            while (LegRunning)
                yield return Wait.NextFrame;
            sprite.FlipX = !sprite.FlipX;
        }
    }

    // The wait can come due in the very frame the leg takes its last step; the next leg starts only once it has
    // arrived, so each leg starts where the previous one ended.
    private bool LegRunning => _leg.IsRunning;

    private void Walk(float direction)
    {
        var p = Transform.Position;
        _leg = GameObject.MoveTo(TweenAxes.XY(p.X + direction * xAxis, p.Y + direction * yAxis), time, EaseType.linear);
    }
}
