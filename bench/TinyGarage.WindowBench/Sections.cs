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

    /// <summary>With one drawing thread the blank window's own cost is at its smallest, beside the game's drawing.</summary>
    public const double CpuBudgetOneThread = 3;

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

    /// <summary>The window sizes the processor time is measured at: the game's own, and a full-HD screen.</summary>
    private static readonly (int Width, int Height)[] CpuSizes = [(1280, 720), (1920, 1080)];

    /// <summary>
    /// Drawing threads of the software rasteriser the processor time is measured with, in the game and in the
    /// blank window alike, each with its budget: the game's own choice, and a machine of one core.
    /// </summary>
    private static readonly (int Threads, double Budget)[] CpuThreads = [(SoftwareRasterizerThreads.Most, CpuBudget), (1, CpuBudgetOneThread)];

    public static void ProcessorTime(Report report, int frames)
    {
        string count = frames.ToString(CultureInfo.InvariantCulture);
        var runs = new Dictionary<(int Width, int Threads, int Scene), List<Child>>();
        string program = Environment.ProcessPath ?? "dotnet";
        for (int round = 0; round < CpuRounds; round++)
        {
            foreach (var (width, height) in CpuSizes)
            {
                string size = $"{width}x{height}";
                foreach (var (threads, _) in CpuThreads)
                {
                    // The same number of drawing threads for both: given, so the game does not choose its own.
                    var held = new Dictionary<string, string> { [SoftwareRasterizerThreads.Variable] = threads.ToString(CultureInfo.InvariantCulture) };
                    Add((width, threads, Blank), Child.Run(program, ["measure-blank", "--frames", count, "--size", size], held));
                    foreach (var (scene, _) in Measured)
                        Add((width, threads, scene), Child.Run(program, ["measure-scene", scene.ToString(CultureInfo.InvariantCulture), "--frames", count, "--size", size], held));
                }
            }
        }
        report.Line("## The window: processor time of the whole process");
        report.Line();
        report.Line($"Every thread of the process counted (the game's, the runtime's and the graphics driver's, which under a software rasteriser draws with threads of its own), from the start of a frame to the start of the frame {frames} frames later, once {WarmFrames} frames have been shown; the scene left to itself as a player watching it would. Baseline: a blank raylib window opened the same way (the same flags, frame cap and vertical sync, made the same size), which only clears and presents. {CpuRounds} runs of each, in turns; the median run counts.");
        report.Line();
        report.Line($"Both draw with the same number of software rasteriser threads ({SoftwareRasterizerThreads.Variable}, which a graphics card's driver does not read): {SoftwareRasterizerThreads.Most}, the game's own choice on a machine of more cores ({Environment.ProcessorCount} here), and 1, a machine of one core; at {string.Join(" and ", CpuSizes.Select(z => $"{z.Width}×{z.Height}"))}.");
        report.Line();
        report.Line("```");
        foreach (var (width, height) in CpuSizes)
        {
            foreach (var (threads, _) in CpuThreads)
            {
                report.Line($"{width}×{height}, {threads} drawing thread{(threads == 1 ? "" : "s")}:");
                report.Line($"  blank window: {Totals(runs[(width, threads, Blank)])}");
                foreach (var (scene, name) in Measured)
                {
                    var list = runs[(width, threads, scene)];
                    string shown = list.All(r => (int)r.Figures["scene"] == scene) ? $"scene {scene} shown in every measured frame" : "ANOTHER SCENE SHOWN";
                    double pixels = list.Sum(r => r.Figures["pixels"]) / list.Sum(r => r.Figures["frames"]);
                    report.Line($"  {name}: {Totals(list)}; {shown}; {pixels:0} pixels covered by its draws per frame (the window has {width * height})");
                }
            }
        }
        report.Line("```");
        report.Line();
        foreach (var ((width, _, scene), list) in runs)
        {
            if (list.Any(r => r.Figures.GetValueOrDefault("width") != width))
                report.Fail($"the window was not made {width} pixels wide (the screen may be smaller)");
            if (scene != Blank && list.Any(r => (int)r.Figures["scene"] != scene || (int)r.Figures["frames"] != frames))
                report.Fail($"scene {scene}: the measured frames did not all show it");
        }
        report.TableHeader();
        foreach (var (width, height) in CpuSizes)
        {
            foreach (var (threads, budget) in CpuThreads)
            {
                double baseline = MedianPerFrame(runs[(width, threads, Blank)]);
                foreach (var (scene, name) in Measured)
                    report.CheckRatio($"processor time of the whole process per frame, {name}, {width}×{height}, {threads} drawing thread{(threads == 1 ? "" : "s")}", MedianPerFrame(runs[(width, threads, scene)]), "ms", baseline, budget);
            }
        }
        report.Line();

        void Add((int Width, int Threads, int Scene) key, Child child)
        {
            if (!runs.TryGetValue(key, out var list))
                runs[key] = list = new List<Child>();
            list.Add(child);
        }
    }

    /// <summary>How many copies of the fire yard the 3D pass is measured with, and their budget against one.</summary>
    public const int Copies = 100;

    public const double CopiesBudget = 1.5;

    /// <summary>
    /// The fire yard in the window with its objects built <see cref="Copies"/> times, the copies out of view (as the
    /// headless copies are), beside the yard alone: what is drawn grows with what is seen, not with what exists.
    /// The sprinkler is left alone in both, as every copy's sprinkler would follow the finger into view.
    /// </summary>
    public static void CopiesInView(Report report, int frames)
    {
        string count = frames.ToString(CultureInfo.InvariantCulture);
        var one = new List<Child>();
        var many = new List<Child>();
        for (int round = 0; round < CpuRounds; round++)
        {
            one.Add(Child.Run(["measure-scene", "5", "--frames", count, "--still"]));
            many.Add(Child.Run(["measure-scene", "5", "--frames", count, "--still", "--copies", Copies.ToString(CultureInfo.InvariantCulture)]));
        }
        report.Line("## The window: the fire yard copied");
        report.Line();
        report.Line($"The fire yard's objects built {Copies} times, each copy 200 units further along x (out of view, as the headless copies are), beside the yard alone; its sprinkler left alone in both (every copy's sprinkler follows the finger to where it touches the ground, into view). Every thread's processor time over {frames} frames once {WarmFrames} have been shown, {CpuRounds} runs each in turns, the median run counts; frame rate from their wall time.");
        report.Line();
        report.Line("```");
        report.Line($"alone: {Totals(one)}");
        report.Line($"copied {Copies}×: {Totals(many)}");
        report.Line("```");
        report.Line();
        report.TableHeader();
        report.CheckRatio($"processor time of the whole process per frame, the fire yard copied {Copies}×", MedianPerFrame(many), "ms", MedianPerFrame(one), CopiesBudget);
        report.Check($"frames a second, the fire yard copied {Copies}×", MedianRate(many), "", 55, MedianRate(one), lowerIsBetter: false);
        report.Line();
    }

    private static double MedianRate(List<Child> runs)
    {
        var rates = runs.Select(r => r.Figures["frames"] / (r.Figures["wall-ms"] / 1000)).Order().ToList();
        return rates[rates.Count / 2];
    }

    /// <summary>Stands for the blank window among the scenes measured.</summary>
    private const int Blank = -1;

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
