using System.Diagnostics;
using System.Globalization;
using TinyGarage.Benchmarks;
using TinyGarage.Monkey;
using TinyGarage.Tests.Support;

namespace TinyGarage.WindowBench;

/// <summary>
/// What the game allocates while it is played: whole rounds of the scripted player (the fire yard with its
/// sprinkler swept, a car, its story, the repair, the finale, and back to the menu) stepped and drawn headless,
/// every thread's allocations counted around each frame from each scene's first frame on (the frame that loads
/// a scene is the load's, not the scene's). The first rounds only warm the JIT, the runtime's caches and the
/// game's lazily made lists (each car once, the fire yard twice); the same rounds after them are counted. What is
/// left is named by type in a second run of the same rounds, in a process of its own with the runtime's
/// allocation events on (they slow every allocation, and their listener's own work would be counted here).
/// </summary>
internal static class PlayedAllocations
{
    private const int WarmRounds = 4;
    private const int CountedRounds = 4;

    /// <summary>Frames that allocated most, named in the record with the scene and the frame since its load.</summary>
    private const int Named = 12;

    private const string NamePrefix = "ALLOCATED ";

    public static void Measure(Report report)
    {
        var played = Play(keepTimes: false);
        var names = NamesFromChild(out string? failure);

        report.Line("## Allocations while playing");
        report.Line();
        report.Line($"The scripted player's whole rounds stepped and drawn headless ({WarmRounds} rounds to warm up, then the same {CountedRounds} counted: the fire yard");
        report.Line("twice with its sprinkler swept about, each car once with its story, repair and finale). Every thread's allocations");
        report.Line("(`GC.GetTotalAllocatedBytes(true)`) around each frame, from each scene's first frame on; the frame that loads a scene is");
        report.Line("the load's. Budget: nothing, or each allocation left named below with its reason.");
        report.Line();
        report.TableHeader();
        foreach (var scene in played.Frames.Keys.Order())
            report.Check($"scene {played.SceneName(scene)}: bytes allocated in {played.Frames[scene]:N0} played frames, {played.Allocating.GetValueOrDefault(scene)} of them allocating", played.Bytes.GetValueOrDefault(scene), "B", 0);
        report.Line();
        if (played.Biggest.Count > 0)
        {
            report.Line("The frames that allocated most (scene, frame since its load, what the player did just before it, bytes):");
            report.Line();
            report.Line("```");
            foreach (var (b, scene, frame, what) in played.Biggest.OrderByDescending(x => x.Bytes).Take(Named))
                report.Line($"scene {played.SceneName(scene)}, frame {frame}{what}: {b} B");
            report.Line("```");
            report.Line();
        }
        if (failure is not null)
        {
            report.Fail("the allocations could not be named: " + failure);
            return;
        }
        if (names.Count == 0)
            return;
        report.Line("What those frames allocated, by type, from the runtime's sampled allocation events in the second run (objects and bytes;");
        report.Line("an event counts the objects of its type made since that type's last one, so a count may take in a few made by the");
        report.Line("scripted player just before the frame). Each with why it is left; one without a reason is a fault to mend.");
        report.Line();
        report.Line("| scene | type | objects | bytes | why it is left |");
        report.Line("|---|---|---|---|---|");
        bool unexplained = false;
        foreach (var n in names.OrderBy(n => n.Scene).ThenByDescending(n => n.Bytes))
        {
            unexplained |= n.Reason is null;
            report.Line($"| {played.SceneName(n.Scene)} | `{n.Type}` | {n.Objects} | {n.Bytes} | {n.Reason ?? "**none known**"} |");
        }
        report.Line();
        if (unexplained)
            report.Fail("an allocation while playing has no known reason (\"none known\" above)");
    }

    /// <summary>The second run, in this process: the same rounds with the allocation events on, each type's share printed per scene.</summary>
    public static int PrintNames()
    {
        if (!AllocationNames.Switched)
        {
            Console.Error.WriteLine("allocation-names needs the runtime's allocation events on from the process's start (see AllocationNames.Environment)");
            return 2;
        }
        using var listener = new AllocationNames();
        long main = AllocationNames.ThreadNumber();
        var played = Play(keepTimes: true);
        // The events come on the listener's thread a little after they happen.
        Thread.Sleep(2000);
        var samples = listener.Samples();
        samples.Sort((a, b) => a.Time.CompareTo(b.Time));
        var byType = new Dictionary<(int Scene, string Type), (long Objects, long Bytes, string? Reason)>();
        int w = 0;
        var windows = played.Windows;
        foreach (var s in samples)
        {
            while (w < windows.Count && windows[w].To < s.Time)
                w++;
            if (w == windows.Count)
                break;
            if (s.Time < windows[w].From)
                continue;
            string type = s.Thread == main ? s.Name : $"{s.Name} (on thread {s.Thread})";
            var key = (windows[w].Scene, type);
            var sum = byType.GetValueOrDefault(key);
            byType[key] = (sum.Objects + s.Count, sum.Bytes + s.Bytes, AllocationNames.Reason(s.Type, s.Name, s.Thread == main));
        }
        foreach (var ((scene, type), (objects, bytes, reason)) in byType)
            Console.WriteLine(NamePrefix + string.Join('\t', scene.ToString(CultureInfo.InvariantCulture), type, objects.ToString(CultureInfo.InvariantCulture), bytes.ToString(CultureInfo.InvariantCulture), reason ?? ""));
        return 0;
    }

    private readonly record struct Name(int Scene, string Type, long Objects, long Bytes, string? Reason);

    private static List<Name> NamesFromChild(out string? failure)
    {
        failure = null;
        var names = new List<Name>();
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
            info.ArgumentList.Add(typeof(PlayedAllocations).Assembly.Location);
        info.ArgumentList.Add("allocation-names");
        foreach (var (name, value) in AllocationNames.Environment)
            info.Environment[name] = value;
        using var process = Process.Start(info);
        if (process is null)
        {
            failure = "the naming run did not start";
            return names;
        }
        var errors = process.StandardError.ReadToEndAsync();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (!line.StartsWith(NamePrefix, StringComparison.Ordinal))
                continue;
            var f = line[NamePrefix.Length..].Split('\t');
            names.Add(new Name(int.Parse(f[0], CultureInfo.InvariantCulture), f[1], long.Parse(f[2], CultureInfo.InvariantCulture), long.Parse(f[3], CultureInfo.InvariantCulture), f[4].Length == 0 ? null : f[4]));
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            failure = $"the naming run exited with {process.ExitCode}: {errors.Result.Trim()}";
        return names;
    }

    private sealed class Played(Func<int, string> sceneName)
    {
        public Dictionary<int, long> Bytes { get; } = new();

        public Dictionary<int, long> Frames { get; } = new();

        public Dictionary<int, long> Allocating { get; } = new();

        public List<(long Bytes, int Scene, long FrameInScene, string What)> Biggest { get; } = new();

        /// <summary>The counted frames' spans of wall time, in order, for placing the allocation events.</summary>
        public List<(DateTime From, DateTime To, int Scene)> Windows { get; } = new();

        public string SceneName(int scene) => sceneName(scene);
    }

    private static Played Play(bool keepTimes)
    {
        var renderer = new WalkingRenderer();
        bool counting = false;
        long frameInScene = 0;
        bool wasHeld = false;
        var log = new ErrorCollector();
        var session = new HeadlessSession(0, log: log);
        var engine = session.Engine;
        var played = new Played(engine.SceneName);
        var counted = new HeadlessSession(engine, log, () =>
        {
            int scene = engine.SceneIndex;
            // What the player did just before the frame: a press or a release is handled in it.
            bool held = engine.Pointer.IsHeld;
            string what = held == wasHeld ? "" : held ? ", a press" : ", a release";
            wasHeld = held;
            var from = keepTimes ? DateTime.UtcNow : default;
            long before = GC.GetTotalAllocatedBytes(precise: true);
            engine.Step(HeadlessSession.Dt);
            engine.Render(renderer);
            long used = GC.GetTotalAllocatedBytes(precise: true) - before;
            var to = keepTimes ? DateTime.UtcNow : default;
            if (engine.SceneIndex != scene)
            {
                frameInScene = 0;
                return;
            }
            frameInScene++;
            if (!counting)
                return;
            played.Bytes[scene] = played.Bytes.GetValueOrDefault(scene) + used;
            played.Frames[scene] = played.Frames.GetValueOrDefault(scene) + 1;
            if (keepTimes)
                played.Windows.Add((from, to, scene));
            if (used > 0)
            {
                played.Allocating[scene] = played.Allocating.GetValueOrDefault(scene) + 1;
                played.Biggest.Add((used, scene, frameInScene, frameInScene == 1 ? ", the scene's first frame" + what : what));
            }
        });
        var player = new ScriptedPlayer(counted);
        int round = 0;
        for (; round < WarmRounds; round++)
            player.PlayRound(round);
        counting = true;
        CountedFromHere.Mark();
        for (; round < WarmRounds + CountedRounds; round++)
            player.PlayRound(round);
        return played;
    }
}

/// <summary>
/// Made once where the counted rounds begin, so that an allocation trace of this program (the runtime's event
/// file, with stacks) shows where to start reading.
/// </summary>
internal sealed class CountedFromHere
{
    private static CountedFromHere? _last;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Mark() => _last = new CountedFromHere();
}
