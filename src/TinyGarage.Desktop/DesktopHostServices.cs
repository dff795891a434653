using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Desktop;

/// <summary>The desktop's cursor and browser. Addresses go to xdg-open as one argument, never through a shell.</summary>
public sealed class DesktopHostServices : IHostServices
{
    public const string BrowserCommand = "xdg-open";

    private readonly Log _log;
    private readonly Func<ProcessStartInfo, Process?> _start;

    public DesktopHostServices(Log log)
        : this(log, Process.Start)
    {
    }

    /// <summary>With a stand-in for Process.Start, so the launch can be checked without opening a browser.</summary>
    internal DesktopHostServices(Log log, Func<ProcessStartInfo, Process?> start)
    {
        _log = log;
        _start = start;
    }

    /// <summary>True for absolute http and https addresses with a host; the only ones handed to the browser.</summary>
    public static bool IsBrowsable(Uri? address) =>
        address is { IsAbsoluteUri: true }
        && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(address.Host);

    /// <summary>How xdg-open is started for an address: no shell, the address as its single argument.</summary>
    public static ProcessStartInfo BrowserStartInfo(Uri address)
    {
        var info = new ProcessStartInfo(BrowserCommand)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    public void SetCursorVisible(bool visible)
    {
        if (!Raylib.IsWindowReady())
            return;
        if (visible)
            Raylib.ShowCursor();
        else
            Raylib.HideCursor();
    }

    public void LaunchBrowser(Uri address)
    {
        if (!IsBrowsable(address))
        {
            _log.Warning($"Refused to open '{address}': only absolute http and https addresses are opened.");
            return;
        }
        try
        {
            using var process = _start(BrowserStartInfo(address));
            if (process is null)
                _log.Warning($"{BrowserCommand} did not start for {address.AbsoluteUri}.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open {address.AbsoluteUri}: {BrowserCommand} is not available ({e.Message}).");
        }
    }
}
