namespace TinyGarage.Platform.Ads;

/// <summary>
/// A banner of the primary network. Once loaded it is shown at its screen position, above every scene,
/// until it is destroyed; a banner that loads later takes its place.
/// </summary>
public sealed class BannerView
{
    private readonly PrimaryAds _network;
    private readonly AdLoad _load;

    // Raised by no desktop ad: a tap on a banner opens nothing, in the game or outside it.
    private EventHandler<EventArgs>? _opening;
    private EventHandler<EventArgs>? _closed;
    private EventHandler<EventArgs>? _leaving;

    public BannerView(PrimaryAds network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        _load = new AdLoad(network);
        network.Track(this);
    }

    public event EventHandler<EventArgs>? AdLoaded;

    public event EventHandler<AdFailedEventArgs>? AdFailedToLoad;

    /// <summary>An ad opened a page over the game (never on the desktop: taps open nothing).</summary>
    public event EventHandler<EventArgs>? AdOpening
    {
        add => _opening += value;
        remove => _opening -= value;
    }

    /// <summary>A page opened by the ad was closed (never on the desktop).</summary>
    public event EventHandler<EventArgs>? AdClosed
    {
        add => _closed += value;
        remove => _closed -= value;
    }

    /// <summary>An ad sent the player out of the game (never on the desktop).</summary>
    public event EventHandler<EventArgs>? AdLeavingApplication
    {
        add => _leaving += value;
        remove => _leaving -= value;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Loaded and not destroyed (a banner stays loaded while it is shown).</summary>
    public bool IsLoaded => _load.Filled && !_load.Destroyed;

    public bool IsDestroyed => _load.Destroyed;

    public bool IsTestAd => _load.IsTestAd;

    public AdCreative? Creative => _load.Creative;

    public void LoadAd(AdRequest request) => _load.Start(
        request,
        () =>
        {
            _network.BannerLoaded(this);
            _network.Raise(() => AdLoaded, this, EventArgs.Empty);
        },
        message => _network.Raise(() => AdFailedToLoad, this, new AdFailedEventArgs(message)));

    /// <summary>Takes the banner off the screen for good; a load under way is dropped.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        _load.Destroy();
        _network.BannerDestroyed(this);
    }
}
