using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TinyGarage.Desktop;

/// <summary>
/// The words of a start that ends before the window draws (no usable graphics, broken content, a file missing),
/// said where the one who started the game sees them: on standard error always, and in the system's own plain
/// message box, as a program started from the desktop has no terminal. Windows: the system's message box;
/// macOS: the system's alert; Linux and the BSDs: zenity's or kdialog's error dialog, where the desktop has one.
/// The box holds the same words as the line; the caller's exit code follows once it is closed.
/// </summary>
public sealed class StartNotice
{
    /// <summary>Set to 1 in the environment, no box is shown (the line still is): for tests, where nobody clicks.</summary>
    public const string NoDialogsVariable = "TINYGARAGE_NO_DIALOGS";

    /// <summary>The box's title.</summary>
    public const string Title = "TinyGarage";

    private readonly TextWriter _error;
    private readonly Func<string, string?> _environment;
    private readonly DesktopSystem _system;
    private readonly Func<string, bool> _onPath;

    /// <summary>Says on this process's standard error, and in this system's box.</summary>
    public StartNotice()
        : this(Console.Error, Environment.GetEnvironmentVariable, DesktopSystems.Current)
    {
    }

    internal StartNotice(TextWriter error, Func<string, string?> environment, DesktopSystem system, Func<string, bool>? onPath = null)
    {
        _error = error;
        _environment = environment;
        _system = system;
        _onPath = onPath ?? (tool => FindOnPath(tool, environment) is not null);
    }

    /// <summary>Whether boxes are shown at all (not when the environment turns them off).</summary>
    public bool ShowsDialogs => _environment(NoDialogsVariable) != "1";

    /// <summary>Writes the line, then shows the box and waits until it is closed. Never throws.</summary>
    public void Show(string message)
    {
        try
        {
            _error.WriteLine(message);
            _error.Flush();
        }
        catch (IOException)
        {
            // No standard error to write to (a windowed program started from the desktop): the box still says it.
        }
        if (!ShowsDialogs)
            return;
        try
        {
            switch (_system)
            {
                case DesktopSystem.Windows:
                    WindowsBox(message);
                    break;
                case DesktopSystem.MacOS:
                    MacAlert(message);
                    break;
                default:
                    if (DialogCommand(message) is { } command)
                        RunDialog(command);
                    break;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or Win32Exception or InvalidOperationException)
        {
            // Without a box the line above is all there is.
        }
    }

    /// <summary>
    /// How the error dialog is started on Linux and the BSDs: kdialog on a KDE desktop that has it, zenity
    /// otherwise, kdialog where there is no zenity; null where there is neither, or no desktop to show it on.
    /// The message is one argument, never put into a command line or read as markup.
    /// </summary>
    internal ProcessStartInfo? DialogCommand(string message)
    {
        if (string.IsNullOrWhiteSpace(_environment("DISPLAY")) && string.IsNullOrWhiteSpace(_environment("WAYLAND_DISPLAY")))
            return null;
        bool kde = (_environment("XDG_CURRENT_DESKTOP") ?? "").Contains("KDE", StringComparison.OrdinalIgnoreCase);
        bool zenity = _onPath("zenity"), kdialog = _onPath("kdialog");
        string[]? args = (kde && kdialog) || (kdialog && !zenity)
            ? ["kdialog", "--title", Title, "--error", message]
            : zenity ? ["zenity", "--error", "--title", Title, "--no-markup", "--width", "480", "--text", message]
            : null;
        if (args is null)
            return null;
        var info = new ProcessStartInfo(args[0]) { UseShellExecute = false };
        foreach (string arg in args.AsSpan(1))
            info.ArgumentList.Add(arg);
        return info;
    }

    private static void RunDialog(ProcessStartInfo command)
    {
        using var process = Process.Start(command);
        process?.WaitForExit();
    }

    private static string? FindOnPath(string tool, Func<string, string?> environment)
    {
        foreach (string folder in (environment("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(folder, tool);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    private const uint MbOk = 0x0, MbIconError = 0x10, MbSetForeground = 0x10000;

    private static void WindowsBox(string message) =>
        MessageBoxW(IntPtr.Zero, message, Title, MbOk | MbIconError | MbSetForeground);

    [DllImport("user32.dll", CharSet = CharSet.Unicode, EntryPoint = "MessageBoxW")]
    private static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const nuint StopAlertLevel = 0;

    /// <summary>The system's alert, through CoreFoundation's user notification (no application object needed).</summary>
    private static unsafe void MacAlert(string message)
    {
        IntPtr header = CfString(Title), text = CfString(message);
        try
        {
            CFUserNotificationDisplayAlert(0, StopAlertLevel, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, header, text, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, out _);
        }
        finally
        {
            CFRelease(text);
            CFRelease(header);
        }
    }

    private static unsafe IntPtr CfString(string s)
    {
        fixed (char* chars = s)
            return CFStringCreateWithCharacters(IntPtr.Zero, chars, s.Length);
    }

    [DllImport(CoreFoundation)]
    private static extern unsafe IntPtr CFStringCreateWithCharacters(IntPtr allocator, char* chars, nint length);

    [DllImport(CoreFoundation)]
    private static extern void CFRelease(IntPtr value);

    [DllImport(CoreFoundation)]
    private static extern int CFUserNotificationDisplayAlert(double timeout, nuint flags, IntPtr iconUrl, IntPtr soundUrl, IntPtr localizationUrl,
        IntPtr header, IntPtr message, IntPtr defaultButton, IntPtr alternateButton, IntPtr otherButton, out nuint response);
}
