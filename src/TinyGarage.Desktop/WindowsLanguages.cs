using System.Runtime.InteropServices;

namespace TinyGarage.Desktop;

/// <summary>The call Windows answers the user's display languages with, in front of the reader so tests can stand in for it.</summary>
internal interface IWindowsLanguageCall
{
    /// <summary>
    /// GetUserPreferredUILanguages: with an empty buffer it says in <paramref name="length"/> how many characters
    /// the list needs; with one that large it writes the names there, each ended by a NUL, the list by one more.
    /// </summary>
    bool GetUserPreferredUILanguages(uint flags, out uint count, Span<char> buffer, ref uint length);
}

/// <summary>
/// The user's preferred display languages on Windows, most wanted first ("de-DE", "en-US"), as the Settings app's
/// language list orders them.
/// </summary>
internal static partial class WindowsLanguages
{
    /// <summary>Names, not numeric identifiers.</summary>
    internal const uint MuiLanguageName = 0x8;

    public static IReadOnlyList<string> Read() => Read(new Kernel32());

    public static IReadOnlyList<string> Read(IWindowsLanguageCall call)
    {
        uint length = 0;
        if (!call.GetUserPreferredUILanguages(MuiLanguageName, out _, Span<char>.Empty, ref length) || length == 0 || length > 1 << 16)
            return [];
        var buffer = new char[length];
        if (!call.GetUserPreferredUILanguages(MuiLanguageName, out _, buffer, ref length))
            return [];
        int used = (int)Math.Min(length, (uint)buffer.Length);
        return new string(buffer, 0, used).Split('\0', StringSplitOptions.RemoveEmptyEntries);
    }

    private sealed unsafe partial class Kernel32 : IWindowsLanguageCall
    {
        public bool GetUserPreferredUILanguages(uint flags, out uint count, Span<char> buffer, ref uint length)
        {
            fixed (char* at = buffer)
            fixed (uint* size = &length)
            {
                uint languages;
                int ok = GetUserPreferredUILanguagesW(flags, &languages, buffer.IsEmpty ? null : at, size);
                count = languages;
                return ok != 0;
            }
        }

        [LibraryImport("kernel32.dll", EntryPoint = "GetUserPreferredUILanguages")]
        private static partial int GetUserPreferredUILanguagesW(uint flags, uint* count, char* buffer, uint* length);
    }
}
