/*
 * Measures the game by running it in fresh processes. The first argument picks a mode: report
 * modes such as "all" start this same program again through Child.Run in a child mode such as
 * "play", read the named figures the child prints, and set them beside a baseline in a Report
 * printed at the end. Child modes that show the game go through RunGame, which builds the engine
 * inside the host's window and hands it to a measuring loop; the figures are printed once that
 * loop has ended. A figure's name is the only link between the two processes, so the printing side
 * and the reading side must change together.
 */
using System.Diagnostics;
using System.Globalization;
using TinyGarage.Benchmarks;
using TinyGarage.Desktop;
using TinyGarage.Game;
using TinyGarage.Monkey;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Platform.Sprites;
using TinyGarage.WindowBench;

// The game in its real window (run it under a display, e.g. xvfb-run): start-up, frame pacing, the game's
// own time per frame, the whole process's processor time and memory, scene switches and texture switches, each
// beside its baseline, as a Markdown section. Every figure comes from a child process of this program (or from
// the shipped program itself, for start-up), so each start is a cold one.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The line before covers threads without a culture of their own; this sets the main thread, which
// formats the report. Numbers such as {x:0.00} then get a decimal point on every machine.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// The mode is read by position, so options have to follow it: "--seconds 10" alone is taken as a
// mode of that name and ends in the usage text. No arguments at all means "all".
string mode = args.Length > 0 ? args[0] : "all";
// Text that is not a number throws here, before any mode starts. The 300 s default is for play;
// the memory mode has a default of its own and checks whether the option was given.
double seconds = Option("--seconds") is { } s ? double.Parse(s, CultureInfo.InvariantCulture) : 300;
int frames = Option("--frames") is { } f ? int.Parse(f, CultureInfo.InvariantCulture) : Sections.CpuFrames;
var shipped = (Game: Option("--game"), Blank: Option("--blank"));
// Exit codes: 0 for a finished run, 1 when a report has failed, 2 for an unknown mode or a missing
// display. The window modes that run in a child return the host's code instead.
switch (mode)
{
    case "first-frame-blank":
        BlankWindow.FirstFrame();
        return 0;
    case "first-frame":
        return RunGame(engine => new FirstFrameLoop(engine), empty: false, out _);
    case "play":
    case "play-empty":
        // Both modes use the same loop and the same measuring; the empty one swaps in a scene
        // without objects and plays no script, so its figures are the cost of host and engine
        // alone.
        return Play(seconds, empty: mode == "play-empty");
    case "atlases":
        // What each collection's atlas costs at the window's default size: pictures, pages, bytes, time to draw.
        _ = SvgRasterizer.WarmUp().GetAwaiter().GetResult();
        var library = TinyGarage.Platform.Content.ArtLibrary.Load(Path.Combine(GameContent.ContentRoot, "art"));
        // Fixed at 1280x720 whatever --size says, so atlas figures from different runs are for the
        // same scale.
        float ppu = TinyGarage.Platform.Rendering.ScreenView.Game(1280, 720).PixelsPerUnit;
        foreach (var collection in library.Collections)
        {
            if (args.Length > 1 && args[1] == collection.Name)
            {
                foreach (var picture in collection.Pictures)
                {
                    var r = SvgRasterizer.Rasterize(picture, ppu);
                    // The bounds start inside out, so the first visible pixel sets all four.
                    // Visible pixels in columns 3 to 10 end as x0 = 3 and x1 = 10, a drawn width
                    // of 10 - 3 + 1 = 8.
                    int x0 = r.Width, x1 = -1, y0 = r.Height, y1 = -1;
                    for (int y = 0; y < r.Height; y++)
                    {
                        for (int x = 0; x < r.Width; x++)
                        {
                            // Only full transparency counts as empty; a faint antialiased edge
                            // pixel still widens the drawn part.
                            if (r.PixelAt(x, y).A == 0)
                                continue;
                            x0 = Math.Min(x0, x);
                            x1 = Math.Max(x1, x);
                            y0 = Math.Min(y0, y);
                            y1 = Math.Max(y1, y);
                        }
                    }
                    Console.WriteLine($"  {picture.Name}: {r.Width}x{r.Height}, drawn part {x1 - x0 + 1}x{y1 - y0 + 1}, opaque {r.Opaque}");
                }
            }
            // Started after the per-picture listing, which rasterizes the pictures itself and
            // would otherwise be counted in the atlas's time.
            var clock = Stopwatch.StartNew();
            var atlas = AtlasPixels.Build(collection, ppu);
            // Each length is widened to long before summing, so large pages cannot overflow an
            // int.
            long bytes = atlas.Pages.Sum(p => (long)p.Pixels.Length);
            double drawn = clock.Elapsed.TotalMilliseconds;
            // Restarted before each step, so drawing, packing and unpacking are timed separately
            // rather than added up.
            clock.Restart();
            var packed = atlas.Packed();
            double packing = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            // The result is dropped: the call is made only for the time it takes, read in the line
            // printed next.
            packed.Unpacked();
            Console.WriteLine($"{collection.Name}: {collection.Pictures.Count} pictures, pages {string.Join(", ", atlas.Pages.Select(p => $"{p.Width}x{p.Height}"))}, {bytes / 1048576.0:0.0} MiB, drawn in {drawn:0} ms; packed to {packed.PackedBytes / 1048576.0:0.00} MiB in {packing:0} ms, unpacked in {clock.Elapsed.TotalMilliseconds:0} ms");
        }
        return 0;
    case "allocations":
        {
            // Headless: every thread's allocations while the scripted player plays whole rounds.
            var played = new Report();
            // Needs no display, so it stands apart from the modes that check for one. It starts
            // "allocation-trace" in a second process and reads that process's trace.
            PlayedAllocations.Measure(played);
            Console.Write(played.Text);
            return played.Failed ? 1 : 0;
        }
    case "allocation-trace":
        // The allocation run again, traced by the runtime (started so by "allocations", which reads the trace).
        return PlayedAllocations.PlayMarked();
    case "measure-blank":
        // Takes the same warm-up count, frame count and window size as "measure-scene", so the
        // blank window is a baseline for the same amount of work.
        BlankWindow.Measure(Sections.WarmFrames, frames, Size().Width, Size().Height);
        return 0;
    case "measure-scene":
        // The scene number must come straight after the mode, before any option. No shot path is
        // given, which also leaves the fixed time step off.
        return MeasureScene(int.Parse(args[1], CultureInfo.InvariantCulture), Sections.WarmFrames, frames, shot: null, copies: Option("--copies") is { } c ? int.Parse(c, CultureInfo.InvariantCulture) : 1, still: args.Contains("--still"), size: Size());
    // The frames before the wanted one are passed as warm-up and a single frame is measured: FRAME
    // 30 gives 29 warm-up frames, then the one that is saved. FRAME counts from 1.
    case "shot":
        // shot SCENE FRAME PATH: the scene stepped by 1/60 s a frame, that frame saved as a PNG.
        return MeasureScene(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture) - 1, 1, shot: args[3], copies: 1, still: false);
    case "all":
    case "cpu":
    case "memory":
    case "startup":
    case "shots":
        // Checked here once, before any child is started, so a machine without a display gets one
        // clear message and not a failing child.
        if (!DesktopHost.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("The window benchmark needs a display; run it under one: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/TinyGarage.WindowBench");
            return 2;
        }
        // Writes pictures and has no report, so it leaves before one is made.
        if (mode == "shots")
            return Sections.Shots(args.Length > 1 ? args[1] : "shots");
        var report = new Report();
        if (mode is "all" or "startup")
            Sections.StartUp(report, shipped.Game, shipped.Blank);
        if (mode is "all" or "cpu")
        {
            Sections.ProcessorTime(report, frames);
            Sections.CopiesInView(report, frames);
        }
        // Has to come before All, whose closing text refers the reader to the headless allocation
        // budget "above".
        if (mode == "all")
            PlayedAllocations.Measure(report);
        // "all" keeps the fixed time, because its --seconds is the length of the play. The memory
        // mode takes --seconds only when it was really given, since the variable would otherwise
        // hold the play's 300.
        if (mode is "all" or "memory")
            Sections.Memory(report, mode == "all" ? Sections.MemorySeconds : Option("--seconds") is null ? Sections.MemorySeconds : seconds);
        if (mode == "all")
            All(report, seconds);
        Console.Write(report.Text);
        return report.Failed ? 1 : 0;
    default:
        Console.Error.WriteLine("usage: TinyGarage.WindowBench [all|play|play-empty|first-frame|first-frame-blank] [--seconds N] [--game PROGRAM --blank PROGRAM]");
        Console.Error.WriteLine("       TinyGarage.WindowBench cpu [--frames N]          only the processor time of the whole process, in the menu, the workshop and the fire yard");
        Console.Error.WriteLine("       TinyGarage.WindowBench memory [--seconds N]      only the resident memory after 60 s on the menu");
        Console.Error.WriteLine("       TinyGarage.WindowBench startup --game PROGRAM --blank PROGRAM   only start-up, of published programs (see bench/record)");
        Console.Error.WriteLine("       TinyGarage.WindowBench measure-scene SCENE [--frames N] [--copies K] [--still] [--size WxH]   one scene's processor time, its objects built K times (copies 200 units apart along x, out of view); --still leaves the fire yard's sprinkler alone");
        Console.Error.WriteLine("       TinyGarage.WindowBench shots DIR                 a picture of every scene at a fixed frame, to compare before and after a change");
        Console.Error.WriteLine("       TinyGarage.WindowBench allocations               headless: every thread's allocations while whole rounds are played, scene by scene");
        Console.Error.WriteLine("       TinyGarage.WindowBench atlases [COLLECTION]      every collection's atlas: size, time to draw and to pack; each picture of the one named");
        Console.Error.WriteLine("       TINYGARAGE_BENCH_SCENE=5 TinyGarage.WindowBench play --seconds 10   one scene on its own (the fire yard with its sprinkler swept about), with its 3D pass timed");
        return 2;
}

// --size WIDTHxHEIGHT: the window made that size once open (1280x720, as the game opens it, by default).
(int Width, int Height) Size()
{
    // "1920x1080" gives (1920, 1080). A missing option, or text that does not split into exactly
    // two parts at "x", gives the default; two parts that are not whole numbers throw.
    if (Option("--size") is not { } text || text.Split('x') is not [var w, var h])
        return (1280, 720);
    return (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
}

string? Option(string name)
{
    // Finds the first occurrence and returns the argument after it, unchecked. An option that is
    // absent, or is the last argument, gives null, so callers fall back to their defaults.
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static int MeasureScene(int scene, int warmFrames, int measuredFrames, string? shot, int copies, bool still, (int Width, int Height)? size = null)
{
    // Assigned inside the callback, because the loop needs an engine and the engine is made only
    // once the host runs. It stays null if the host returns without calling back, and then there
    // is nothing to print.
    MeasuredSceneLoop? loop = null;
    // Only a shot steps by a fixed 1/60 s: the same frame number is then the same moment of the
    // scene on a fast or a slow machine, which makes two pictures comparable.
    int code = RunGame(engine => loop = new MeasuredSceneLoop(engine, scene, warmFrames, measuredFrames, shot is null ? null : 1f / 60f, shot, copies, still, size), empty: false, out var log);
    if (loop is null)
        return code;
    ChildResult.Print("cpu-ns", loop.CpuNanoseconds);
    ChildResult.Print("wall-ms", loop.WallMilliseconds);
    ChildResult.Print("frames", loop.MeasuredFrames);
    ChildResult.Print("scene", loop.SceneShown);
    ChildResult.Print("pixels", loop.PixelsDrawn);
    ChildResult.Print("width", loop.Width);
    ChildResult.Print("draw-calls", loop.DrawCalls);
    ChildResult.Print("resident-bytes", loop.ResidentBytes);
    // Read after the loop has ended and without forcing a collection, so it includes garbage not
    // yet collected.
    ChildResult.Print("managed-bytes", GC.GetTotalMemory(forceFullCollection: false));
    // Game errors go to standard error and leave the exit code alone; Child.Run passes that text
    // on to its own standard error.
    foreach (var error in log.TakeErrors())
        Console.Error.WriteLine("game error: " + error);
    return code;
}

static void All(Report report, double playSeconds)
{
    // The two children run one after the other, so neither takes processor time from the other
    // while it is measured.
    var empty = Child.Run(["play-empty", "--seconds", "20"]).Figures;
    var game = Child.Run(["play", "--seconds", playSeconds.ToString(CultureInfo.InvariantCulture)]).Figures;

    report.Line($"## The window, {playSeconds / 60:0.#} minutes of scripted play");
    report.Line();
    report.Line($"Baselines: a blank raylib window opened the same way (start-up), and the same host and engine running an empty scene for 20 s (the rest). {game.GetValueOrDefault("rounds")} whole rounds played; {game.GetValueOrDefault("frames")} frames.");
    report.Line();
    report.Line(game.GetValueOrDefault("sound") > 0
        ? "Sound: played through the machine's sound device."
        : "Sound: this machine has no sound device, so the game ran silently, as it does for a player without one.");
    report.Line();
    report.TableHeader();
    // An infinite budget cannot be exceeded, so such rows are there as a record beside their
    // baseline; the rows with a finite budget are the ones that can go over. These figures are
    // read by indexer, so a name that Play does not print throws.
    report.Check("frame time, median", game["frame-median"], "ms", double.PositiveInfinity, empty["frame-median"]);
    // A ratio, so it holds for any refresh rate: a 16 ms median allows a 99th percentile of up to
    // 20 ms.
    report.Check("frame time, 99th percentile / median", game["frame-p99"] / game["frame-median"], "", 1.25, empty["frame-p99"] / empty["frame-median"]);
    report.Check("frames over 100 ms outside scene loads", game["frames-over-100"], "", 0, empty["frames-over-100"]);
    report.Check("longest frame outside scene loads", game["frame-max"], "ms", double.PositiveInfinity, empty["frame-max"]);
    report.Check("the game's update and draw, processor time of the main thread, 99th percentile", game["game-cpu-p99"], "ms", 4, empty["game-cpu-p99"]);
    report.Check("the game's update and draw, processor time of the main thread, median", game["game-cpu-median"], "ms", double.PositiveInfinity, empty["game-cpu-median"]);
    report.Check("the game's update and draw, wall time, 99th percentile", game["game-p99"], "ms", double.PositiveInfinity, empty["game-p99"]);
    report.Check("the game's update and draw, wall time, median", game["game-median"], "ms", double.PositiveInfinity, empty["game-median"]);
    report.Check("scene switch (the load and its first drawing), longest", game["switch-max"], "ms", 250, empty["switch-max"]);
    report.Check("bytes allocated by the main thread per frame once warm (from the third round on, taps and the scenes' timed events included)", game["warm-bytes-per-frame"], "B", double.PositiveInfinity, empty["warm-bytes-per-frame"]);
    // With no warm frames the share would be 0 / 0, which is NaN, so it is given as 0.
    report.Check("frames of those that allocated anything, share", game["warm-frames"] > 0 ? game["warm-frames-allocating"] / game["warm-frames"] : 0, "", double.PositiveInfinity, empty["warm-frames"] > 0 ? empty["warm-frames-allocating"] / empty["warm-frames"] : 0);
    // The baseline comes from the same run, not from the empty one, whose scene has no sprites to
    // count.
    report.Check("texture switches per frame in the main menu, most", game["menu-texture-switches"], "", 8, game["menu-collections"]);
    // Looks for scenes 0 to 7 and keeps those that were played. One key is enough to test, because
    // Play prints a scene's game figures together. A scene with index 8 or more needs a longer
    // range here.
    foreach (var scene in Enumerable.Range(0, 8).Where(i => game.ContainsKey($"game-p99-scene-{i}")))
    {
        report.Check($"the game's update and draw in scene {scene}, processor time, median", game[$"game-cpu-median-scene-{scene}"], "ms", double.PositiveInfinity, empty["game-cpu-median"]);
        report.Check($"the game's update and draw in scene {scene}, processor time, 99th percentile", game[$"game-cpu-p99-scene-{scene}"], "ms", double.PositiveInfinity, empty["game-cpu-p99"]);
        report.Check($"the game's update and draw in scene {scene}, wall time, 99th percentile", game[$"game-p99-scene-{scene}"], "ms", double.PositiveInfinity, empty["game-p99"]);
    }
    // A play that stopped early still sends figures and they are still listed, but the report must
    // not pass on a shortened run.
    if (game.GetValueOrDefault("script-failed") > 0)
        report.Fail("the scripted play stopped early: see the play's output");
    report.Line();
    report.Line("The baseline of the texture switches is the number of sprite collections the menu draws from (one texture each at best).");
    report.Line("The budget of no allocation per frame is the headless one above (every scene stepped and drawn, once warm). In the");
    report.Line("window a frame allocates when something starts in it: a tap or a release, a part fitted, a scene's timed event");
    report.Line("starting tweens (whose settings are boxed) and sounds. Frames in which nothing starts (moving a tool, rubbing, spraying,");
    report.Line("waiting, an ad playing) allocate nothing: the headless checks pin that down scene by scene.");
    report.Line("The game's own time is budgeted in processor time of the main thread: wall time also counts the moments other");
    report.Line("programs on a shared machine hold the core (the load average above says how busy it was), so it is recorded beside it.");
    report.Line("It runs from the start of the game's update to the end of its drawing: raylib's batch flushed, as EndDrawing does");
    report.Line(GraphicsFinish.Available
        ? "first, and drawn to the end (glFinish). The graphics driver's own threads are not the main thread: the whole process is above."
        : "first (glFinish was not found here, so a driver that draws later is not waited for).");
    report.Line();
}

static int Play(double seconds, bool empty)
{
    ScriptedWindowLoop? loop = null;
    int menuCollections = 0;
    int code = RunGame(engine =>
    {
        // Runs when scene 0 is loaded and before the first frame, so it counts the menu's
        // collections. Objects without a sprite or a collection drop out as null, and several
        // objects sharing a collection count once.
        menuCollections = engine.Objects.Select(o => o.GetComponent<SpriteRenderer>()?.Collection?.Name).Where(n => n is not null).Distinct().Count();
        return loop = new ScriptedWindowLoop(engine, new ErrorCollector(), seconds, playing: !empty);
    }, empty, out var log);
    if (loop is null)
        return code;
    var frames = loop.FrameTimes;
    // Frames that loaded a scene are kept in a list of their own, out of the median and
    // percentiles, and are added back only for this total.
    ChildResult.Print("frames", frames.Count + loop.LoadFrameTimes.Count);
    ChildResult.Print("rounds", loop.RoundsPlayed);
    ChildResult.Print("frame-median", frames.Median);
    ChildResult.Print("frame-p99", frames.Percentile(0.99));
    ChildResult.Print("frame-max", frames.Max);
    ChildResult.Print("frames-over-100", frames.CountOver(100));
    ChildResult.Print("game-median", loop.GameTimes.Median);
    ChildResult.Print("game-p99", loop.GameTimes.Percentile(0.99));
    ChildResult.Print("game-cpu-p99", loop.GameCpuTimes.Percentile(0.99));
    ChildResult.Print("game-cpu-median", loop.GameCpuTimes.Median);
    ChildResult.Print("switch-max", loop.SceneSwitchTimes.Max);
    ChildResult.Print("switches", loop.SceneSwitchTimes.Count);
    ChildResult.Print("menu-texture-switches", loop.MaxMenuTextureSwitches);
    ChildResult.Print("menu-collections", menuCollections);
    // Figures travel as numbers, so yes and no are sent as 1 and 0.
    ChildResult.Print("script-failed", loop.ScriptFailure is null ? 0 : 1);
    ChildResult.Print("sound", BenchSound.Available ? 1 : 0);
    if (loop.Draw3DTimes.Count > 0)
        Console.WriteLine($"3D pass: {loop.Draw3DTimes.Count} frames, median {loop.Draw3DTimes.Median:0.00} ms, 99th percentile {loop.Draw3DTimes.Percentile(0.99):0.00} ms");
    ChildResult.Print("warm-frames", loop.WarmFrames);
    // The cast keeps the fraction: 10 bytes over 4 frames is 2.5, not 2.
    ChildResult.Print("warm-bytes-per-frame", loop.WarmFrames == 0 ? 0 : (double)loop.WarmAllocatedBytes / loop.WarmFrames);
    ChildResult.Print("warm-frames-allocating", loop.WarmFramesAllocating);
    foreach (var (scene, stats) in loop.GameTimesByScene.OrderBy(p => p.Key))
    {
        // Indexed directly, so the loop must record processor time for each scene that has game
        // times. Frame times are looked up with TryGetValue, as a scene may have none.
        var cpu = loop.GameCpuTimesByScene[scene];
        if (loop.FrameTimesByScene.TryGetValue(scene, out var sceneFrames))
        {
            ChildResult.Print($"frame-p99-scene-{scene}", sceneFrames.Percentile(0.99));
            // The limit is 1.25 times the median of the whole run, and the share is of the whole
            // run's frames, not of this scene's. With a 16 ms median, 30 frames over 20 ms among
            // 6000 give 0.005. Max(1, ...) keeps an empty run from dividing by zero.
            ChildResult.Print($"frame-share-over-budget-scene-{scene}", (double)sceneFrames.CountOver(1.25 * frames.Median) / Math.Max(1, frames.Count));
            Console.WriteLine($"scene {scene}: frame time median {sceneFrames.Median:0.00} ms, 99th percentile {sceneFrames.Percentile(0.99):0.00} ms, {sceneFrames.CountOver(1.25 * frames.Median)} of its {sceneFrames.Count} frames over 1.25 x the median");
        }
        ChildResult.Print($"game-p99-scene-{scene}", stats.Percentile(0.99));
        ChildResult.Print($"game-median-scene-{scene}", stats.Median);
        ChildResult.Print($"game-cpu-p99-scene-{scene}", cpu.Percentile(0.99));
        ChildResult.Print($"game-cpu-median-scene-{scene}", cpu.Median);
        Console.WriteLine($"scene {scene}: {stats.Count} frames, the game's own time median {stats.Median:0.00} ms, 99th percentile {stats.Percentile(0.99):0.00} ms, most {stats.Max:0.0} ms; processor time median {cpu.Median:0.00} ms, 99th percentile {cpu.Percentile(0.99):0.00} ms");
    }
    foreach (var change in loop.Switches.Take(12))
        Console.WriteLine("switch: " + change);
    foreach (var slow in loop.SlowFrames)
        Console.WriteLine("slow: " + slow);
    // The exit code does not change, so the parent still reads the figures; it learns of the stop
    // from "script-failed".
    if (loop.ScriptFailure is not null)
        Console.Error.WriteLine("scripted play stopped: " + loop.ScriptFailure);
    foreach (var error in log.TakeErrors())
        Console.Error.WriteLine("game error: " + error);
    return code;
}

// Builds the game as the desktop program (src/TinyGarage/Program.cs) does, in the real window.
static int RunGame(Func<Engine, IGameLoop> wrap, bool empty, out ErrorCollector log)
{
    DesktopHost.PrepareProcess();
    // Started and not awaited, so it warms up alongside the loading below.
    _ = SvgRasterizer.WarmUp();
    // A local is needed because a lambda cannot capture an out parameter, and the engine set-up
    // below uses the collector inside one. The caller gets the same object, so it sees errors
    // logged during the run.
    var collector = new ErrorCollector();
    log = collector;
    var hostLog = new Log(collector);
    string content = GameContent.ContentRoot;
    var registry = GameRegistry.Create();
    // Gives two things: what the host needs to start with at once, and a task that goes on reading
    // the rest while the window opens.
    var (starting, reading) = StartingArt.Load(content, registry);
    var loading = reading.ContinueWith(t =>
    {
        // The task has already finished here, so this does not block; it rethrows a reading error
        // as it was, not wrapped in an AggregateException.
        var loaded = t.GetAwaiter().GetResult();
        if (!empty)
            return loaded;
        // The empty run reads the full art and sounds too and keeps them in its catalog, so the
        // baseline differs in its scene, not in what was loaded.
        var blank = SceneCatalog.Empty(loaded.Art, loaded.Sounds);
        // The index has to be 0, since that is the scene loaded below for both kinds of run.
        blank.AddFromText("index: 0\nname: empty\nobjects: []\n", "empty.yaml", registry);
        return blank;
    }, TaskScheduler.Default);
    var host = new DesktopHost(hostLog) { ContentRoot = content };
    return host.Run(starting, (audio, services) =>
    {
        BenchSound.Available = audio.IsAvailable;
        // Waits for the reading if the window was ready first. A failure to read surfaces here,
        // inside the host's run.
        var scenes = loading.GetAwaiter().GetResult();
        // The random key is fixed, so repeated runs start from the same one and their figures can
        // be compared.
        var engine = GameSetup.CreateEngine(new EngineSetup
        {
            ContentRoot = content,
            Registry = registry,
            LogSink = collector,
            Audio = audio,
            Host = services,
            Scenes = scenes,
            RandomKey = 1,
        });
        // Loaded before wrap is called, because a wrapper may look at the scene's objects, as Play
        // does to count collections.
        engine.LoadSceneNow(0);
        return wrap(engine);
    });
}

/// <summary>A measuring run of this program, or of a published one, in a process of its own.</summary>
internal sealed record Child(Dictionary<string, double> Figures, double FirstFrameMs)
{
    /// <summary>Runs this program with those arguments.</summary>
    public static Child Run(string[] arguments) => Run(Environment.ProcessPath ?? "dotnet", arguments);

    /// <summary>
    /// Runs a program and reads its figures; the first-frame time is the wall time from starting it to its
    /// saying that the first frame is drawn (a first-frame figure, or the game's own line).
    /// </summary>
    public static Child Run(string program, string[] arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        // The shell must stay out of it: redirected output and added environment variables both
        // require UseShellExecute to be false.
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // When the program is the dotnet host, it needs this assembly's path as its first
        // argument, ahead of the mode and options.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
            info.ArgumentList.Add(typeof(Child).Assembly.Location);
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        // Started before the process is, so the first-frame time includes the process's own
        // start-up.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + program);
        // Read in the background while the loop below reads standard output. If nobody emptied
        // this pipe, a child with much to say would fill it and block, and the loop would wait for
        // it forever.
        var errors = process.StandardError.ReadToEndAsync();
        var figures = new Dictionary<string, double>();
        // NaN means not seen yet, and is what the caller gets if the program never reports a first
        // frame.
        double firstFrame = double.NaN;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            // The shipped program's own line ends with this message and carries no figure; the
            // first match sets the time and later ones leave it.
            if (double.IsNaN(firstFrame) && line.EndsWith(DesktopHost.FirstFrameMessage, StringComparison.Ordinal))
                firstFrame = clock.Elapsed.TotalMilliseconds;
            if (!ChildResult.TryParse(line, out var name, out var value))
                continue;
            // The time is taken on this side when the line arrives; the value the child sent is
            // stored as a figure below, like any other.
            if (name == "first-frame" && double.IsNaN(firstFrame))
                firstFrame = clock.Elapsed.TotalMilliseconds;
            // A name printed twice keeps its last value.
            figures[name] = value;
        }
        process.WaitForExit();
        // Passed on before the exit code is checked, so the child's own explanation is shown ahead
        // of the exception.
        if (errors.Result.Length > 0)
            Console.Error.Write(errors.Result);
        // Figures from a child that failed are never returned, so callers need no check of their
        // own.
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited with {process.ExitCode}");
        return new Child(figures, firstFrame);
    }
}

/// <summary>Whether the game in this process found a sound device.</summary>
internal static class BenchSound
{
    /// <summary>
    /// Set in RunGame once the host has opened audio, and false until then. It belongs to one
    /// process, so Play sends it on as the "sound" figure for the parent to read.
    /// </summary>
    public static bool Available { get; set; }
}
