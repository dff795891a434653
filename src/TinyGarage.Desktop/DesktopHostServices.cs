using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Desktop;

/// <summary>
/// The desktop's cursor and browser. Addresses go to the system's own opener (xdg-open, macOS's open, the Windows
/// shell) as the one and only argument: no command line is ever put together from text.
/// </summary>
public sealed class DesktopHostServices : IHostServices
{
    public const string BrowserCommand = "xdg-open";

    private readonly Log _log;
    private readonly Func<ProcessStartInfo, Process?> _start;
    private readonly DesktopSystem _system;

    public DesktopHostServices(Log log)
        : this(log, Process.Start, DesktopSystems.Current)
    {
    }

    /// <summary>With a stand-in for Process.Start, so the launch can be checked without opening a browser.</summary>
    internal DesktopHostServices(Log log, Func<ProcessStartInfo, Process?> start, DesktopSystem system = DesktopSystem.Linux)
    {
        _log = log;
        _start = start;
        _system = system;
    }

    private readonly RaylibGamepads _gamepads = new();

    /// <summary>raylib's gamepads; read only on the thread that runs the window.</summary>
    public Platform.Input.IGamepads Gamepads => _gamepads;

    /// <summary>What opens web addresses on a system, as named in the log.</summary>
    public static string OpenerName(DesktopSystem system) => system switch
    {
        DesktopSystem.MacOS => "open",
        DesktopSystem.Windows => "the Windows shell",
        _ => BrowserCommand,
    };

    /// <summary>True for absolute http and https addresses with a host; the only ones handed to the browser.</summary>
    public static bool IsBrowsable(Uri? address) =>
        address is { IsAbsoluteUri: true }
        && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(address.Host);

    /// <summary>How xdg-open is started for an address on Linux: no shell, the address as its single argument.</summary>
    public static ProcessStartInfo BrowserStartInfo(Uri address) => BrowserStartInfo(address, DesktopSystem.Linux);

    /// <summary>
    /// How the system's opener is started for an address. Linux and the BSDs: xdg-open, macOS: open, each with the
    /// address as its single argument and no shell. Windows: the shell opens the address itself in the default
    /// browser, the address being the whole request (as a file name, with no arguments beside it).
    /// </summary>
    public static ProcessStartInfo BrowserStartInfo(Uri address, DesktopSystem system)
    {
        if (system == DesktopSystem.Windows)
            return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        var info = new ProcessStartInfo(system == DesktopSystem.MacOS ? "open" : BrowserCommand)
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
        string opener = OpenerName(_system);
        try
        {
            _log.Info($"Opening {address.AbsoluteUri} with {opener}");
            using var process = _start(BrowserStartInfo(address, _system));
            // The Windows shell may hand the address to a browser that is already running and start no process.
            if (process is null && _system != DesktopSystem.Windows)
                _log.Warning($"{opener} did not start for {address.AbsoluteUri}.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open {address.AbsoluteUri}: {opener} is not available ({e.Message}).");
        }
    }
}
