namespace TinyGarage.Platform.Ads;

/// <summary>
/// A banner of the primary network. Once loaded it is shown at its screen position, above every scene,
/// until it is destroyed; a banner that loads later takes its place.
/// </summary>
public sealed class BannerView
{
    private readonly PrimaryAds _network;
    private int _load;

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

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsTestAd { get; private set; }

    public AdCreative? Creative { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
            return;
        int load = ++_load;
        _network.Load(
            request,
            (creative, test) =>
            {
                if (IsDestroyed || load != _load)
                    return;
                Creative = creative;
                IsTestAd = test;
                IsLoaded = true;
                _network.BannerLoaded(this);
                _network.Raise(() => AdLoaded, this, EventArgs.Empty);
            },
            message =>
            {
                if (IsDestroyed || load != _load)
                    return;
                _network.Raise(() => AdFailedToLoad, this, new AdFailedEventArgs(message));
            });
    }

    /// <summary>Takes the banner off the screen for good; a load under way is dropped.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        IsLoaded = false;
        _network.BannerDestroyed(this);
    }
}
