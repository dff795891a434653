namespace TinyGarage.Platform.Ads;

/// <summary>A full-screen still ad of the primary network: load, then show once; a shown one counts as not loaded.</summary>
public sealed class InterstitialAd
{
    private readonly PrimaryAds _network;
    private readonly AdLoad _load;

    // Raised by no desktop ad: a tap opens nothing outside the game.
    private EventHandler<EventArgs>? _leaving;

    public InterstitialAd(PrimaryAds network, string adUnitId)
    {
        _network = network;
        _load = new AdLoad(network);
        AdUnitId = adUnitId;
    }

    public event EventHandler<EventArgs>? AdLoaded;

    public event EventHandler<AdFailedEventArgs>? AdFailedToLoad;

    /// <summary>The ad is being shown over the game.</summary>
    public event EventHandler<EventArgs>? AdOpening;

    /// <summary>The player closed the ad.</summary>
    public event EventHandler<EventArgs>? AdClosed;

    /// <summary>An ad sent the player out of the game (never on the desktop).</summary>
    public event EventHandler<EventArgs>? AdLeavingApplication
    {
        add => _leaving += value;
        remove => _leaving -= value;
    }

    public string AdUnitId { get; }

    public bool IsDestroyed => _load.Destroyed;

    public bool IsTestAd => _load.IsTestAd;

    public AdCreative? Creative => _load.Creative;

    /// <summary>Loaded and not shown yet.</summary>
    public bool IsLoaded() => _load.Ready;

    public void LoadAd(AdRequest request) => _load.Start(
        request,
        () => _network.Raise(() => AdLoaded, this, EventArgs.Empty),
        message => _network.Raise(() => AdFailedToLoad, this, new AdFailedEventArgs(message)));

    /// <summary>Covers the game with the ad until the player closes it; does nothing unless loaded.</summary>
    public void Show()
    {
        var log = _network.Networks.Log;
        if (!IsLoaded() || Creative is null)
        {
            log.Info("Interstitial ad is not ready yet");
            return;
        }
        var ad = new FullScreenAd
        {
            Creative = Creative,
            TestAd = IsTestAd,
            Kind = FullScreenAdKind.Picture,
            PausesGame = _network.PausesAppWhileFullScreen,
            Description = "interstitial",
            Closed = _ => _network.Raise(() => AdClosed, this, EventArgs.Empty),
        };
        if (!_network.TryPresent(ad))
        {
            log.Info("Interstitial ad not shown: another full-screen ad is on screen");
            return;
        }
        _load.MarkShown();
        _network.Raise(() => AdOpening, this, EventArgs.Empty);
    }

    /// <summary>Drops the ad; a load under way is forgotten. An ad on screen stays until it is closed.</summary>
    public void Destroy() => _load.Destroy();
}
