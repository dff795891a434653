/*
 * Chooses one of three commands by the first argument and turns its outcome into the exit code: 0
 * when nothing failed, 1 when a run, round or window session failed, 2 for bad options or a
 * missing prerequisite. Each command parses its own options, hands the work to its runner and
 * prints the summary.
 */
using System.Globalization;
using TinyGarage.Monkey;

// The hardening tools over the real game: the monkey (default) and the soak, headless, and the monkey in the
// real window.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The default above covers threads started later; this line covers the one already running, so
// printed decimals look the same on every machine.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

const string usage = """
    usage: Monkey [--events N] [--runs N] [--first-run S] [--parallel N]
                      random input over N events in all, split over the runs, one process per run
           Monkey --run S --events N [--trace-from E]
                      one run in this process (how a failure is reproduced), tracing from event E
           Monkey soak [--rounds N] [--baseline-round R]
                      N rounds of the whole game; memory and live counts checked from round R on
           Monkey window [--seconds N] [--run S]
                      the built game in its window, real mouse and key events for N seconds (needs a display)
    """;

try
{
    // The command word is cut off before parsing, because Options.Parse would reject it as an
    // unknown option.
    return args.Length > 0 && args[0] == "soak" ? SoakCommand(args[1..])
        : args.Length > 0 && args[0] == "window" ? WindowCommand(args[1..])
        : MonkeyCommand(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(usage);
    return 2;
}

static int MonkeyCommand(string[] args)
{
    var o = Options.Parse(args, ["--events", "--runs", "--first-run", "--parallel", "--run", "--trace-from"]);
    int events = o.Get("--events", 500_000);
    // Given --run, the run is played in this process and --runs, --first-run and --parallel have
    // no effect. An omitted --events still means 500,000.
    if (o.Has("--run"))
    {
        var result = MonkeyRun.Run(new MonkeyOptions(o.Get("--run", 1), events) { TraceFrom = o.Get("--trace-from", -1) }, Console.Out);
        Console.WriteLine(result.Summary());
        if (result.Failure is { } f)
            Console.WriteLine("reproduce: " + f.ReproduceCommand);
        Console.WriteLine(RunProcesses.ResultLine(result));
        return result.Failure is null ? 0 : 1;
    }
    int runs = o.Get("--runs", 8);
    int first = o.Get("--first-run", 1);
    int parallel = o.Get("--parallel", Math.Min(runs, Environment.ProcessorCount));
    // The remainder goes to the first runs, one event each, so the shares add up to the total: 10
    // events over 4 runs from run 1 give runs 1 and 2 three events and runs 3 and 4 two.
    var plan = Enumerable.Range(0, runs).Select(i => (first + i, events / runs + (i < events % runs ? 1 : 0))).ToList();
    Console.WriteLine($"monkey: {events} events over {runs} runs from run {first}, {parallel} at a time");
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var results = RunProcesses.Run(plan, parallel, Console.Out);
    var failed = results.Where(r => r.Failure is not null).ToList();
    Console.WriteLine($"monkey: {results.Sum(r => r.Events)} events, {results.Sum(r => r.Frames)} frames in {clock.Elapsed.TotalSeconds:0} s; " +
        $"longest frame {results.Max(r => r.LongestFrameMs):0.0} ms; {failed.Count} of {runs} runs failed");
    foreach (var r in failed)
    {
        Console.WriteLine("FAILED " + r.Failure!.Describe());
        Console.WriteLine("  reproduce: " + r.Failure.ReproduceCommand);
    }
    return failed.Count == 0 ? 0 : 1;
}

static int SoakCommand(string[] args)
{
    var o = Options.Parse(args, ["--rounds", "--baseline-round"]);
    var result = SoakRun.Run(new SoakOptions(o.Get("--rounds", 1000)) { MemoryBaselineRound = o.Get("--baseline-round", 100) }, Console.Out);
    Console.WriteLine(result.Summary());
    return result.Failures.Count == 0 ? 0 : 1;
}

static int WindowCommand(string[] args)
{
    var o = Options.Parse(args, ["--seconds", "--run"]);
    var monkey = new WindowMonkey(WindowMonkey.DefaultGameDll(), o.Get("--run", 1), TimeSpan.FromSeconds(o.Get("--seconds", 180)), Console.Out);
    // Asked before anything is played, so a machine that lacks something needed ends with 2 and is
    // not mistaken for a failed game.
    if (monkey.MissingPrerequisite() is { } missing)
    {
        Console.Error.WriteLine(missing);
        return 2;
    }
    monkey.Play();
    Console.WriteLine(monkey.Summary());
    if (monkey.Failure is not null)
    {
        Console.WriteLine("the game's last lines:");
        foreach (var line in monkey.Output.TakeLast(20))
            Console.WriteLine("  " + line);
    }
    return monkey.Failure is null ? 0 : 1;
}
