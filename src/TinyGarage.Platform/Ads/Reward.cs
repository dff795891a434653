namespace TinyGarage.Platform.Ads;

/// <summary>What a rewarded ad grants once watched to the end, as the network's dashboard names it.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
