using System.Diagnostics;
using System.Globalization;
using TinyGarage.Benchmarks;

// Runs every benchmark and prints a Markdown report: `dotnet run -c Release --project bench/TinyGarage.Benchmarks [tweens] [particles] [scenes | copies]`.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var report = new Report();
report.Line($"# TinyGarage benchmarks");
report.Line();
report.Line($"- date: {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
report.Line($"- machine: {CpuModel()}, {Environment.ProcessorCount} logical cores, {MemoryGiB():0.#} GiB memory, {Environment.OSVersion}, .NET {Environment.Version}");
report.Line($"- load average when the run began: {LoadAverage()}");
report.Line($"- build: {(IsOptimized() ? "Release" : "Debug (numbers are not representative)")}");
report.Line();
// Sections by name (tweens, particles, scenes) to run only some of them; the record runs all.
bool Wanted(string name) => args.Length == 0 || args.Contains(name);
if (Wanted("tweens"))
    TweenBenchmark.Run(report);
if (Wanted("particles"))
    ParticleBenchmark.Run(report);
if (Wanted("scenes"))
    SceneBenchmark.Run(report);
else if (args.Contains("copies"))
    SceneBenchmark.CopiesOnly(report);
Console.Write(report.Text);
return report.Failed ? 1 : 0;

static bool IsOptimized()
{
    var attr = typeof(Report).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false).OfType<DebuggableAttribute>().FirstOrDefault();
    return attr is null || !attr.IsJITOptimizerDisabled;
}

// The processor's name as the kernel gives it; "unknown processor" off Linux.
static string CpuModel()
{
    const string cpuinfo = "/proc/cpuinfo";
    if (!File.Exists(cpuinfo))
        return "unknown processor";
    var line = File.ReadLines(cpuinfo).FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
    return line is null ? "unknown processor" : line[(line.IndexOf(':') + 1)..].Trim();
}

static double MemoryGiB() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024.0 * 1024 * 1024);

// Other work on the machine skews frame times; the record says how busy it was.
static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
