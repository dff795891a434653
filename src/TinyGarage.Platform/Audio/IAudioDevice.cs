namespace TinyGarage.Platform.Audio;

/// <summary>
/// A sound output. The engine keeps every playing state itself (by clip length and time), so a device
/// only mirrors it; a silent device is a valid device.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no sound card could be opened; the game then runs silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Loads a clip from a WAV file once; later calls with the same clip do nothing.</summary>
    void Load(AudioClip clip);

    /// <summary>Starts a voice; returns a handle for the calls below, or -1 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void SetVolume(int voice, float volume);

    void Stop(int voice);

    void SetMasterVolume(float volume);

    /// <summary>Pauses or resumes every voice (window minimised, full-screen ad).</summary>
    void SetPaused(bool paused);

    /// <summary>Called once per frame (looping voices are restarted here).</summary>
    void Update();
}

/// <summary>No sound: every call is accepted and nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public void Load(AudioClip clip)
    {
    }

    public int Play(AudioClip clip, float volume, bool loop) => -1;

    public void SetVolume(int voice, float volume)
    {
    }

    public void Stop(int voice)
    {
    }

    public void SetMasterVolume(float volume)
    {
    }

    public void SetPaused(bool paused)
    {
    }

    public void Update()
    {
    }
}
