using System.Diagnostics;
using System.Globalization;
using TinyGarage.Benchmarks;

// Runs every benchmark and prints a Markdown report: `dotnet run -c Release --project bench/TinyGarage.Benchmarks`.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var report = new Report();
report.Line($"# TinyGarage benchmarks");
report.Line();
report.Line($"- date: {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
report.Line($"- machine: {Environment.ProcessorCount} cores, {Environment.OSVersion}, .NET {Environment.Version}");
report.Line($"- build: {(IsOptimized() ? "Release" : "Debug (numbers are not representative)")}");
report.Line();
TweenBenchmark.Run(report);
SceneBenchmark.Run(report);
Console.Write(report.Text);
return report.Failed ? 1 : 0;

static bool IsOptimized()
{
    var attr = typeof(Report).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false).OfType<DebuggableAttribute>().FirstOrDefault();
    return attr is null || !attr.IsJITOptimizerDisabled;
}
