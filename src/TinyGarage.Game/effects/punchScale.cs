using System.Numerics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Effects;

/// <summary>A damped wobble of the object's scale with amplitude (<see cref="x"/>, <see cref="y"/>), restarting every <see cref="time"/> seconds.</summary>
public sealed class punchScale : Component
{
    /// <summary>Amplitude of the punch along x, in scale units.</summary>
    public float x;

    /// <summary>Amplitude of the punch along y, in scale units.</summary>
    public float y;

    /// <summary>Seconds per punch cycle.</summary>
    public float time;

    protected override void Start()
    {
        GameObject.PunchScale(new Vector3(x, y, 0), time, TweenOptions.Looping(LoopType.loop));
    }
}
