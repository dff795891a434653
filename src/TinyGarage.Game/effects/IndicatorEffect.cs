using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>
/// After a 0.1 s pause, bobs an indicator between where it then stands and that point plus
/// (<see cref="xAxis"/>, <see cref="yAxis"/>), <see cref="time"/> seconds per leg.
/// </summary>
public sealed class IndicatorEffect : Component
{
    /// <summary>World x offset of the far end of the bob.</summary>
    public float xAxis;

    /// <summary>World y offset of the far end of the bob.</summary>
    public float yAxis;

    /// <summary>Seconds per leg.</summary>
    public float time;

    protected override void Start()
    {
        StartSequence(toandfro(), nameof(toandfro));
    }

    private IEnumerator<Wait> toandfro()
    {
        yield return Wait.Seconds(0.1f);
        var p = Transform.Position;
        GameObject.MoveTo(TweenAxes.XY(p.X + xAxis, p.Y + yAxis), time, EaseType.linear, TweenOptions.Looping(LoopType.pingPong));
    }
}
