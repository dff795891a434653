using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Audio;

/// <summary>Keeps the playing state of every audio source and mirrors it to the sound device.</summary>
public sealed class AudioSystem : IComponentSystem
{
    private readonly Timing.FrameClock _clock;
    private readonly IAudioDevice _device;
    private readonly List<AudioSource> _sources = new();
    private readonly HashSet<AudioClip> _loaded = new();
    private float _masterVolume = 1f;
    private bool _muted;

    internal AudioSystem(Timing.FrameClock clock, IAudioDevice device)
    {
        _clock = clock;
        _device = device;
    }

    /// <summary>The volume of all sound, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _masterVolume)
                return;
            _masterVolume = v;
            _device.SetMasterVolume(_muted ? 0f : v);
        }
    }

    /// <summary>
    /// The grown-ups' sound switch: while set, nothing is heard, whatever the master volume (which scenes fade).
    /// Kept by the engine for the run only.
    /// </summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (value == _muted)
                return;
            _muted = value;
            _device.SetMasterVolume(value ? 0f : _masterVolume);
        }
    }

    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sources)
            {
                if (s.Playing)
                    n++;
            }
            return n;
        }
    }

    /// <summary>How many one-shot clips were started (for tests of splash sounds and taps).</summary>
    public int OneShotCount { get; private set; }

    public AudioClip? LastOneShot { get; private set; }

    public Vector3 LastOneShotPosition { get; private set; }

    bool IComponentSystem.Keeps(Type type) => typeof(AudioSource).IsAssignableFrom(type);

    void IComponentSystem.Attach(Component component) => _sources.Add((AudioSource)component);

    void IComponentSystem.Detach(Component component) => _sources.Remove((AudioSource)component);

    internal void Play(AudioSource s)
    {
        s.DelayedStartAt = double.NaN;
        StopVoice(s);
        if (s.Clip is null)
            return;
        s.Playing = true;
        s.StartedAt = _clock.Time;
        Ensure(s.Clip);
        s.Voice = _device.Play(s.Clip, s.Volume, s.Loop);
    }

    internal void PlayDelayed(AudioSource s, float delay)
    {
        s.DelayedStartAt = _clock.Time + Math.Max(0, delay);
    }

    internal void Stop(AudioSource s)
    {
        s.DelayedStartAt = double.NaN;
        s.Playing = false;
        StopVoice(s);
    }

    internal void VolumeChanged(AudioSource s)
    {
        if (s.Voice >= 0)
            _device.SetVolume(s.Voice, s.Volume);
    }

    /// <summary>Plays a clip once at a world point (a 2D game hears it the same everywhere).</summary>
    public void PlayOneShot(AudioClip clip, float volume, Vector3 position = default)
    {
        OneShotCount++;
        LastOneShot = clip;
        LastOneShotPosition = position;
        Ensure(clip);
        _device.Play(clip, Math.Clamp(volume, 0f, 1f), loop: false);
    }

    internal void Step(in Timing.FrameTime time)
    {
        double now = time.Time;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!double.IsNaN(s.DelayedStartAt) && now >= s.DelayedStartAt - Timing.FrameClock.Epsilon)
                Play(s);
            if (s.Playing && !s.Loop && s.Clip is not null && now - s.StartedAt >= s.Clip.Length)
            {
                s.Playing = false;
                StopVoice(s);
            }
        }
        _device.Update();
    }

    private void StopVoice(AudioSource s)
    {
        if (s.Voice >= 0)
        {
            _device.Stop(s.Voice);
            s.Voice = -1;
        }
    }

    private void Ensure(AudioClip clip)
    {
        if (_loaded.Add(clip))
            _device.Load(clip);
    }
}
