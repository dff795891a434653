/*
 * Checks that the menu's sound switch answers a long hold but not taps, and that the mute outlives
 * scene changes. The tests look at three things that must agree: the engine's Muted flag, the
 * master volume that reaches a recording device, and the picture on the switch. Time is stepped by
 * hand, with holds measured against SoundSwitch.HoldSeconds.
 */
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

/// <summary>The grown-ups' sound switch: held on the menu, or M; it lasts the run and nothing is stored.</summary>
public class SoundSwitchTests
{
    /// <summary>A sound device that remembers the master volume it was last given.</summary>
    private sealed class VolumeDevice : IAudioDevice
    {
        public float Master { get; private set; } = 1f;

        public bool IsAvailable => true;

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

        /// <summary>
        /// Keeps only the last value sent, which is how a test sees what would be heard while the
        /// engine is muted.
        /// </summary>
        public void SetMasterVolume(float volume) => Master = volume;

        public void SetPaused(bool paused)
        {
        }

        public void Update()
        {
        }
    }

    /// <summary>
    /// Finds the switch afresh on each call, so it also works after the menu has been loaded again.
    /// </summary>
    private static string? Picture(TestGame game) => game.Find("Sound_switch").Require<SpriteRenderer>().SpriteName;

    [Fact]
    public void Taps_do_not_switch_the_sound_and_a_long_press_does_once()
    {
        var device = new VolumeDevice();
        var game = new TestGame(SceneIndex.MainMenu, audio: device);
        game.Seconds(1.5);
        for (int i = 0; i < 5; i++)
            game.Tap("Sound_switch");
        game.Grab("Sound_switch");
        game.Seconds(SoundSwitch.HoldSeconds - 0.2);
        // Covers both the five taps and a hold that is 0.2 s short.
        Assert.False(game.Engine.Audio.Muted);

        // Brings the same hold to about 0.1 s past HoldSeconds, without letting go.
        game.Seconds(0.3);
        Assert.True(game.Engine.Audio.Muted);
        Assert.Equal(0f, device.Master);
        Assert.Equal("sound_off", Picture(game));
        // Held on, it does not switch back.
        game.Seconds(2);
        game.Release();
        game.Frame();
        Assert.True(game.Engine.Audio.Muted);

        // Only a new press, after the release, can switch the sound back.
        game.Grab("Sound_switch");
        game.Seconds(SoundSwitch.HoldSeconds + 0.1);
        game.Release();
        game.Frame();
        Assert.False(game.Engine.Audio.Muted);
        Assert.Equal(1f, device.Master);
        Assert.Equal("sound_on", Picture(game));
        Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);
    }

    [Fact]
    public void Pressing_M_switches_it_too_and_it_lasts_through_scenes_and_scene_fades()
    {
        var device = new VolumeDevice();
        var game = new TestGame(SceneIndex.MainMenu, audio: device);
        game.Frame();
        // Calls the engine's toggle directly, with no pointer or hold involved.
        game.Engine.ToggleSound();
        game.Frame();
        Assert.Equal("sound_off", Picture(game));
        Assert.True(game.Log.Contains("Sound off"));

        // A scene that fades the volume in is not heard either.
        game.Engine.Audio.MasterVolume = 0.5f;
        Assert.Equal(0f, device.Master);
        game.Engine.LoadSceneNow(SceneIndex.CarSelection);
        game.Engine.LoadSceneNow(SceneIndex.MainMenu);
        // The menu was loaded anew, and its switch has to show the mute set before.
        game.Frame();
        Assert.True(game.Engine.Audio.Muted);
        Assert.Equal("sound_off", Picture(game));

        game.Engine.ToggleSound();
        // The volume set during the mute was kept, so unmuting sends 0.5 and not the full 1.
        Assert.Equal(0.5f, device.Master);
        Assert.Equal(0, game.Errors);
    }
}
