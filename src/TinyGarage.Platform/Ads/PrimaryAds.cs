namespace TinyGarage.Platform.Ads;

/// <summary>
/// The primary network: banners, interstitials, rewarded ads, rewarded interstitials and native ads by ad
/// unit. Ads are created with this network and load on its clock; at most one banner shows at a time.
/// </summary>
public sealed class PrimaryAds
{
    private readonly List<BannerView> _banners = new();

    internal PrimaryAds(AdNetworks networks) => Networks = networks;

    public bool IsInitialized { get; private set; }

    public string AppId { get; private set; } = "";

    /// <summary>Full-screen ads stop game time and sound while shown (the desktop applies the option on every platform).</summary>
    public bool PausesAppWhileFullScreen { get; private set; }

    public RequestConfiguration RequestConfiguration { get; private set; } = RequestConfiguration.Empty;

    /// <summary>Banners created and not destroyed.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The banner on screen: the one that loaded last, until it is destroyed.</summary>
    public BannerView? ShownBanner { get; private set; }

    /// <summary>Loads that were asked for, of every format.</summary>
    public int LoadRequests { get; private set; }

    internal AdNetworks Networks { get; }

    /// <summary>Starts the network for an app; ads also load without it, as the network starts itself on the first load.</summary>
    public void Initialize(string appId)
    {
        AppId = appId;
        if (IsInitialized)
            return;
        IsInitialized = true;
        Networks.Log.Info("Primary ads: initialised" + (appId.Length > 0 ? " for app " + appId : ""));
    }

    /// <summary>Asks that game time and sound stop while a full-screen ad of this network is shown.</summary>
    public void SetAppPauseOnBackground(bool pause) => PausesAppWhileFullScreen = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        RequestConfiguration = configuration;
    }

    /// <summary>A request gets test ads when it or the configuration names this device.</summary>
    internal bool IsTestRequest(AdRequest request)
    {
        string device = Networks.Settings.DeviceId;
        return request.TestDevices.Contains(device) || RequestConfiguration.TestDeviceIds.Contains(device);
    }

    /// <summary>One load: after the load time, on the main thread, either an ad (with its test flag) or a failure message.</summary>
    internal void Load(AdRequest request, Action<AdCreative, bool> filled, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadRequests++;
        bool test = IsTestRequest(request);
        Networks.Schedule(Networks.Settings.LoadSeconds, () =>
        {
            if (Networks.Fills(out string message))
                filled(Networks.NextCreative(), test);
            else
                failed(message);
        });
    }

    /// <summary>Raises an event through a worker thread; the handlers run on the main thread.</summary>
    internal void Raise<T>(Func<EventHandler<T>?> handler, object sender, T args) =>
        Networks.Events.Raise(() => Networks.Events.Deliver(handler(), sender, args));

    internal void Track(BannerView banner) => _banners.Add(banner);

    internal void BannerLoaded(BannerView banner) => ShownBanner = banner;

    internal void BannerDestroyed(BannerView banner)
    {
        _banners.Remove(banner);
        if (ShownBanner == banner)
            ShownBanner = null;
    }

    /// <summary>Puts a full-screen ad on screen unless one is already there.</summary>
    internal bool TryPresent(FullScreenAd ad) => Networks.FullScreen.TryPresent(ad);
}
