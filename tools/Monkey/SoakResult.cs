namespace TinyGarage.Monkey;

/// <summary>What a soak did and found: rounds played, the live counts against their baseline, and memory.</summary>
public sealed class SoakResult
{
    public int RoundsPlayed { get; set; }

    public long Frames { get; set; }

    public double WallSeconds { get; set; }

    /// <summary>The live counts at the menu after the first round, which every later round must return to.</summary>
    public LiveCounts Baseline { get; set; }

    public LiveCounts Last { get; set; }

    public MemoryFigures? MemoryAtBaselineRound { get; set; }

    public MemoryFigures? MemoryAtEnd { get; set; }

    public double LongestFrameMs { get; set; }

    public int AdsClosed { get; set; }

    public List<string> Failures { get; } = new();

    public string Summary()
    {
        string memory = MemoryAtBaselineRound is { } a && MemoryAtEnd is { } b
            ? $"; memory {a} after the baseline round, {b} at the end (heap {b.GrowthSince(a).Heap:+0.00%;-0.00%}, resident {b.GrowthSince(a).Resident:+0.00%;-0.00%})"
            : "";
        string failures = Failures.Count == 0 ? "ok" : $"{Failures.Count} failure(s):{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", Failures);
        return $"soak: {RoundsPlayed} rounds, {Frames} frames in {WallSeconds:0} s, longest frame {LongestFrameMs:0.0} ms, {AdsClosed} ads closed; live at the menu: {Last} (baseline {Baseline}){memory}; {failures}";
    }
}
