namespace TinyGarage.WindowBench;

/// <summary>Percentiles of a list of durations in milliseconds.</summary>
public sealed class FrameStats
{
    // Room for a long play, so that noting a frame never allocates while frames are being measured.
    private readonly List<double> _values = new(1 << 16);

    public int Count => _values.Count;

    /// <summary>The samples in the order they were added.</summary>
    public IReadOnlyList<double> Values => _values;

    public double Max => _values.Count == 0 ? 0 : _values.Max();

    public void Add(double milliseconds) => _values.Add(milliseconds);

    /// <summary>The value below which that share of the samples lie (nearest rank); 0 when empty.</summary>
    public double Percentile(double p)
    {
        if (_values.Count == 0)
            return 0;
        var sorted = _values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(0.5);

    public int CountOver(double milliseconds) => _values.Count(v => v > milliseconds);
}
