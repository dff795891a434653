/*
 * Checks how the user's preferred languages are read on each desktop system and which shipped
 * language they lead to. Two nested classes answer in place of the Windows and macOS calls and
 * record buffer sizes and released handles, so the tests can check the calls as well as the
 * result. The readers return tags in order of preference; Languages.Shipped.Pick then chooses one,
 * English when the list is empty.
 */
using TinyGarage.Desktop;
using TinyGarage.Platform.Texts;

namespace TinyGarage.WindowTests;

/// <summary>
/// The user's languages as Windows and macOS give them, read through stand-ins for their system calls, and as the
/// environment gives them elsewhere.
/// </summary>
public class SystemLanguagesTests
{
    /// <summary>GetUserPreferredUILanguages as Windows answers it: the size first, then the NUL-separated list.</summary>
    private sealed class WindowsAnswer(string? list) : IWindowsLanguageCall
    {
        /// <summary>
        /// One entry per call, so it shows both how many calls were made and in what order.
        /// </summary>
        public List<int> BufferSizes { get; } = new();

        public bool GetUserPreferredUILanguages(uint flags, out uint count, Span<char> buffer, ref uint length)
        {
            Assert.Equal(WindowsLanguages.MuiLanguageName, flags);
            BufferSizes.Add(buffer.Length);
            count = 0;
            if (list is null)
                return false;
            // The closing NUL ends the list itself: the 15 characters of "eo\0de-AT\0en-US\0"
            // become 16.
            string all = list + "\0";
            if (buffer.IsEmpty)
            {
                length = (uint)all.Length;
                return true;
            }
            // A buffer that is too short fails outright, so a reader must use the size it was
            // given.
            if (buffer.Length < all.Length)
                return false;
            all.AsSpan().CopyTo(buffer);
            count = (uint)list.Split('\0', StringSplitOptions.RemoveEmptyEntries).Length;
            length = (uint)all.Length;
            return true;
        }
    }

    [Fact]
    public void Windows_gives_the_preferred_display_languages_in_order_asked_for_their_size_first()
    {
        var windows = new WindowsAnswer("eo\0de-AT\0en-US\0");

        var languages = WindowsLanguages.Read(windows);

        Assert.Equal(["eo", "de-AT", "en-US"], languages);
        Assert.Equal([0, 16], windows.BufferSizes);
        // Esperanto comes first but is passed over, and de-AT is met by plain de before en-US is
        // considered.
        Assert.Equal("de", Languages.Shipped.Pick(languages).Tag);
    }

    /// <summary>
    /// Null makes the call itself fail; the empty string makes it succeed with a list of one NUL.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Windows_refusing_or_naming_none_leaves_English(string? list)
    {
        var languages = WindowsLanguages.Read(new WindowsAnswer(list));

        Assert.Empty(languages);
        Assert.Equal("en", Languages.Shipped.Pick(languages).Tag);
    }

    /// <summary>CoreFoundation as macOS answers: handles to an array of strings, and which of them were released.</summary>
    private sealed class MacAnswer(params string[]? languages) : ICoreFoundationCalls
    {
        /// <summary>
        /// String number i has handle 0x2000 + i. The array's handle lies below that range, so
        /// using it as a string gives a negative index and throws.
        /// </summary>
        private const long ArrayHandle = 0x1000, StringHandles = 0x2000;

        public List<IntPtr> Released { get; } = new();

        public IntPtr CopyPreferredLanguages() => languages is null ? IntPtr.Zero : (IntPtr)ArrayHandle;

        public long ArrayCount(IntPtr array)
        {
            Assert.Equal(ArrayHandle, (long)array);
            return languages!.Length;
        }

        public IntPtr ArrayValue(IntPtr array, long index) => (IntPtr)(StringHandles + index);

        public long StringLength(IntPtr text) => Text(text).Length;

        public void StringCharacters(IntPtr text, Span<char> into)
        {
            // The buffer must be exactly as long as StringLength said.
            Assert.Equal(Text(text).Length, into.Length);
            Text(text).AsSpan().CopyTo(into);
        }

        public void Release(IntPtr thing) => Released.Add(thing);

        private string Text(IntPtr handle) => languages![(int)((long)handle - StringHandles)];
    }

    [Fact]
    public void MacOS_gives_the_preferred_languages_in_order_and_the_copied_list_is_released_once()
    {
        // The empty last entry must be dropped from the result.
        var mac = new MacAnswer("ja-JP", "pt-BR", "en-GB", "");

        var languages = MacLanguages.Read(mac);

        Assert.Equal(["ja-JP", "pt-BR", "en-GB"], languages);
        // Just the copied array is released; strings fetched from it still belong to it.
        Assert.Equal([(IntPtr)0x1000], mac.Released);
        Assert.Equal("pt-BR", Languages.Shipped.Pick(languages).Tag);
        Assert.Equal("zh-Hans-CN", LanguageTags.Normalize(MacLanguages.Read(new MacAnswer("zh-Hans-CN"))[0]));
    }

    [Fact]
    public void MacOS_without_a_list_leaves_English()
    {
        // A bare null is passed as the params array itself, so CopyPreferredLanguages returns a
        // zero handle and there is nothing to release.
        var mac = new MacAnswer(null);

        Assert.Empty(MacLanguages.Read(mac));
        Assert.Empty(mac.Released);
    }

    [Theory]
    [InlineData(DesktopSystem.Linux)]
    [InlineData(DesktopSystem.FreeBsd)]
    public void Elsewhere_the_environment_names_them_as_gettext_reads_it(DesktopSystem system)
    {
        var environment = new Dictionary<string, string> { ["LANGUAGE"] = "pt_BR:pt", ["LANG"] = "de_DE.UTF-8" };

        // LANGUAGE is split at its colons and comes before LANG, with the spellings left as they
        // are.
        var languages = SystemLanguages.Read(system, n => environment.GetValueOrDefault(n));

        Assert.Equal(["pt_BR", "pt", "de_DE.UTF-8"], languages);
    }
}
