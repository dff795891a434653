using System.Runtime.InteropServices;

namespace TinyGarage.Desktop;

/// <summary>The CoreFoundation calls the user's languages are read with on macOS, in front of the reader so tests can stand in for them.</summary>
internal interface ICoreFoundationCalls
{
    /// <summary>CFLocaleCopyPreferredLanguages: an array of strings the caller releases, or zero.</summary>
    IntPtr CopyPreferredLanguages();

    long ArrayCount(IntPtr array);

    IntPtr ArrayValue(IntPtr array, long index);

    long StringLength(IntPtr text);

    /// <summary>CFStringGetCharacters over the whole string, into a buffer of its length.</summary>
    void StringCharacters(IntPtr text, Span<char> into);

    void Release(IntPtr thing);
}

/// <summary>
/// The user's preferred languages on macOS, most wanted first ("de-DE", "pt-BR", "zh-Hans-CN"), as System Settings'
/// Language &amp; Region list orders them.
/// </summary>
internal static partial class MacLanguages
{
    public static IReadOnlyList<string> Read() => Read(new CoreFoundation());

    public static IReadOnlyList<string> Read(ICoreFoundationCalls calls)
    {
        IntPtr array = calls.CopyPreferredLanguages();
        if (array == IntPtr.Zero)
            return [];
        try
        {
            long count = calls.ArrayCount(array);
            var names = new List<string>();
            for (long i = 0; i < count && i < 64; i++)
            {
                IntPtr text = calls.ArrayValue(array, i);
                long length = text == IntPtr.Zero ? 0 : calls.StringLength(text);
                if (length is <= 0 or > 256)
                    continue;
                var chars = new char[length];
                calls.StringCharacters(text, chars);
                names.Add(new string(chars));
            }
            return names;
        }
        finally
        {
            // The array came from a Copy call, so it is ours to release; its strings belong to it.
            calls.Release(array);
        }
    }

    private sealed unsafe partial class CoreFoundation : ICoreFoundationCalls
    {
        private const string Library = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

        public IntPtr CopyPreferredLanguages() => CFLocaleCopyPreferredLanguages();

        public long ArrayCount(IntPtr array) => (long)CFArrayGetCount(array);

        public IntPtr ArrayValue(IntPtr array, long index) => CFArrayGetValueAtIndex(array, (nint)index);

        public long StringLength(IntPtr text) => (long)CFStringGetLength(text);

        public void StringCharacters(IntPtr text, Span<char> into)
        {
            fixed (char* at = into)
                CFStringGetCharacters(text, new Range(0, into.Length), at);
        }

        public void Release(IntPtr thing) => CFRelease(thing);

        [StructLayout(LayoutKind.Sequential)]
        private readonly struct Range(nint location, nint length)
        {
            public readonly nint Location = location;
            public readonly nint Length = length;
        }

        [LibraryImport(Library)]
        private static partial IntPtr CFLocaleCopyPreferredLanguages();

        [LibraryImport(Library)]
        private static partial nint CFArrayGetCount(IntPtr array);

        [LibraryImport(Library)]
        private static partial IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

        [LibraryImport(Library)]
        private static partial nint CFStringGetLength(IntPtr text);

        [LibraryImport(Library)]
        private static partial void CFStringGetCharacters(IntPtr text, Range range, char* buffer);

        [LibraryImport(Library)]
        private static partial void CFRelease(IntPtr thing);
    }
}
