using System.Diagnostics;
using System.Text.Json;

namespace TinyGarage.Monkey;

/// <summary>
/// Plays many numbered runs side by side, each in its own process: the game keeps process-wide single instances, so
/// one process holds one game, as on a phone. Each child prints its result as one JSON line.
/// </summary>
public static class RunProcesses
{
    public const string ResultPrefix = "MONKEY-RESULT ";

    public static IReadOnlyList<MonkeyResult> Run(IReadOnlyList<(int Run, int Events)> runs, int parallel, TextWriter output)
    {
        var results = new MonkeyResult[runs.Count];
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) }, i =>
        {
            var (run, events) = runs[i];
            results[i] = RunChild(run, events);
            lock (output)
                output.WriteLine(results[i].Summary());
        });
        return results;
    }

    /// <summary>The result line a child prints for its parent.</summary>
    public static string ResultLine(MonkeyResult result) => ResultPrefix + JsonSerializer.Serialize(result);

    private static MonkeyResult RunChild(int run, int events)
    {
        var info = SelfStartInfo();
        info.ArgumentList.Add("--run");
        info.ArgumentList.Add(run.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--events");
        info.ArgumentList.Add(events.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start a monkey process");
        var errors = process.StandardError.ReadToEndAsync();
        MonkeyResult? result = null;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
                result = JsonSerializer.Deserialize<MonkeyResult>(line[ResultPrefix.Length..]);
        }
        process.WaitForExit();
        if (result is not null)
            return result;
        // The child died without a result (a crash of the runtime itself): that is a failure of the run too.
        return new MonkeyResult
        {
            Run = run,
            Failure = new MonkeyFailure(run, -1, -1, -1, "(process)", "process died", $"exit code {process.ExitCode}: {Tail(errors.Result)}"),
        };
    }

    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];

    /// <summary>Starts this same program again, through the dotnet host when that is how it was started.</summary>
    private static ProcessStartInfo SelfStartInfo()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host);
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            info.ArgumentList.Add(typeof(RunProcesses).Assembly.Location);
        return info;
    }
}
