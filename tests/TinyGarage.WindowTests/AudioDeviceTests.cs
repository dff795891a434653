/*
 * Checks the raylib audio device through the voice numbers it hands out, its count of active
 * voices and what it logs. All but the last test run inside the shared session's WithoutWindow,
 * where each makes a fixture folder with one clip, finds the clip in it and opens a device of its
 * own. Play returns a voice number, or -1 when nothing plays, and SetVolume and Stop take that
 * number. The tests that wait for a voice to end call Update in a loop, as a game would each
 * frame, and watch the count.
 */
using TinyGarage.Desktop;
using TinyGarage.Platform.Logging;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests;

/// <summary>
/// The real raylib mixer on ALSA's null device (no sound card, no display needed). That device is not paced in
/// real time, so a clip may end sooner than its length; the checks wait for state, not for seconds.
/// </summary>
[Collection(RaylibCollection.Name)]
public class AudioDeviceTests
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test and passes the session in.
    /// </summary>
    private readonly RaylibSession _session;

    public AudioDeviceTests(RaylibSession session) => _session = session;

    [Fact]
    public void The_null_device_opens_and_one_clip_plays_as_several_voices_at_once()
    {
        _session.WithoutWindow(() =>
        {
            // Locals are disposed in reverse order, so the device closes before the folder holding
            // its clip goes.
            using var folder = new FixtureFolder().Sound("beep", 0.3f);
            var clip = folder.LoadSounds().Find("beep")!;
            using var device = new RaylibAudioDevice(new Log(new CapturingLogSink()));
            Assert.True(device.IsAvailable, "ALSA's null device should open (ALSA_CONFIG_PATH)");

            device.Load(clip);
            device.SetMasterVolume(0.8f);
            int first = device.Play(clip, 0.5f, loop: false);
            int second = device.Play(clip, 1.5f, loop: false);
            device.SetVolume(second, 0.2f);

            // A number from 0 up means a playing voice. The two must differ, or SetVolume and Stop
            // could not tell one voice of the clip from the other.
            Assert.True(first >= 0 && second >= 0 && first != second, $"voices {first} and {second}");
            Assert.Equal(2, device.ActiveVoices);
            device.Stop(first);
            // Stopping a voice that has already stopped must change nothing: a count lowered twice
            // would read 0 below, not 1.
            device.Stop(first);
            Assert.Equal(1, device.ActiveVoices);
            return 0;
        });
    }

    [Fact]
    public void A_looping_voice_is_restarted_while_a_one_shot_voice_ends()
    {
        _session.WithoutWindow(() =>
        {
            using var folder = new FixtureFolder().Sound("short", 0.05f);
            var clip = folder.LoadSounds().Find("short")!;
            using var device = new RaylibAudioDevice(new Log(new CapturingLogSink()));
            Assert.True(device.IsAvailable);

            int once = device.Play(clip, 1f, loop: false);
            int looping = device.Play(clip, 1f, loop: true);
            Assert.True(once >= 0 && looping >= 0);
            // The deadline bounds the wait. If the one-shot voice is never released, the loop
            // gives up after five seconds and the count below fails, instead of the run hanging.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (device.ActiveVoices > 1 && DateTime.UtcNow < deadline)
            {
                device.Update();
                Thread.Sleep(10);
            }

            Assert.Equal(1, device.ActiveVoices); // the one-shot voice was released when it ended
            // Thirty rounds of 5 ms make about 150 ms, three times the clip's 0.05 s, so a looping
            // voice that was not restarted would have time to end and bring the count to 0.
            for (int i = 0; i < 30; i++)
            {
                device.Update();
                Thread.Sleep(5);
            }
            Assert.Equal(1, device.ActiveVoices);
            device.Stop(looping);
            Assert.Equal(0, device.ActiveVoices);
            return 0;
        });
    }

    [Fact]
    public void Turning_volumes_and_keeping_a_looping_voice_going_allocate_nothing_with_or_without_a_device()
    {
        _session.WithoutWindow(() =>
        {
            using var folder = new FixtureFolder().Sound("hum", 0.2f);
            var clip = folder.LoadSounds().Find("hum")!;
            foreach (bool open in new[] { true, false })
            {
                using var device = new RaylibAudioDevice(new Log(new CapturingLogSink()), openDevice: open);
                Assert.Equal(open, device.IsAvailable);
                // With the device closed this is -1, so the calls below also cover a voice that
                // does not exist.
                int voice = device.Play(clip, 0.5f, loop: true);
                // Warmed with every call the measured frames make: a first call into raylib sets up its stub.
                for (int frame = 0; frame < 3; frame++)
                {
                    device.SetVolume(voice, 0.3f);
                    device.SetMasterVolume(1f);
                    device.Update();
                }

                // The counter covers the current thread alone, so what other threads allocate does
                // not disturb the result.
                long before = GC.GetAllocatedBytesForCurrentThread();
                // The volume climbs from 0 to 59/60, so each round sets a new value rather than
                // repeating one.
                for (int frame = 0; frame < 60; frame++)
                {
                    // What the fading and the sprinkler's hiss do every frame.
                    device.SetVolume(voice, frame / 60f);
                    device.SetMasterVolume(1f);
                    device.Update();
                }
                long spent = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(spent == 0, $"allocated {spent} bytes with the device {(open ? "open" : "closed")}");
            }
            return 0;
        });
    }

    [Fact]
    public void Paused_voices_are_kept_and_voices_started_while_paused_wait()
    {
        _session.WithoutWindow(() =>
        {
            using var folder = new FixtureFolder().Sound("short", 0.05f);
            var clip = folder.LoadSounds().Find("short")!;
            using var device = new RaylibAudioDevice(new Log(new CapturingLogSink()));
            Assert.True(device.IsAvailable);

            // One voice starts before the pause and one during it; neither may be released until
            // the pause ends.
            device.Play(clip, 1f, loop: false);
            device.SetPaused(true);
            device.Play(clip, 1f, loop: false);
            // About 200 ms, four times the clip's length: a voice that ignored the pause would
            // have time to end.
            for (int i = 0; i < 20; i++)
            {
                device.Update();
                Thread.Sleep(10);
            }
            Assert.Equal(2, device.ActiveVoices);

            device.SetPaused(false);
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (device.ActiveVoices > 0 && DateTime.UtcNow < deadline)
            {
                device.Update();
                Thread.Sleep(10);
            }
            Assert.Equal(0, device.ActiveVoices);
            return 0;
        });
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("garbage")]
    public void A_clip_raylib_cannot_load_stays_silent_and_is_reported_once(string damage)
    {
        _session.WithoutWindow(() =>
        {
            using var folder = new FixtureFolder().Sound("broken", 0.1f);
            // The clip is found while its file is still whole. The damage comes afterwards, so it
            // is the device's own loading that meets it.
            var clip = folder.LoadSounds().Find("broken")!;
            // The garbage is 300 bytes of i * 7 cut to a byte: i = 36 gives 252, i = 37 gives 259
            // - 256 = 3.
            if (damage == "deleted")
                File.Delete(clip.Path);
            else
                File.WriteAllBytes(clip.Path, Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray());
            var sink = new CapturingLogSink();
            using var device = new RaylibAudioDevice(new Log(sink));

            // Loading, two plays and an update all touch the same bad clip, yet just one warning
            // may name it.
            device.Load(clip);
            int voice = device.Play(clip, 1f, loop: true);
            device.Play(clip, 1f, loop: false);
            device.Update();

            Assert.Equal(-1, voice);
            Assert.Equal(0, device.ActiveVoices);
            Assert.Single(sink.Messages(LogLevel.Warning), m => m.Contains("broken"));
            return 0;
        });
    }

    [Fact]
    public void Without_a_device_everything_is_accepted_and_nothing_plays()
    {
        using var folder = new FixtureFolder().Sound("beep", 0.1f);
        var clip = folder.LoadSounds().Find("beep")!;
        using var device = new RaylibAudioDevice(new Log(new CapturingLogSink()), openDevice: false);

        device.Load(clip);
        device.SetMasterVolume(0.5f);
        device.SetPaused(true);
        device.SetPaused(false);
        device.Update();

        Assert.False(device.IsAvailable);
        Assert.Equal(-1, device.Play(clip, 1f, loop: true));
        // Play has just returned -1, so a caller may pass its result on without checking it first.
        device.SetVolume(-1, 1f);
        device.Stop(-1);
        Assert.Equal(0, device.ActiveVoices);
    }
}
