namespace TinyGarage.Platform.Ads;

/// <summary>A rewarded video of the primary network: the reward is earned only when it is watched to the end.</summary>
public sealed class RewardedAd
{
    private readonly PrimaryAds _network;
    private int _load;
    private bool _loaded;
    private bool _shown;

    public RewardedAd(PrimaryAds network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public event EventHandler<EventArgs>? AdLoaded;

    public event EventHandler<AdFailedEventArgs>? AdFailedToLoad;

    public event EventHandler<EventArgs>? AdOpening;

    public event EventHandler<AdFailedEventArgs>? AdFailedToShow;

    public event EventHandler<Reward>? UserEarnedReward;

    public event EventHandler<EventArgs>? AdClosed;

    public string AdUnitId { get; }

    public bool IsTestAd { get; private set; }

    public AdCreative? Creative { get; private set; }

    public bool IsLoaded() => _loaded && !_shown;

    public void LoadAd(AdRequest request)
    {
        int load = ++_load;
        _loaded = false;
        _shown = false;
        _network.Load(
            request,
            (creative, test) =>
            {
                if (load != _load)
                    return;
                Creative = creative;
                IsTestAd = test;
                _loaded = true;
                _network.Raise(() => AdLoaded, this, EventArgs.Empty);
            },
            message =>
            {
                if (load != _load)
                    return;
                _network.Raise(() => AdFailedToLoad, this, new AdFailedEventArgs(message));
            });
    }

    /// <summary>Plays the video over the game; an ad that cannot play reports a failed show.</summary>
    public void Show()
    {
        if (!IsLoaded() || Creative is null)
        {
            _network.Raise(() => AdFailedToShow, this, new AdFailedEventArgs(_shown ? "The ad has already been shown" : "The ad is not ready to be shown"));
            return;
        }
        var settings = _network.Networks.Settings;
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
        _shown = true;
        _network.Raise(() => AdOpening, this, EventArgs.Empty);
    }
}
