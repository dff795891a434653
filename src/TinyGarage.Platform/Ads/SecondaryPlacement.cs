namespace TinyGarage.Platform.Ads;

/// <summary>A placement the second network serves: a video that may be skipped, or a rewarded one that may not.</summary>
public sealed class SecondaryPlacement
{
    public string Id { get; set; } = "";

    /// <summary>A rewarded video reports finished only when watched to the end.</summary>
    public bool Rewarded { get; set; }
}
