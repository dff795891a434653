/*
 * Checks which raylib messages reach the console and which count as a window that could not be
 * made. The first test redirects the console into a string, lets two threads log in an order fixed
 * by a two-party barrier, and compares the lines written. The second hands single messages to the
 * classifier and needs neither console nor threads.
 */
using Raylib_cs;
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests;

/// <summary>raylib's messages as the game passes them on.</summary>
public class RaylibMessagesTests
{
    [Fact]
    public void A_thread_quieted_for_the_sound_card_search_does_not_silence_the_window_s_thread()
    {
        // The sound device opens on a worker while the window opens: a warning about the window said meanwhile
        // (the one that says it could not be made) must still be heard.
        RaylibMessages.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var written = new StringWriter();
        var before = Console.Out;
        // Two threads may write here and StringWriter has no locking of its own, hence the
        // synchronized wrapper.
        Console.SetOut(TextWriter.Synchronized(written));
        try
        {
            var token = TestContext.Current.CancellationToken;
            using var quieting = new Barrier(2);
            var sound = new Thread(() =>
            {
                using (RaylibMessages.Quiet())
                {
                    // First meeting: the window's thread speaks only once the quiet scope is open
                    // on this one.
                    quieting.SignalAndWait(token);
                    Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: no sound card, said on the sound thread");
                    // Second meeting: the scope stays open until the window's warning is written,
                    // which also puts that line ahead of the error below.
                    quieting.SignalAndWait(token);
                    Raylib.TraceLog(TraceLogLevel.Error, "AUDIO: an error, said on the sound thread");
                }
                Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: after the search");
            });
            sound.Start();
            quieting.SignalAndWait(token);
            Raylib.TraceLog(TraceLogLevel.Warning, "GLFW: said on the window's thread meanwhile");
            quieting.SignalAndWait(token);
            // Without the join, the last warning could miss the redirected console or the
            // comparison.
            sound.Join();
        }
        finally
        {
            Console.SetOut(before);
        }

        var lines = written.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Four warnings and errors are said but three expected: the warning inside the quiet scope
        // is dropped, the error there is not, and warnings return once the scope is disposed.
        Assert.Equal(
            ["WARNING: GLFW: said on the window's thread meanwhile", "ERROR: AUDIO: an error, said on the sound thread", "WARNING: AUDIO: after the search"],
            lines);
    }

    /// <summary>
    /// Prefix and code decide together: 65543 counts after "GLFW: Error: " even without a
    /// description, but not after "TEXTURE: " or written as x65543, while 65548 and 65540 do not
    /// count.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("PLATFORM: Failed to initialize graphics device", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :9", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65543 Description: WGL: Driver does not support OpenGL version 3.3", true)]
    [InlineData("GLFW: Error: 65545 Description: NSGL: Failed to find a suitable pixel format", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: No GLXFBConfigs returned", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to create window", true)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", false)]
    [InlineData("GLFW: Error: 65540 Description: Invalid window attribute 0x0002000D", false)]
    [InlineData("GLFW: Error: 65543", true)]
    [InlineData("GLFW: Error: x65543 Description: not a code", false)]
    [InlineData("AUDIO: Failed to initialize playback device", false)]
    [InlineData("TEXTURE: Error: 65543 Description: said by another module", false)]
    public void Raylib_s_lines_and_GLFW_s_errors_about_a_window_or_context_not_made_end_the_start_and_no_others(string message, bool ends) =>
        Assert.Equal(ends, RaylibMessages.IsWindowFailure(message));
}
