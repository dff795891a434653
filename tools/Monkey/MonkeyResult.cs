namespace TinyGarage.Monkey;

/// <summary>What one numbered run did: how far it got into the game and what, if anything, went wrong.</summary>
public sealed class MonkeyResult
{
    public int Run { get; set; }

    public int Events { get; set; }

    public long Frames { get; set; }

    /// <summary>Starts of the game after the back key quit it from the menu.</summary>
    public int Restarts { get; set; }

    /// <summary>How often each scene was entered, by build index.</summary>
    public int[] SceneEntries { get; set; } = new int[8];

    /// <summary>The furthest repair stage seen in the workshop (see <see cref="RepairGuide.Stage"/>).</summary>
    public int DeepestRepairStage { get; set; } = -1;

    public int AdsClosed { get; set; }

    public int GatesAnswered { get; set; }

    public long ExpectedErrors { get; set; }

    public double LongestFrameMs { get; set; }

    public double WallSeconds { get; set; }

    public MonkeyFailure? Failure { get; set; }

    public string Summary() =>
        $"run {Run}: {Events} events, {Frames} frames, {WallSeconds:0.0} s, longest frame {LongestFrameMs:0.0} ms, " +
        $"scenes entered [{string.Join(' ', SceneEntries)}], deepest repair stage {DeepestRepairStage}, " +
        $"ads closed {AdsClosed}, gates answered {GatesAnswered}, restarts {Restarts}, expected errors {ExpectedErrors}" +
        (Failure is null ? ", ok" : ", FAILED: " + Failure.Describe());
}
