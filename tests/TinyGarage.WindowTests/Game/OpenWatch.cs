using System.Diagnostics;
using System.Text.RegularExpressions;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// The game started under strace, which writes down every file the process and its threads open and what each
/// opened name turned out to be (strace -y gives the file behind every descriptor): so a test can tell that nothing
/// outside the content was opened through it. Run as root, the game also starts without root's right to read past
/// permissions, so that a file the game may not read cannot be read here either, as for a player.
/// </summary>
internal static partial class OpenWatch
{
    /// <summary>Whether strace is there to watch with (CI installs it).</summary>
    public static bool Available { get; } = Exists("strace");

    public static readonly bool CanDropRights = Environment.IsPrivilegedProcess && Exists("setpriv");

    /// <summary>A start of <paramref name="program"/> with its arguments, watched when strace is there, writing to <paramref name="log"/>.</summary>
    public static ProcessStartInfo Start(string program, IEnumerable<string> arguments, string log)
    {
        var command = new List<string>();
        if (Available)
            command.AddRange(["strace", "-f", "-qq", "-y", "--seccomp-bpf", "-e", "trace=open,openat,openat2,creat", "-o", log, "--"]);
        if (CanDropRights)
            command.AddRange(["setpriv", "--bounding-set=-dac_override,-dac_read_search", "--inh-caps=-all", "--"]);
        command.Add(program);
        command.AddRange(arguments);
        var info = new ProcessStartInfo(command[0]);
        foreach (string a in command.Skip(1))
            info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>One open the log holds: the name asked for (made absolute), and the file it opened (null when it failed).</summary>
    public sealed record Open(string Asked, string? Opened);

    /// <summary>Every open in a log written by <see cref="Start"/>, calls split by another thread's put back together.</summary>
    public static IReadOnlyList<Open> Read(string log)
    {
        var opens = new List<Open>();
        var pending = new Dictionary<string, string>();
        foreach (string line in File.ReadLines(log))
        {
            if (Call().Match(line) is { Success: true } call)
            {
                string asked = Absolute(call.Groups["dir"].Value, Unescape(call.Groups["path"].Value));
                if (call.Groups["unfinished"].Success)
                    pending[call.Groups["pid"].Value] = asked;
                else
                    opens.Add(new Open(asked, Result(call.Groups["rest"].Value)));
            }
            else if (Resumed().Match(line) is { Success: true } resumed && pending.Remove(resumed.Groups["pid"].Value, out string? asked))
            {
                opens.Add(new Open(asked, Result(resumed.Groups["rest"].Value)));
            }
        }
        return opens;
    }

    private static string? Result(string rest) =>
        Returned().Match(rest) is { Success: true } r && !r.Groups["fd"].Value.StartsWith('-') && r.Groups["file"].Success ? r.Groups["file"].Value : null;

    private static string Absolute(string dir, string path) => Path.IsPathRooted(path) || dir.Length == 0 ? path : Path.GetFullPath(Path.Combine(dir, path));

    private static string Unescape(string text) => Regex.Unescape(text);

    private static bool Exists(string tool)
    {
        try
        {
            using var which = Process.Start(new ProcessStartInfo("which", tool) { RedirectStandardOutput = true, UseShellExecute = false })!;
            which.StandardOutput.ReadToEnd();
            which.WaitForExit();
            return which.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // 1234 openat(AT_FDCWD</dir>, "/a/b", O_RDONLY|O_CLOEXEC) = 3</a/b>   (or "<unfinished ...>" in place of the end)
    [GeneratedRegex("""^(?<pid>\d+)\s+(?:open|openat|openat2|creat)\((?:(?:AT_FDCWD|-?\d+)(?:<(?<dir>[^>]*)>)?, )?"(?<path>(?:[^"\\]|\\.)*)"(?:(?<unfinished>[^)]*<unfinished \.\.\.>)|(?<rest>.*))$""")]
    private static partial Regex Call();

    // 1234 <... openat resumed>) = 3</a/b>
    [GeneratedRegex(@"^(?<pid>\d+)\s+<\.\.\. (?:open|openat|openat2|creat) resumed>(?<rest>.*)$")]
    private static partial Regex Resumed();

    [GeneratedRegex(@"\)\s*=\s*(?<fd>-?\d+)(?:<(?<file>[^>]*)>)?")]
    private static partial Regex Returned();
}
