using Raylib_cs;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Desktop;

/// <summary>
/// Sound through raylib's mixer. Each clip is loaded once; every voice is its own alias of the clip so one sound
/// can play several times at once. When no device opens, everything is silently accepted. No raylib failure is
/// allowed to reach the game: a broken file or device costs sound, never the session.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly HashSet<AudioClip> _failed = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice = 1;
    private bool _paused;
    private bool _opened;

    public RaylibAudioDevice(Log log)
        : this(log, openDevice: true)
    {
    }

    /// <summary>With openDevice false the device stays closed, as on a machine without a sound card.</summary>
    internal RaylibAudioDevice(Log log, bool openDevice)
    {
        _log = log;
        if (!openDevice)
            return;
        try
        {
            AlsaMessages.Silence();
            // A machine without a sound card is normal here; the host says so in one line of its own.
            using (RaylibMessages.Quiet())
                Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
            // Closing a device that never opened makes raylib print a warning of its own, a second line about
            // the missing sound card; only an opened one is closed.
            _opened = IsAvailable;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _log.Warning($"raylib audio could not be loaded: {e.Message}");
        }
    }

    public bool IsAvailable { get; private set; }

    /// <summary>Voices currently held (playing, paused, or looping between restarts).</summary>
    public int ActiveVoices => _voices.Count;

    public bool IsPaused => _paused;

    /// <summary>Voices the mixer is playing now, as it says itself (none while paused).</summary>
    public int PlayingVoices
    {
        get
        {
            if (!IsAvailable)
                return 0;
            int playing = 0;
            foreach (var v in _voices.Values)
            {
                if (Raylib.IsSoundPlaying(v.Alias))
                    playing++;
            }
            return playing;
        }
    }

    public void Load(AudioClip clip) => TryGetSound(clip, out _);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || !TryGetSound(clip, out var sound))
            return -1;
        try
        {
            var alias = Raylib.LoadSoundAlias(sound);
            if (!Raylib.IsSoundValid(alias))
                return -1;
            Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(alias);
            if (_paused)
                Raylib.PauseSound(alias);
            int id = _nextVoice++;
            _voices.Add(id, new Voice(clip, alias, loop));
            return id;
        }
        catch (Exception e)
        {
            Disable(e);
            return -1;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        try
        {
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        }
        catch (Exception e)
        {
            Disable(e);
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v))
            return;
        try
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        catch (Exception e)
        {
            Disable(e);
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (!IsAvailable)
            return;
        try
        {
            Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
        }
        catch (Exception e)
        {
            Disable(e);
        }
    }

    public void SetPaused(bool paused)
    {
        if (paused == _paused)
            return;
        _paused = paused;
        if (!IsAvailable)
            return;
        try
        {
            foreach (var v in _voices.Values)
            {
                if (paused)
                    Raylib.PauseSound(v.Alias);
                else
                    Raylib.ResumeSound(v.Alias);
            }
        }
        catch (Exception e)
        {
            Disable(e);
        }
    }

    public void Update()
    {
        if (!IsAvailable || _paused || _voices.Count == 0)
            return;
        try
        {
            _finished.Clear();
            foreach (var (id, v) in _voices)
            {
                if (Raylib.IsSoundPlaying(v.Alias))
                    continue;
                if (v.Loop)
                    Raylib.PlaySound(v.Alias);
                else
                    _finished.Add(id);
            }
            foreach (int id in _finished)
            {
                if (_voices.Remove(id, out var v))
                    Raylib.UnloadSoundAlias(v.Alias);
            }
        }
        catch (Exception e)
        {
            Disable(e);
        }
    }

    public void Dispose()
    {
        if (IsAvailable)
        {
            try
            {
                foreach (var v in _voices.Values)
                {
                    Raylib.StopSound(v.Alias);
                    Raylib.UnloadSoundAlias(v.Alias);
                }
                foreach (var s in _sounds.Values)
                    Raylib.UnloadSound(s);
            }
            catch (Exception e)
            {
                Disable(e);
            }
        }
        _voices.Clear();
        _sounds.Clear();
        IsAvailable = false;
        if (_opened)
        {
            _opened = false;
            try
            {
                Raylib.CloseAudioDevice();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Never opened in the first place.
            }
        }
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound))
            return true;
        if (!IsAvailable || _failed.Contains(clip))
            return false;
        try
        {
            // The file is read through the content gate and checked again, and raylib is given its format and
            // samples alone: never the file itself, which could hold (or have grown) more than the check passed.
            byte[] file = WavInfo.ReadForPlaying(clip.Path, clip.Display.Length > 0 ? clip.Display : clip.Path);
            var wave = Raylib.LoadWaveFromMemory(".wav", file);
            try
            {
                sound = Raylib.IsWaveValid(wave) ? Raylib.LoadSoundFromWave(wave) : default;
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }
            if (Raylib.IsSoundValid(sound))
            {
                _sounds.Add(clip, sound);
                return true;
            }
            _failed.Add(clip);
            _log.Warning($"Sound {clip.Name} ({clip.Path}) could not be loaded; it stays silent.");
            return false;
        }
        catch (Exception e)
        {
            _failed.Add(clip);
            _log.Warning($"Sound {clip.Name} could not be loaded: {e.Message}");
            return false;
        }
    }

    /// <summary>After an unexpected failure of the native mixer the rest of the session is silent rather than crashing.</summary>
    private void Disable(Exception e)
    {
        if (!IsAvailable)
            return;
        IsAvailable = false;
        _log.Error($"Sound stopped after a raylib audio failure: {e.Message}");
    }

    private readonly record struct Voice(AudioClip Clip, Sound Alias, bool Loop);
}
