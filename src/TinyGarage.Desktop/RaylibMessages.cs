using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TinyGarage.Desktop;

/// <summary>
/// raylib's own messages, written as raylib writes them ("WARNING: ..." on standard output), with one difference:
/// when raylib cannot make the window it goes on regardless, asking the window it does not have where it is or
/// setting up drawing on a graphics device it does not have, which ends the process with a segmentation fault (a
/// display named but not reachable, a graphics driver without OpenGL 3.3). Heard while the window opens, the
/// lines that tell of it end the start here instead, through the handler the host gives, with the game's one
/// message about it: raylib's own, and before them GLFW's errors about the window or its context (raylib passes
/// them on as "GLFW: Error: CODE Description: ..."; a context of a version the driver lacks is the one raylib
/// does not survive long enough to report itself).
/// </summary>
internal static unsafe class RaylibMessages
{
    /// <summary>What raylib says, word for word, when the window or its drawing context could not be made.</summary>
    private static readonly string[] WindowFailures =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
    ];

    /// <summary>
    /// GLFW's error codes that mean the window or its drawing context was not made: not initialised, no such
    /// graphics interface, no such version of it (OpenGL 3.3), a failure of the window system, no pixel format,
    /// no context, no window system at all. The others (a bad argument, a feature or cursor the system lacks) are
    /// raylib asking for what this system does not do, and the window is there all the same.
    /// </summary>
    private static readonly int[] WindowErrorCodes = [0x10001, 0x10006, 0x10007, 0x10008, 0x10009, 0x1000A, 0x1000E];

    private const string GlfwErrorPrefix = "GLFW: Error: ";

    private static Action? _windowFailed;
    private static int _installed;

    [ThreadStatic]
    private static bool _quiet;

    /// <summary>Whether raylib said this when its window could not be made.</summary>
    public static bool IsWindowFailure(string message) =>
        Array.IndexOf(WindowFailures, message) >= 0 || (GlfwErrorCode(message) is { } code && Array.IndexOf(WindowErrorCodes, code) >= 0);

    /// <summary>The code of a GLFW error as raylib passes it on, or null for any other message.</summary>
    internal static int? GlfwErrorCode(string message)
    {
        if (!message.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal))
            return null;
        var rest = message.AsSpan(GlfwErrorPrefix.Length);
        int end = rest.IndexOf(' ');
        return int.TryParse(end < 0 ? rest : rest[..end], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code) ? code : null;
    }

    /// <summary>
    /// Opens raylib's window with <paramref name="failed"/> called if raylib says the window could not be made;
    /// the handler must not return (raylib would go on into the crash), so it ends the process.
    /// </summary>
    public static void OpenWindow(int width, int height, string title, Action failed)
    {
        Install();
        Volatile.Write(ref _windowFailed, failed);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Volatile.Write(ref _windowFailed, null);
        }
    }

    /// <summary>Routes raylib's messages through here from now on (once per process; raylib keeps one callback).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
            Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Until disposed, drops what raylib says on this thread short of an error: for a step whose failure is
    /// normal and said by the game in its own words (no sound card). Other threads, the window's among them, are
    /// heard as before; raylib's own level is one setting for every thread, so it is not the means.
    /// </summary>
    public static Quieted Quiet()
    {
        Install();
        _quiet = true;
        return default;
    }

    public readonly struct Quieted : IDisposable
    {
        public void Dispose() => _quiet = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may leave a callback from native code: a message that cannot be written is dropped.
        if (_quiet && level < (int)TraceLogLevel.Error)
            return;
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            Console.Out.WriteLine($"{Prefix((TraceLogLevel)level)}{message}");
            if (IsWindowFailure(message) && Volatile.Read(ref _windowFailed) is { } failed)
                failed();
            // raylib itself ends the process after a fatal message when it writes them.
            if ((TraceLogLevel)level == TraceLogLevel.Fatal)
                Environment.Exit(1);
        }
        catch (Exception)
        {
        }
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
