using System.Runtime.InteropServices;

namespace TinyGarage.WindowTests.Support;

/// <summary>
/// Points ALSA at a device that accepts sound and plays nothing, so the real audio path runs without a sound card.
/// ALSA reads the variable through the C library, which .NET's own environment copy does not reach.
/// </summary>
internal static class NullAudioConfig
{
    private static string? _path;

    public static void Apply()
    {
        if (_path is not null)
            return;
        _path = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        if (string.IsNullOrEmpty(_path) || !File.Exists(_path))
        {
            _path = Path.Combine(Path.GetTempPath(), "tinygarage-null-alsa.conf");
            File.WriteAllText(_path, "pcm.!default { type null }\n");
        }
        setenv("ALSA_CONFIG_PATH", _path, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
