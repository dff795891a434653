using System.Runtime.InteropServices;
using System.Text;

namespace TinyGarage.Desktop;

/// <summary>
/// Where the game's log goes. Standard output and error as they are given (a terminal, a pipe, a file); with
/// <c>--log FILE</c> on the command line, that file instead, for both. The Windows program is a windowed one and
/// gets no console of its own: started from a terminal it writes to that terminal's console, started from the
/// desktop its lines go nowhere unless redirected or a log file is named.
/// </summary>
public static class GameOutput
{
    /// <summary>The command-line option naming the log file.</summary>
    public const string LogOption = "--log";

    /// <summary>The log file named on the command line (<c>--log FILE</c> or <c>--log=FILE</c>), or null; other arguments are not the game's and are passed over.</summary>
    public static string? LogFileIn(IReadOnlyList<string> args)
    {
        string? file = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == LogOption && i + 1 < args.Count)
                file = args[++i];
            else if (args[i].StartsWith(LogOption + "=", StringComparison.Ordinal))
                file = args[i][(LogOption.Length + 1)..];
        }
        return string.IsNullOrWhiteSpace(file) ? null : file;
    }

    /// <summary>
    /// Sets the log's destination before anything is written: first thing in Main. A log file that cannot be
    /// opened is said on standard error, and the log stays where it was.
    /// </summary>
    public static void Prepare(IReadOnlyList<string> args)
    {
        if (OperatingSystem.IsWindows())
            UseParentConsole();
        if (LogFileIn(args) is not { } file)
            return;
        try
        {
            var writer = TextWriter.Synchronized(new StreamWriter(file, append: false, new UTF8Encoding(false)) { AutoFlush = true });
            Console.SetOut(writer);
            Console.SetError(writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The log file {file} cannot be written ({e.Message}): the log goes to standard output.");
        }
    }

    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const uint GenericWrite = 0x40000000, FileShareWrite = 0x2, OpenExisting = 3;

    /// <summary>
    /// Without redirected output, a windowed program started from a terminal writes to that terminal's console
    /// (started from the desktop there is none to join, and nothing changes).
    /// </summary>
    private static void UseParentConsole()
    {
        try
        {
            if (Usable(GetStdHandle(StdOutput)) || !AttachConsole(AttachParentProcess))
                return;
            foreach (int which in new[] { StdOutput, StdError })
            {
                if (Usable(GetStdHandle(which)))
                    continue;
                IntPtr console = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
                if (Usable(console))
                    SetStdHandle(which, console);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    private static extern bool SetStdHandle(int which, IntPtr handle);

    [DllImport("kernel32.dll")]
    private static extern bool AttachConsole(uint process);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
