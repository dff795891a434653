using System.Diagnostics;

namespace TinyGarage.Monkey;

/// <summary>
/// Rounds of the whole game in one start of it, played by <see cref="ScriptedPlayer"/>. After every round,
/// back at the menu, the live objects, components, sequences, timers, tweens, playing sounds and overlays
/// must be exactly what they were after the first; the heap after a full collection and the resident memory
/// are measured after the baseline round and after the last.
/// </summary>
public static class SoakRun
{
    /// <summary>Game time spent at the menu before the counts are read, the same after every round.</summary>
    public const double SettleSeconds = 2.5;

    public static SoakResult Run(SoakOptions options, TextWriter? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var result = new SoakResult();
        var session = new HeadlessSession(run: 1);
        var player = new ScriptedPlayer(session);
        player.Wait(SettleSeconds);
        for (int round = 1; round <= options.Rounds; round++)
        {
            string? failure = null;
            try
            {
                player.PlayRound(round);
                player.Wait(SettleSeconds);
                options.AfterRound?.Invoke(session.Engine, round);
            }
            catch (ScriptStepException e)
            {
                failure = $"round {round}: {e.Message}";
            }
            catch (Exception e)
            {
                failure = $"round {round}: {e.GetType().Name} escaped a frame: {e.Message}{Environment.NewLine}{e.StackTrace}";
            }
            foreach (var error in session.Log.TakeErrors())
                failure ??= $"round {round}: error logged: {error}";

            var counts = LiveCounts.Of(session.Engine);
            if (round == 1)
                result.Baseline = counts;
            else if (failure is null && counts != result.Baseline)
                failure = $"round {round}: live at the menu {counts}, after the first round {result.Baseline}";
            result.Last = counts;
            result.RoundsPlayed = round;
            if (round == options.MemoryBaselineRound)
                result.MemoryAtBaselineRound = MemoryFigures.Measure();
            if (failure is not null)
            {
                result.Failures.Add(failure);
                progress?.WriteLine(failure);
                if (options.StopAtFirstFailure)
                    break;
            }
            if (progress is not null && (round % 50 == 0 || round == options.Rounds))
                progress.WriteLine($"round {round}: {session.Frames} frames, {clock.Elapsed.TotalSeconds:0} s, {counts}, {MemoryFigures.Measure()}");
        }
        result.Frames = session.Frames;
        result.LongestFrameMs = session.LongestFrame.TotalMilliseconds;
        result.AdsClosed = player.AdsClosed;
        if (result.MemoryAtBaselineRound is { } before && result.RoundsPlayed > options.MemoryBaselineRound)
        {
            var after = MemoryFigures.Measure();
            result.MemoryAtEnd = after;
            var (heap, resident) = after.GrowthSince(before);
            if (heap > options.MaxMemoryGrowth)
                result.Failures.Add($"the heap grew by {heap:0.00%} from round {options.MemoryBaselineRound} to round {result.RoundsPlayed} ({before.HeapBytes} to {after.HeapBytes} bytes)");
            if (resident > options.MaxMemoryGrowth)
                result.Failures.Add($"resident memory grew by {resident:0.00%} from round {options.MemoryBaselineRound} to round {result.RoundsPlayed} ({before.ResidentBytes} to {after.ResidentBytes} bytes)");
        }
        result.WallSeconds = clock.Elapsed.TotalSeconds;
        return result;
    }
}
