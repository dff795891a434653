namespace TinyGarage.Platform.Ads;

/// <summary>One full-screen ad being presented, and what its network wants to hear about it.</summary>
internal sealed class FullScreenAd
{
    public required AdCreative Creative { get; init; }

    public required bool TestAd { get; init; }

    public required FullScreenAdKind Kind { get; init; }

    /// <summary>Game time and sound stand still while it is shown.</summary>
    public required bool PausesGame { get; init; }

    /// <summary>Which ad it is, for the log ("interstitial", "rewarded video", ...).</summary>
    public required string Description { get; init; }

    /// <summary>Called once when a video has played to its end.</summary>
    public Action? VideoEnded { get; init; }

    /// <summary>Called when the player closes it: true when it was watched to the end (a still card always is).</summary>
    public Action<bool>? Closed { get; init; }

    public bool IsVideo => Kind != FullScreenAdKind.Picture;
}
