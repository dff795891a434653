/*
 * Measures the game in separate child processes beside a blank raylib window and writes the
 * comparison into a report, so that neither side inherits heap, driver threads or warmed code from
 * the other. StartUp, ProcessorTime and Memory share one pattern: run the children through
 * Child.Run, read their figures, write the prose and raw numbers, then a table header followed by
 * the checked rows. No state is kept between them, so they can be called in any order. Shots
 * stands apart: it has children save pictures and reports nothing.
 */
using System.Globalization;
using TinyGarage.Benchmarks;
using TinyGarage.Desktop;

namespace TinyGarage.WindowBench;

/// <summary>
/// The parts of the window benchmark measured scene by scene against a blank raylib window: the whole process's
/// processor time per frame, its resident memory on the menu and the start-up of the programs as they ship.
/// </summary>
internal static class Sections
{
    /// <summary>Frames shown before measuring: the scene loaded, its pictures uploaded and its shaders compiled.</summary>
    public const int WarmFrames = 180;

    /// <summary>
    /// ProcessorTime measures the frame count it is passed, so this value matters only where a
    /// caller hands it over.
    /// </summary>
    public const int CpuFrames = 600;

    /// <summary>
    /// Kept odd so that the median is a run that really happened: with 3 runs MedianPerFrame takes
    /// index 1 of the sorted values, while with 4 it would take index 2, the upper of the two
    /// middle ones.
    /// </summary>
    public const int CpuRounds = 3;

    /// <summary>
    /// Memory turns seconds into frames at 60 a second, so 60 becomes 3600 frames.
    /// </summary>
    public const double MemorySeconds = 60;

    /// <summary>Cold starts of each program: one start swings by a tenth with what else the machine does.</summary>
    public const int StartRuns = 9;

    /// <summary>
    /// A multiple of the blank window's median, not a time: with the blank window at 2 ms a frame,
    /// a scene may take 5 ms.
    /// </summary>
    public const double CpuBudget = 2.5;

    public const double MemoryBudget = 2;

    public const double StartBudget = 2;

    /// <summary>
    /// Turns byte figures into MiB; being a double, it keeps the divisions from truncating.
    /// </summary>
    private const double MiB = 1024 * 1024;

    /// <summary>The scenes the processor time is budgeted in, by build index.</summary>
    private static readonly (int Scene, string Name)[] Measured = [(0, "the main menu"), (3, "the workshop"), (5, "the fire yard, its sprinkler swept over the fire")];

    /// <summary>
    /// The shipped programs are used only when both paths are given. With just one, both sides fall
    /// back to this benchmark's own children, so a published program is never compared with an
    /// unpublished one.
    /// </summary>
    public static void StartUp(Report report, string? game, string? blank)
    {
        var blankStarts = new FrameStats();
        var gameStarts = new FrameStats();
        bool shipped = game is not null && blank is not null;
        // Handed to the shipped game alone, through its environment; the fallback children are
        // told what to do by their argument instead.
        var quit = new Dictionary<string, string> { [DesktopHost.QuitAfterFirstFrameVariable] = "1" };
        // The two programs take turns within each pass, so a slow spell of the machine falls on
        // both sets of starts instead of shifting one median.
        for (int i = 0; i < StartRuns; i++)
        {
            if (shipped)
            {
                blankStarts.Add(Child.Run(blank!, []).FirstFrameMs);
                gameStarts.Add(Child.Run(game!, [], quit).FirstFrameMs);
            }
            else
            {
                blankStarts.Add(Child.Run(["first-frame-blank"]).FirstFrameMs);
                gameStarts.Add(Child.Run(["first-frame"]).FirstFrameMs);
            }
        }
        report.Line("## The window: start-up");
        report.Line();
        report.Line(shipped
            ? $"The game as it ships ({Path.GetFileName(game)}, published self-contained as tools/Package/package publishes it) against a blank raylib window published the same way (bench/TinyGarage.BlankWindow), started {StartRuns} times each, in turns; from starting the program to its saying that the first frame is drawn and shown."
            : $"No published programs given (bench/record passes them), so these are this benchmark's own children: the game built as src/TinyGarage/Program.cs builds it, against a blank raylib window, started {StartRuns} times each.");
        report.Line();
        report.Line($"Each start, in ms: the game {Joined(gameStarts)}; the blank window {Joined(blankStarts)}.");
        report.Line();
        report.TableHeader();
        report.CheckRatio($"start-up to the first drawn frame{(shipped ? " of the shipped program" : "")} (median of {StartRuns} cold starts)", gameStarts.Median, "ms", blankStarts.Median, StartBudget);
        report.Line();
    }

    public static void ProcessorTime(Report report, int frames)
    {
        var blank = new List<Child>();
        var blankLimited = new List<Child>();
        var scenes = Measured.ToDictionary(m => m.Scene, _ => new List<Child>());
        string count = frames.ToString(CultureInfo.InvariantCulture);
        // The game holds the software rasteriser to fewer threads than it starts by itself (see
        // SoftwareRasterizerThreads); the blank window is also measured held to the same, for the record.
        string? limit = SoftwareRasterizerThreads.Choose(Environment.GetEnvironmentVariable(SoftwareRasterizerThreads.Variable), Environment.ProcessorCount);
        // Null when no limit was chosen. The held blank window is then not run and blankLimited
        // stays empty, which is why each later use of that list is guarded by a test of limit.
        var limited = limit is null ? null : new Dictionary<string, string> { [SoftwareRasterizerThreads.Variable] = limit };
        // Each round runs every variant once, so drift in the machine's load is spread over the
        // baseline and the scenes alike.
        for (int round = 0; round < CpuRounds; round++)
        {
            blank.Add(Child.Run(["measure-blank", "--frames", count]));
            if (limited is not null)
                blankLimited.Add(Child.Run(Environment.ProcessPath ?? "dotnet", ["measure-blank", "--frames", count], limited));
            foreach (var (scene, _) in Measured)
                scenes[scene].Add(Child.Run(["measure-scene", scene.ToString(CultureInfo.InvariantCulture), "--frames", count]));
        }
        report.Line("## The window: processor time of the whole process");
        report.Line();
        report.Line($"Every thread of the process counted (the game's, the runtime's and the graphics driver's, which under a software rasteriser draws with threads of its own), from the start of a frame to the start of the frame {frames} frames later, once {WarmFrames} frames have been shown; the scene left to itself as a player watching it would. Baseline: a blank raylib window opened the same way, which only clears and presents. {CpuRounds} runs of each, in turns; the median run counts.");
        report.Line();
        report.Line(limit is null
            ? "The software rasteriser, where there is one, draws with its own number of threads in the game as in the blank window (the machine has no more cores than the game would allow it, or a number was given)."
            : $"The game holds a software rasteriser to {limit} drawing threads ({SoftwareRasterizerThreads.Variable}), where by itself it starts one a core ({Environment.ProcessorCount} here); the blank window is left as raylib opens it. The blank window held to {limit} threads is recorded beside it.");
        report.Line();
        report.Line("```");
        report.Line($"blank window: {Totals(blank)}");
        if (limit is not null)
            report.Line($"blank window held to {limit} drawing threads: {Totals(blankLimited)}");
        foreach (var (scene, name) in Measured)
        {
            var runs = scenes[scene];
            string shown = runs.All(r => (int)r.Figures["scene"] == scene) ? $"scene {scene} shown in every measured frame" : "ANOTHER SCENE SHOWN";
            // Total pixels over total frames, so a run counts by the frames it measured rather
            // than each run counting the same.
            double pixels = runs.Sum(r => r.Figures["pixels"]) / runs.Sum(r => r.Figures["frames"]);
            report.Line($"{name}: {Totals(runs)}; {shown}; {pixels:0} pixels covered by its draws per frame (the window has {1280 * 720})");
        }
        report.Line("```");
        report.Line();
        foreach (var (scene, name) in Measured)
        {
            // A run that showed another scene or measured a different number of frames would give
            // a plausible time for the wrong work, so one such run among the rounds is enough to
            // fail the scene.
            if (scenes[scene].Any(r => (int)r.Figures["scene"] != scene || (int)r.Figures["frames"] != frames))
            {
                report.Fail($"{name}: the measured frames did not all show scene {scene}");
                report.Line();
            }
        }
        report.TableHeader();
        double baseline = MedianPerFrame(blank);
        foreach (var (scene, name) in Measured)
        {
            var runs = scenes[scene];
            report.CheckRatio($"processor time of the whole process per frame, {name}", MedianPerFrame(runs), "ms", baseline, CpuBudget);
        }
        if (limit is not null)
        {
            double held = MedianPerFrame(blankLimited);
            // With an infinite limit no finite time can exceed it: these rows record the
            // comparison, while the budget is applied to the unrestricted blank window above.
            foreach (var (scene, name) in Measured)
                report.Check($"processor time per frame, {name}, beside the blank window held to {limit} drawing threads", MedianPerFrame(scenes[scene]), "ms", double.PositiveInfinity, held);
        }
        report.Line();
    }

    public static void Memory(Report report, double seconds)
    {
        // The wait is counted in frames, so the real duration depends on the pace the child
        // reaches; the report therefore prints the measured wall time too. The cast drops any
        // fraction of a frame.
        string count = ((int)(seconds * 60)).ToString(CultureInfo.InvariantCulture);
        // Both at once: memory does not depend on how busy the machine is, and this halves the wait.
        var blankRun = Task.Run(() => Child.Run(["measure-blank", "--frames", count]));
        var gameRun = Task.Run(() => Child.Run(["measure-scene", "0", "--frames", count]));
        // Both tasks are already running here, so waiting for one does not delay the other.
        // GetResult rethrows a child's own exception rather than an AggregateException.
        var blank = blankRun.GetAwaiter().GetResult().Figures;
        var game = gameRun.GetAwaiter().GetResult().Figures;
        report.Line("## The window: memory");
        report.Line();
        report.Line($"Resident memory of the process after {count} frames on the main menu ({game["wall-ms"] / 1000:0.0} s; scene {game["scene"]} shown, {game["frames"]} frames measured), against a blank raylib window after as many frames ({blank["wall-ms"] / 1000:0.0} s, {blank["frames"]} frames). The game's managed heap then: {game["managed-bytes"] / MiB:0.0} MiB.");
        report.Line();
        report.TableHeader();
        report.CheckRatio($"resident memory after {seconds:0} s on the main menu", game["resident-bytes"] / MiB, "MiB", blank["resident-bytes"] / MiB, MemoryBudget);
        report.Line();
    }

    /// <summary>A picture of every scene at frame 240, stepped 1/60 s a frame, saved in a folder.</summary>
    public static int Shots(string folder)
    {
        Directory.CreateDirectory(folder);
        // The build indices are written out, so a scene added after 5 needs this bound raised to
        // be pictured.
        for (int scene = 0; scene <= 5; scene++)
        {
            // Made absolute so that the child's working directory cannot change where the picture
            // lands.
            string path = Path.GetFullPath(Path.Combine(folder, $"scene-{scene}.png"));
            Child.Run(["shot", scene.ToString(CultureInfo.InvariantCulture), "240", path]);
            Console.WriteLine(path);
        }
        return 0;
    }

    private static double MedianPerFrame(List<Child> runs)
    {
        // Each run is first reduced to milliseconds per frame, then sorted: 1,200,000,000 ns over
        // 600 frames is 1200 ms / 600 = 2 ms. An empty list would make the index below throw, so
        // callers pass at least one run.
        var perFrame = runs.Select(r => r.Figures["cpu-ns"] / 1e6 / r.Figures["frames"]).Order().ToList();
        return perFrame[perFrame.Count / 2];
    }

    private static string Totals(List<Child> runs) =>
        string.Join(", ", runs.Select(r => $"{r.Figures["cpu-ns"] / 1e6:0.0} ms of processor time over {r.Figures["frames"]} frames in {r.Figures["wall-ms"]:0} ms"));

    /// <summary>
    /// Rounded to whole milliseconds for display only; the medians are taken from the stats
    /// themselves.
    /// </summary>
    private static string Joined(FrameStats stats) => string.Join(", ", stats.Values.Select(v => v.ToString("0", CultureInfo.InvariantCulture)));
}
