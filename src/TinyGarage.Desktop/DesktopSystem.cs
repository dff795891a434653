namespace TinyGarage.Desktop;

/// <summary>The desktop operating systems the game is built for; what differs between them is chosen by this.</summary>
public enum DesktopSystem
{
    Linux,
    FreeBsd,
    MacOS,
    Windows,
}

/// <summary>Which system this process runs on, and what follows from it.</summary>
public static class DesktopSystems
{
    public static DesktopSystem Current { get; } =
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : OperatingSystem.IsFreeBSD() ? DesktopSystem.FreeBsd
        : DesktopSystem.Linux;

    /// <summary>True where windows need an X11 or Wayland server named in the environment (Linux and the BSDs).</summary>
    public static bool UsesDisplayServer(this DesktopSystem system) => system is DesktopSystem.Linux or DesktopSystem.FreeBsd;
}
