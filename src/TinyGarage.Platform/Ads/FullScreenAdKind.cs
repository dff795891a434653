namespace TinyGarage.Platform.Ads;

/// <summary>What a full-screen ad shows.</summary>
internal enum FullScreenAdKind
{
    /// <summary>A still card (an interstitial).</summary>
    Picture,

    /// <summary>A video that may be closed early.</summary>
    Video,

    /// <summary>A video that grants its reward only when watched to the end.</summary>
    RewardedVideo,
}
