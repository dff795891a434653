namespace TinyGarage.Platform.Ads;

/// <summary>Loads native ads of the primary network for one ad unit; every load raises loaded or failed once.</summary>
public sealed class AdLoader
{
    private readonly PrimaryAds _network;

    public AdLoader(PrimaryAds network, string adUnitId, NativeAdFormat format)
    {
        _network = network;
        AdUnitId = adUnitId;
        Format = format;
    }

    public event EventHandler<NativeAdEventArgs>? NativeAdLoaded;

    public event EventHandler<AdFailedEventArgs>? AdFailedToLoad;

    public string AdUnitId { get; }

    public NativeAdFormat Format { get; }

    public void LoadAd(AdRequest request)
    {
        _network.Load(
            request,
            (creative, test) => _network.Raise(() => NativeAdLoaded, this, new NativeAdEventArgs(new NativeAd(_network, creative, test))),
            message => _network.Raise(() => AdFailedToLoad, this, new AdFailedEventArgs(message)));
    }
}
