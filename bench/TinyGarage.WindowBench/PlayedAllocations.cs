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
/// left is named by type and place in a second run of the same rounds, in a process of its own that the runtime
/// traces allocation by allocation (<see cref="AllocationTrace"/>): the trace slows every allocation, so the
/// figures are this process's.
/// </summary>
internal static class PlayedAllocations
{
    private const int WarmRounds = 4;
    private const int CountedRounds = 4;

    /// <summary>Frames that allocated most, named in the record with the scene and the frame since its load.</summary>
    private const int Named = 12;

    private const string FramePrefix = "COUNTED-FRAME ";

    private const string MainPrefix = "MAIN-THREAD-BYTES ";

    public static void Measure(Report report)
    {
        var played = Play(marked: false);
        var traced = TraceChild(out var frameScenes, out var tracedRunMain, out string? failure);

        // What the trace names, scene by scene; a scene is within its budget when nothing is left unnamed.
        var named = new Dictionary<int, long>();
        var unnamed = new Dictionary<int, long>();
        var tracedMain = new Dictionary<int, long>();
        var rows = new Dictionary<(int Scene, string Type, string Where, bool Other, string? Reason), (long Objects, long Bytes)>();
        foreach (var (site, (objects, bytes)) in traced)
        {
            if (site.Frame >= frameScenes.Count || frameScenes[site.Frame] is not int scene)
                continue;
            (site.Reason is null ? unnamed : named)[scene] = (site.Reason is null ? unnamed : named).GetValueOrDefault(scene) + bytes;
            if (!site.OtherThread)
                tracedMain[scene] = tracedMain.GetValueOrDefault(scene) + bytes;
            var key = (scene, site.Type, site.Where, site.OtherThread, site.Reason);
            var sum = rows.GetValueOrDefault(key);
            rows[key] = (sum.Objects + objects, sum.Bytes + bytes);
        }

        report.Line("## Allocations while playing");
        report.Line();
        report.Line($"The scripted player's whole rounds stepped and drawn headless ({WarmRounds} rounds to warm up, then the same {CountedRounds} counted: the fire yard");
        report.Line("twice with its sprinkler swept about, each car once with its story, repair and finale). Every thread's allocations");
        report.Line("(`GC.GetTotalAllocatedBytes(true)`) around each frame, from each scene's first frame on; the frame that loads a scene is");
        report.Line("the load's. Budget: nothing, or each allocation left named below (type, where, why). \"Named\" is what a second run of the");
        report.Line("same rounds, traced by the runtime allocation by allocation, found in the same frames.");
        report.Line();
        report.Line("| what | measured (all threads) | of it the main thread's | traced run: main thread | named there | named on other threads | budget | |");
        report.Line("|---|---|---|---|---|---|---|---|");
        bool over = false;
        foreach (var scene in played.Frames.Keys.Order())
        {
            long bytes = played.Bytes.GetValueOrDefault(scene);
            long namedMain = tracedMain.GetValueOrDefault(scene);
            long runMain = tracedRunMain.GetValueOrDefault(scene);
            long namedOther = named.GetValueOrDefault(scene) + unnamed.GetValueOrDefault(scene) - namedMain;
            long left = unnamed.GetValueOrDefault(scene);
            // Within budget: nothing at all, or every byte of the traced run's main thread found in its trace and named.
            bool ok = bytes == 0 || (failure is null && left == 0 && namedMain == runMain);
            over |= !ok;
            string namedText = failure is not null ? "—" : left > 0 ? $"{namedMain} B, {left} B of it without a reason" : $"{namedMain} B";
            string runText = failure is not null ? "—" : $"{runMain} B";
            string otherText = failure is not null ? "—" : $"{namedOther} B";
            report.Line($"| scene {played.SceneName(scene)}: bytes allocated in {played.Frames[scene]:N0} played frames, {played.Allocating.GetValueOrDefault(scene)} of them allocating | {bytes} B | {played.MainBytes.GetValueOrDefault(scene)} B | {runText} | {namedText} | {otherText} | 0 B, or each named | {(ok ? "ok" : "OVER")} |");
        }
        report.Line();
        report.Line("The two runs make the same objects in the same order; what differs between them is the runtime's own: a type's cache that a");
        report.Line("collection dropped and the next use makes again (224 B for the activator cache of a component type added by `AddComponent`),");
        report.Line("and on other threads its trims after a collection (on its finalizer thread) and its pool starting a worker for the ads' tasks,");
        report.Line("which fall where its collections fall.");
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
            report.Fail("the allocations could not be named: " + failure);
        if (rows.Count > 0)
        {
            report.Line("What those frames allocated, by type and where (the game's or engine's method that made it, ← the one that called it):");
            report.Line();
            report.Line("| scene | type | where | objects | bytes | why it is left |");
            report.Line("|---|---|---|---|---|---|");
            foreach (var ((scene, type, where, other, reason), (objects, bytes)) in rows.OrderBy(r => r.Key.Scene).ThenByDescending(r => r.Value.Bytes))
                report.Line($"| {played.SceneName(scene)} | `{type}`{(other ? " (another thread)" : "")} | {where} | {objects} | {bytes} | {reason ?? "**none known**"} |");
            report.Line();
        }
        if (over)
            report.Fail("a scene allocated while playing, and not all of it is named with a reason");
    }

    /// <summary>The second run, in a process traced by the runtime: the same rounds, each counted frame marked, their scenes printed in order.</summary>
    public static int PlayMarked()
    {
        var played = Play(marked: true);
        foreach (int? scene in played.MarkedScenes)
            Console.WriteLine(FramePrefix + (scene is int s ? s.ToString(CultureInfo.InvariantCulture) : "load"));
        foreach (var (scene, bytes) in played.MainBytes)
            Console.WriteLine(FormattableString.Invariant($"{MainPrefix}{scene} {bytes}"));
        return 0;
    }

    private static Dictionary<AllocationTrace.Site, (long Objects, long Bytes)> TraceChild(out List<int?> frameScenes, out Dictionary<int, long> mainBytes, out string? failure)
    {
        failure = null;
        frameScenes = new List<int?>();
        mainBytes = new Dictionary<int, long>();
        string file = Path.Combine(Path.GetTempPath(), $"tinygarage-allocations-{Environment.ProcessId}.nettrace");
        try
        {
            var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
                info.ArgumentList.Add(typeof(PlayedAllocations).Assembly.Location);
            info.ArgumentList.Add("allocation-trace");
            foreach (var (name, value) in AllocationTrace.Environment(file))
                info.Environment[name] = value;
            using (var process = Process.Start(info))
            {
                if (process is null)
                {
                    failure = "the traced run did not start";
                    return new();
                }
                var errors = process.StandardError.ReadToEndAsync();
                string? line;
                while ((line = process.StandardOutput.ReadLine()) is not null)
                {
                    if (line.StartsWith(FramePrefix, StringComparison.Ordinal))
                        frameScenes.Add(int.TryParse(line[FramePrefix.Length..], CultureInfo.InvariantCulture, out int scene) ? scene : null);
                    else if (line.StartsWith(MainPrefix, StringComparison.Ordinal) && line[MainPrefix.Length..].Split(' ') is [var at, var count])
                        mainBytes[int.Parse(at, CultureInfo.InvariantCulture)] = long.Parse(count, CultureInfo.InvariantCulture);
                }
                process.WaitForExit();
                if (process.ExitCode != 0)
                {
                    failure = $"the traced run exited with {process.ExitCode}: {errors.Result.Trim()}";
                    return new();
                }
            }
            if (!File.Exists(file))
            {
                failure = "the traced run wrote no trace";
                return new();
            }
            return AllocationTrace.Read(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private sealed class Played(Func<int, string> sceneName)
    {
        public Dictionary<int, long> Bytes { get; } = new();

        /// <summary>The same, of the main thread alone (the game's frame).</summary>
        public Dictionary<int, long> MainBytes { get; } = new();

        public Dictionary<int, long> Frames { get; } = new();

        public Dictionary<int, long> Allocating { get; } = new();

        public List<(long Bytes, int Scene, long FrameInScene, string What)> Biggest { get; } = new();

        /// <summary>Each marked frame's scene, in order; none for a frame that loaded a scene (not counted).</summary>
        public List<int?> MarkedScenes { get; } = new();

        public string SceneName(int scene) => sceneName(scene);
    }

    private static Played Play(bool marked)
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
            // Both runs mark, so both make the same objects in the same order and their collections fall alike.
            bool mark = counting;
            if (mark)
                FrameBegins.Mark();
            long before = GC.GetTotalAllocatedBytes(precise: true);
            long beforeHere = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(HeadlessSession.Dt);
            engine.Render(renderer);
            long used = GC.GetTotalAllocatedBytes(precise: true) - before;
            long usedHere = GC.GetAllocatedBytesForCurrentThread() - beforeHere;
            if (mark)
            {
                FrameEnds.Mark();
                if (marked)
                    played.MarkedScenes.Add(engine.SceneIndex != scene ? null : scene);
            }
            if (engine.SceneIndex != scene)
            {
                frameInScene = 0;
                return;
            }
            frameInScene++;
            if (!counting)
                return;
            played.Bytes[scene] = played.Bytes.GetValueOrDefault(scene) + used;
            played.MainBytes[scene] = played.MainBytes.GetValueOrDefault(scene) + usedHere;
            played.Frames[scene] = played.Frames.GetValueOrDefault(scene) + 1;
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
        for (; round < WarmRounds + CountedRounds; round++)
            player.PlayRound(round);
        return played;
    }
}
