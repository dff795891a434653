namespace TinyGarage.Platform;

/// <summary>Uniform random numbers from a starting number (their key), so a run can be replayed.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int key) => _random = new Random(key);

    public void Rekey(int key) => _random = new Random(key);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}
