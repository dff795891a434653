/*
 * Checks how a web address leaves the game for the system's browser: which addresses are let
 * through, how the start info is built for each system, and what is logged. Most launch tests hand
 * the service a delegate in place of the real process start, so they can inspect the start info
 * while no browser opens. BrowserStartInfo is also called directly, which lets one machine check
 * the rules of the other systems.
 */
using System.ComponentModel;
using System.Diagnostics;
using TinyGarage.Desktop;
using TinyGarage.Platform.Logging;

namespace TinyGarage.WindowTests;

public class DesktopHostServicesTests
{
    /// <summary>
    /// Uri lower-cases the scheme while parsing, so the upper-case row has to pass like the others.
    /// The mailto and xdg-open rows show that being absolute is not enough.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/", true)]
    [InlineData("http://example.com/page?q=1", true)]
    [InlineData("HTTPS://EXAMPLE.COM/Path", true)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("xdg-open://x", false)]
    public void Only_absolute_http_and_https_addresses_are_browsable(string address, bool browsable)
    {
        Assert.Equal(browsable, DesktopHostServices.IsBrowsable(new Uri(address)));
    }

    [Fact]
    public void A_relative_address_is_not_browsable()
    {
        // Reading Scheme on a relative Uri throws InvalidOperationException, so the check has to
        // rule out relative addresses before it looks at the scheme.
        Assert.False(DesktopHostServices.IsBrowsable(new Uri("/games/more", UriKind.Relative)));
    }

    [Theory]
    [InlineData("https://example.com/a b;rm -rf ~ && echo $HOME")]
    [InlineData("https://example.com/\"quoted\" 'single' `tick`")]
    [InlineData("http://example.com/--help")]
    public void The_address_reaches_xdg_open_as_one_argument_without_a_shell(string address)
    {
        var started = new List<ProcessStartInfo>();
        // The delegate keeps the start info and returns null, which is also what Process.Start
        // returns when no new process was started. LaunchBrowser has to cope with that null.
        var services = new DesktopHostServices(new Log(new CapturingLogSink()), info =>
        {
            started.Add(info);
            return null;
        });
        var uri = new Uri(address);

        services.LaunchBrowser(uri);

        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(string.Empty, info.Arguments);
        // ArgumentList passes its entry as a single argument, whatever it contains, while
        // Arguments is one string that gets split. The expected text is the escaped AbsoluteUri:
        // "a b;rm" arrives as "a%20b;rm", with the semicolon still in it.
        Assert.Equal(uri.AbsoluteUri, Assert.Single(info.ArgumentList));
        // An argument starting with http cannot be taken for an option, even when the path holds
        // "--help".
        Assert.StartsWith("http", info.ArgumentList[0]);
    }

    public static TheoryData<DesktopSystem, string> UnixOpeners => new()
    {
        { DesktopSystem.Linux, "xdg-open" },
        { DesktopSystem.FreeBsd, "xdg-open" },
        { DesktopSystem.MacOS, "open" },
    };

    [Theory]
    [MemberData(nameof(UnixOpeners))]
    public void Linux_BSD_and_macOS_start_their_own_opener_with_the_address_as_its_one_argument_and_no_shell(DesktopSystem system, string opener)
    {
        var uri = new Uri("https://example.com/a b;rm -rf ~ && echo $HOME");

        var info = DesktopHostServices.BrowserStartInfo(uri, system);

        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(string.Empty, info.Arguments);
        Assert.Equal(uri.AbsoluteUri, Assert.Single(info.ArgumentList));
    }

    [Theory]
    [InlineData("https://example.com/a b&calc.exe")]
    [InlineData("https://example.com/\"quoted\" ^%PATH%^ | more")]
    public void Windows_hands_the_address_alone_to_the_shell_which_opens_the_default_browser(string address)
    {
        var uri = new Uri(address);

        var info = DesktopHostServices.BrowserStartInfo(uri, DesktopSystem.Windows);

        // With UseShellExecute the FileName may be an address, which the shell opens with the
        // program registered for it. Both argument fields must stay empty, so that no part of the
        // address is split off as a parameter.
        Assert.True(info.UseShellExecute);
        Assert.Equal(uri.AbsoluteUri, info.FileName);
        Assert.Equal(string.Empty, info.Arguments);
        Assert.Empty(info.ArgumentList);
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "xdg-open")]
    [InlineData(DesktopSystem.MacOS, "open")]
    [InlineData(DesktopSystem.Windows, "the Windows shell")]
    public void Each_opening_is_logged_with_the_opener_and_the_start_info_of_its_system(DesktopSystem system, string opener)
    {
        var sink = new CapturingLogSink();
        var started = new List<ProcessStartInfo>();
        var services = new DesktopHostServices(new Log(sink), info =>
        {
            started.Add(info);
            return null;
        }, system);
        var uri = new Uri("https://example.com/tinygarage/app");

        services.LaunchBrowser(uri);

        var info = Assert.Single(started);
        // Compared with BrowserStartInfo for the same system, so the launch must go through the
        // same rule that the tests above check directly.
        Assert.Equal(DesktopHostServices.BrowserStartInfo(uri, system).FileName, info.FileName);
        Assert.Contains($"Opening https://example.com/tinygarage/app with {opener}", Assert.Single(sink.Messages(LogLevel.Info)));
        // The Windows shell may pass the address to a browser already running and start no process of its own.
        Assert.Equal(system == DesktopSystem.Windows ? 0 : 1, sink.Messages(LogLevel.Warning).Count());
    }

    [Theory]
    [InlineData("file:///home/user/secret.txt")]
    [InlineData("javascript:alert(1)")]
    public void A_refused_address_starts_nothing_and_is_logged(string address)
    {
        var sink = new CapturingLogSink();
        bool started = false;
        var services = new DesktopHostServices(new Log(sink), _ =>
        {
            // A flag is enough here: a refused address must never get as far as the start
            // delegate.
            started = true;
            return null;
        });

        services.LaunchBrowser(new Uri(address));

        Assert.False(started);
        Assert.Single(sink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_xdg_open_is_logged_not_thrown()
    {
        var sink = new CapturingLogSink();
        // Process.Start throws Win32Exception when the executable is not found; code 2 is "no such
        // file" on Unix. The call below has no catch, so an exception escaping LaunchBrowser fails
        // the test.
        var services = new DesktopHostServices(new Log(sink), _ => throw new Win32Exception(2, "No such file or directory"));

        services.LaunchBrowser(new Uri("https://example.com/"));

        Assert.Contains(sink.Messages(LogLevel.Warning), m => m.Contains("xdg-open"));
    }
}
