using System.Runtime.InteropServices;

namespace TinyGarage.Desktop;

/// <summary>
/// ALSA prints a screenful of "cannot find card" lines to stderr when the machine has no sound card, before raylib
/// reports the one warning that matters. A do-nothing error handler keeps the console to that one line.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private static bool _silenced;

    public static void Silence()
    {
        // ALSA is Linux's sound system; elsewhere there is nothing to silence.
        if (_silenced || !OperatingSystem.IsLinux())
            return;
        _silenced = true;
        try
        {
            // ALSA declares the handler variadic; one that takes the fixed arguments and ignores the rest is safe on
            // the Linux calling conventions, where the caller cleans up.
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: raylib's audio finds no device either and says so itself.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
