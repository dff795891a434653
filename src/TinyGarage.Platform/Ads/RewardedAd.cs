/*
 * Loads a rewarded video, shows it once through the overlay shared by the networks, and reports
 * each step as an event. LoadAd hands the request to the AdLoad, whose state decides whether Show
 * may go ahead. Show wraps the creative in a FullScreenAd whose callbacks raise the reward and
 * closing events.
 */
namespace TinyGarage.Platform.Ads;

/// <summary>A rewarded video of the primary network: the reward is earned only when it is watched to the end.</summary>
public sealed class RewardedAd
{
    private readonly PrimaryAds _network;
    private readonly AdLoad _load;

    public RewardedAd(PrimaryAds network, string adUnitId)
    {
        _network = network;
        _load = new AdLoad(network);
        AdUnitId = adUnitId;
    }

    public event EventHandler<EventArgs>? AdLoaded;

    public event EventHandler<AdFailedEventArgs>? AdFailedToLoad;

    public event EventHandler<EventArgs>? AdOpening;

    public event EventHandler<AdFailedEventArgs>? AdFailedToShow;

    /// <summary>
    /// Raised when the video ends, while the ad is still on screen, so the reward does not wait for
    /// AdClosed. A video closed early raises AdClosed alone.
    /// </summary>
    public event EventHandler<Reward>? UserEarnedReward;

    public event EventHandler<EventArgs>? AdClosed;

    public string AdUnitId { get; }

    public bool IsTestAd => _load.IsTestAd;

    public AdCreative? Creative => _load.Creative;

    public bool IsLoaded() => _load.Ready;

    /// <summary>
    /// The handlers are passed as lambdas and looked up at delivery, so one added while the load is
    /// under way is still called.
    /// </summary>
    public void LoadAd(AdRequest request) => _load.Start(
        request,
        () => _network.Raise(() => AdLoaded, this, EventArgs.Empty),
        message => _network.Raise(() => AdFailedToLoad, this, new AdFailedEventArgs(message)));

    /// <summary>Plays the video over the game; an ad that cannot play reports a failed show.</summary>
    public void Show()
    {
        if (!IsLoaded() || Creative is null)
        {
            _network.Raise(() => AdFailedToShow, this, new AdFailedEventArgs(_load.Shown ? "The ad has already been shown" : "The ad is not ready to be shown"));
            return;
        }
        var settings = _network.Networks.Settings;
        // Fixed when the show starts, so the video pays out the type and amount set at that
        // moment.
        var reward = new Reward(settings.RewardType, settings.RewardAmount);
        var ad = new FullScreenAd
        {
            Creative = Creative,
            TestAd = IsTestAd,
            Kind = FullScreenAdKind.RewardedVideo,
            PausesGame = _network.PausesAppWhileFullScreen,
            Description = "rewarded video",
            VideoEnded = () => _network.Raise(() => UserEarnedReward, this, reward),
            Closed = _ => _network.Raise(() => AdClosed, this, EventArgs.Empty),
        };
        if (!_network.TryPresent(ad))
        {
            _network.Raise(() => AdFailedToShow, this, new AdFailedEventArgs("Another full-screen ad is on screen"));
            return;
        }
        // Marked only after the overlay has accepted the ad; a refused one stays loaded and can be
        // shown later.
        _load.MarkShown();
        _network.Raise(() => AdOpening, this, EventArgs.Empty);
    }
}
