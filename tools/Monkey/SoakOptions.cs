using TinyGarage.Platform.Hosting;

namespace TinyGarage.Monkey;

/// <summary>How many rounds of the whole game, and the round after which memory is first measured.</summary>
public sealed record SoakOptions(int Rounds)
{
    /// <summary>Memory is measured after this round and after the last; the growth between them is checked.</summary>
    public int MemoryBaselineRound { get; init; } = 100;

    /// <summary>Largest allowed growth of the heap and of resident memory between the two measurements.</summary>
    public double MaxMemoryGrowth { get; init; } = 0.01;

    /// <summary>Stop at the first failure instead of going on with the next round.</summary>
    public bool StopAtFirstFailure { get; init; } = true;

    /// <summary>Runs after each round's play, before the counts are read, with the round number (tests plant a leak here).</summary>
    public Action<Engine, int>? AfterRound { get; init; }
}
