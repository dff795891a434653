using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Audio;

/// <summary>
/// Plays a clip. The playing state is kept by the engine from the clip's length and game time, so it is the
/// same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnStart { get; set; }

    /// <summary>Volume 0..1; values outside are limited to that range.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Scene.System<AudioSystem>().VolumeChanged(this);
        }
    }

    /// <summary>True from Play until the clip has played through (always, while looping), or Stop.</summary>
    public bool IsPlaying => Playing;

    internal bool Playing { get; set; }

    internal double StartedAt { get; set; }

    internal double DelayedStartAt { get; set; } = double.NaN;

    internal int Voice { get; set; } = -1;

    public void Play() => Scene.System<AudioSystem>().Play(this);

    /// <summary>Starts playing after a delay in seconds of game time (replacing any earlier schedule).</summary>
    public void PlayDelayed(float delay) => Scene.System<AudioSystem>().PlayDelayed(this, delay);

    public void Stop() => Scene.System<AudioSystem>().Stop(this);

    protected internal override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnDestroy() => Scene.System<AudioSystem>().Stop(this);
}
