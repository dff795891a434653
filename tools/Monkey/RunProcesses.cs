using System.Diagnostics;
using System.Text.Json;

namespace TinyGarage.Monkey;

/// <summary>
/// Runs many seeds side by side, each in its own process: the game keeps process-wide single instances, so
/// one process holds one game, as on a phone. Each child prints its result as one JSON line.
/// </summary>
public static class SeedProcesses
{
    public const string ResultPrefix = "MONKEY-RESULT ";

    public static IReadOnlyList<MonkeyResult> Run(IReadOnlyList<(int Seed, int Events)> seeds, int parallel, TextWriter output)
    {
        var results = new MonkeyResult[seeds.Count];
        Parallel.For(0, seeds.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) }, i =>
        {
            var (seed, events) = seeds[i];
            results[i] = RunChild(seed, events);
            lock (output)
                output.WriteLine(results[i].Summary());
        });
        return results;
    }

    /// <summary>The result line a child prints for its parent.</summary>
    public static string ResultLine(MonkeyResult result) => ResultPrefix + JsonSerializer.Serialize(result);

    private static MonkeyResult RunChild(int seed, int events)
    {
        var info = SelfStartInfo();
        info.ArgumentList.Add("--seed");
        info.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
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
        // The child died without a result (a crash of the runtime itself): that is a failure of the seed too.
        return new MonkeyResult
        {
            Seed = seed,
            Failure = new MonkeyFailure(seed, -1, -1, -1, "(process)", "process died", $"exit code {process.ExitCode}: {Tail(errors.Result)}"),
        };
    }

    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];

    /// <summary>Starts this same program again, through the dotnet host when that is how it was started.</summary>
    private static ProcessStartInfo SelfStartInfo()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host);
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            info.ArgumentList.Add(typeof(SeedProcesses).Assembly.Location);
        return info;
    }
}
