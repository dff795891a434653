using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using TinyGarage.Desktop;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// The real program started over content with one small bad file each: it must end with one line naming the
/// file (and line, object and field where there is one) and exit code 3, within a time limit, without a stack
/// trace, without reaching the network (a loopback listener that the bad pictures point at sees nothing) and
/// without opening a file outside its content through it (the game runs under strace, see <see cref="OpenWatch"/>).
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class BadContentWindowTests : IClassFixture<BadContentWindowTests.GameCopy>
{
    private const string Prefix = "TinyGarage cannot start: its content is broken: ";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly GameCopy _game;
    private readonly ITestOutputHelper _output;

    public BadContentWindowTests(GameCopy game, ITestOutputHelper output)
    {
        _game = game;
        _output = output;
    }

    public static TheoryData<string> Cases => new(BadFiles.All.Keys.Concat(BadPictures.All.Keys).Concat(BadFileKinds.All.Keys));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_content_file_ends_the_start_with_its_one_message_and_exit_code_3(string name)
    {
        RaylibSession.SkipWithoutDisplay();
        if (!File.Exists(GameProcess.GameDll))
            Assert.Skip($"The game is not built ({GameProcess.GameDll}).");
        var (make, expected) = BadFiles.All.TryGetValue(name, out var file) ? file : BadPictures.All.TryGetValue(name, out var picture) ? picture : BadFileKinds.All[name];
        using var listener = new LoopbackListener();
        _game.ResetContent();
        make(new BadFiles.Content(_game.Content, listener.Url, _game.OutsideFile));

        var (code, output, elapsed) = _game.Run(Limit);

        Assert.True(code is not null, $"{name}: the game was still running after {Limit.TotalSeconds} s:\n{output}");
        Assert.True(code == 3, $"{name}: exit code {code}, not 3:\n{output}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var faults = lines.Where(l => l.StartsWith(Prefix, StringComparison.Ordinal)).ToArray();
        Assert.True(faults.Length == 1, $"{name}: not one content message:\n{output}");
        _output.WriteLine($"{name} ({elapsed.TotalSeconds:0.0} s): {faults[0][Prefix.Length..]}");
        Assert.True(faults[0].Contains(expected, StringComparison.Ordinal), $"{name}: the message does not say \"{expected}\":\n{faults[0]}");
        Assert.DoesNotContain(lines, l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains("Unhandled exception", StringComparison.Ordinal));
        Assert.True(listener.Requests == 0, $"{name}: the game connected to the loopback listener {listener.Requests} times");
        Assert.True(elapsed < Limit, $"{name}: took {elapsed}");
        NothingOutsideTheContentWasOpened(name);
    }

    private void NothingOutsideTheContentWasOpened(string name)
    {
        if (!OpenWatch.Available)
        {
            // CI installs strace; a developer's machine without it runs the rest of the case.
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "strace is missing: the check that nothing outside the content is opened cannot run");
            _output.WriteLine("strace is not installed: what the game opened was not watched.");
            return;
        }
        var opens = OpenWatch.Read(_game.OpenLog);
        Assert.True(opens.Any(o => o.Opened is not null && o.Asked.EndsWith("TinyGarage.dll", StringComparison.Ordinal)), $"{name}: the open log shows no start of the game");
        string content = _game.Content + Path.DirectorySeparatorChar;
        var outside = opens.Where(o => o.Opened is { } file
            && (file == _game.OutsideFile || file.StartsWith(_game.OutsideFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                || (o.Asked.StartsWith(content, StringComparison.Ordinal) && !(file + Path.DirectorySeparatorChar).StartsWith(content, StringComparison.Ordinal))))
            .Select(o => $"{o.Asked} opened {o.Opened}").Distinct().ToArray();
        Assert.True(outside.Length == 0, $"{name}: opened outside the content:\n{string.Join("\n", outside)}");
    }

    /// <summary>
    /// A picture within every limit that still takes long to draw (9,500 fills of a whole atlas page, over 80
    /// billion pixels: half a minute or more) in the first scene's own collection: the window's loop goes on while
    /// it is drawn, so Esc on the main menu quits at once instead of after the drawing.
    /// </summary>
    [Fact]
    public void A_picture_slow_to_draw_does_not_keep_Esc_from_quitting()
    {
        GameProcess.SkipUnlessPlayable();
        if (!File.Exists(GameProcess.GameDll))
            Assert.Skip($"The game is not built ({GameProcess.GameDll}).");
        _game.ResetContent();
        var slow = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10000\" height=\"5000\"><defs>");
        slow.Append("<rect id=\"r\" width=\"10000\" height=\"5000\" fill=\"#FF5A5F\" opacity=\"0.5\"/><g id=\"a\">");
        slow.Insert(slow.Length, "<use href=\"#r\"/>", 100).Append("</g></defs>").Insert(slow.Length, "<use href=\"#a\"/>", 95).Append("</svg>");
        File.WriteAllText(Path.Combine(_game.Content, "art", "menu", "slow.svg"), slow.ToString());

        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = _game.Root };
        info.ArgumentList.Add(Path.Combine(_game.Root, "TinyGarage.dll"));
        // The test clock at real speed says when the menu plays.
        foreach (var (k, v) in GameProcess.TestClockEnvironment(1))
            info.Environment[k] = v;
        using var game = GameProcess.Start(info);
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        // The first frame waits a while for the first scene's pictures, then goes on without the slow one.
        game.WaitForLine(GameProcess.SceneTimeLine(0, 0.5));
        Assert.False(game.HasExited, "the game ended by itself:\n" + game.Output);
        var clock = Stopwatch.StartNew();
        game.Key("Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(8)), $"Esc on the main menu did not quit within 8 s while a picture was being drawn:\n{game.Output}");
        _output.WriteLine($"quit {clock.Elapsed.TotalSeconds:0.0} s after Esc");
        Assert.DoesNotContain("Unhandled exception", game.Output);
    }

    /// <summary>Serves nothing; counts the connections made to it.</summary>
    private sealed class LoopbackListener : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so runs side by side do not collide.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private int _requests;

        public LoopbackListener()
        {
            _listener.Start();
            _ = AcceptAsync();
        }

        /// <summary>
        /// The real port is known only after Start, which the constructor calls before anyone can
        /// ask for the address.
        /// </summary>
        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/x.svg";

        /// <summary>
        /// The accept loop may count on another thread, hence the volatile read here and the
        /// interlocked increment there.
        /// </summary>
        public int Requests => Volatile.Read(ref _requests);

        private async Task AcceptAsync()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    // The client is disposed at the end of each round, so a caller is counted and
                    // cut off without an answer.
                    using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    Interlocked.Increment(ref _requests);
                }
            }
            catch (OperationCanceledException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
            catch (SocketException)
            {
            }
        }

        /// <summary>
        /// Stopping makes the pending accept throw. The loop catches the exceptions that can cause,
        /// since nobody awaits its task.
        /// </summary>
        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            _stop.Dispose();
        }
    }

    /// <summary>
    /// A copy of the built game in a folder of its own (its assemblies, this machine's native libraries and a
    /// content folder laid anew for each case), started as a player starts it.
    /// </summary>
    public sealed class GameCopy : IDisposable
    {
        public GameCopy()
        {
            Root = Path.Combine(Path.GetTempPath(), "tinygarage-bad-content-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Root);
            string built = Path.GetDirectoryName(GameProcess.GameDll)!;
            if (!Directory.Exists(built))
                return;
            foreach (string file in Directory.GetFiles(built))
                File.Copy(file, Path.Combine(Root, Path.GetFileName(file)));
            string runtimes = Path.Combine(built, "runtimes");
            string mine = Path.Combine(runtimes, RuntimeInformation.RuntimeIdentifier);
            if (Directory.Exists(mine))
                CopyFolder(mine, Path.Combine(Root, "runtimes", RuntimeInformation.RuntimeIdentifier));
            else if (Directory.Exists(runtimes))
                CopyFolder(runtimes, Path.Combine(Root, "runtimes"));
            File.WriteAllText(OutsideFile, "a file outside the content");
            Directory.CreateDirectory(OutsideFolder);
        }

        public string Root { get; }

        /// <summary>A file beside the content, for bad content to point at: the game must never open it.</summary>
        public string OutsideFile => Path.Combine(Root, "outside.txt");

        /// <summary>A folder beside the content with pictures, sounds and scenes of its own, for links to point at.</summary>
        public string OutsideFolder => Path.Combine(Root, "outside");

        /// <summary>What strace wrote about the last run.</summary>
        public string OpenLog => Path.Combine(Root, "opens.log");

        public string Content => Path.Combine(Root, "content");

        /// <summary>The real content, laid anew.</summary>
        public void ResetContent()
        {
            if (Directory.Exists(Content))
            {
                // A case may have left a folder that may not be read, or a link in place of one.
                BadFileKinds.MakeReadable(Content);
                Directory.Delete(Content, recursive: true);
            }
            CopyFolder(Path.Combine(GameProcess.RepositoryRoot, "content"), Content);
        }

        public (int? Code, string Output, TimeSpan Elapsed) Run(TimeSpan limit)
        {
            File.Delete(OpenLog);
            var info = OpenWatch.Start("dotnet", [Path.Combine(Root, "TinyGarage.dll")], OpenLog);
            info.UseShellExecute = false;
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            info.WorkingDirectory = Root;
            foreach (var (k, v) in GameProcess.NullSoundEnvironment)
                info.Environment[k] = v;
            // The refusal's box would wait for a click.
            info.Environment[StartNotice.NoDialogsVariable] = "1";
            var output = new StringBuilder();
            using var process = new Process { StartInfo = info };
            process.OutputDataReceived += (_, e) => Append(output, e.Data);
            process.ErrorDataReceived += (_, e) => Append(output, e.Data);
            var clock = Stopwatch.StartNew();
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return (null, Text(output), clock.Elapsed);
            }
            process.WaitForExit();
            return (process.ExitCode, Text(output), clock.Elapsed);
        }

        private static void Append(StringBuilder output, string? line)
        {
            // A null line marks the end of a stream and is not output.
            if (line is null)
                return;
            // The two streams raise their events on separate threads and StringBuilder is not
            // thread-safe, so writing and reading both lock on it.
            lock (output)
                output.AppendLine(line);
        }

        private static string Text(StringBuilder output)
        {
            lock (output)
                return output.ToString();
        }

        /// <summary>
        /// Copies the whole tree. The target must not hold files of the same names, because nothing
        /// is overwritten.
        /// </summary>
        private static void CopyFolder(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (string file in Directory.GetFiles(from))
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            foreach (string dir in Directory.GetDirectories(from))
                CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }

        public void Dispose()
        {
            try
            {
                if (Directory.Exists(Content))
                    BadFileKinds.MakeReadable(Content);
                Directory.Delete(Root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
