namespace TinyGarage.Platform.Ads;

/// <summary>
/// How the simulated networks behave: how long loads take, how often they fill, how long videos run and
/// when the close button of a full-screen ad appears. Change them before the ads are requested.
/// </summary>
public sealed class AdSettings
{
    /// <summary>The longest wait before a full-screen ad can be closed; no setting goes past it.</summary>
    public const float MaxCloseButtonSeconds = 5f;

    /// <summary>Seconds from a load request to its loaded or failed event.</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>Share of loads that get an ad, 0..1, decided with <see cref="RandomKey"/>.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Every load fails with a message (tests of a game without ads).</summary>
    public bool AlwaysFail { get; set; }

    public int RandomKey { get; set; } = 20240611;

    /// <summary>Seconds after which a full-screen ad shows its close button (at most 5).</summary>
    public float CloseButtonSeconds { get; set; } = 3f;

    /// <summary>Length of video ads: a rewarded video counts as watched only after this long.</summary>
    public float VideoSeconds { get; set; } = 6f;

    /// <summary>The identifier of this device, which gets test ads when a request or the configuration names it.</summary>
    public string DeviceId { get; set; } = "SIMULATOR";

    /// <summary>What a rewarded ad of the primary network grants.</summary>
    public string RewardType { get; set; } = "coins";

    public double RewardAmount { get; set; } = 100;

    /// <summary>The second network's placement shown when none is named.</summary>
    public string SecondaryDefaultPlacement { get; set; } = "video";

    public List<SecondaryPlacement> SecondaryPlacements { get; set; } =
    [
        new() { Id = "video" },
        new() { Id = "rewardedVideo", Rewarded = true },
        new() { Id = "VeloraRewardedID", Rewarded = true },
    ];

    /// <summary>Seconds before the second network tries a placement again after a failed load.</summary>
    public float SecondaryRetrySeconds { get; set; } = 30f;

    /// <summary>The products served, in rotation.</summary>
    public List<AdCreative> Creatives { get; set; } = AdCreative.DefaultCatalog();

    internal float CloseAfter => Math.Clamp(CloseButtonSeconds, 0f, MaxCloseButtonSeconds);
}
