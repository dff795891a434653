namespace TinyGarage.Platform.Ads;

/// <summary>
/// The load state the primary network's banner, interstitial and rewarded ad share: one load answered at a time
/// (a newer load or a destroy drops an older answer), the creative it brought, and whether it was shown.
/// </summary>
internal sealed class AdLoad(PrimaryAds network)
{
    private int _serial;

    public bool Filled { get; private set; }

    public bool Shown { get; private set; }

    public bool Destroyed { get; private set; }

    public bool IsTestAd { get; private set; }

    public AdCreative? Creative { get; private set; }

    /// <summary>Filled, not shown yet and not destroyed.</summary>
    public bool Ready => Filled && !Shown && !Destroyed;

    /// <summary>
    /// Starts a new load, forgetting any earlier one and its shown state. <paramref name="filled"/> or
    /// <paramref name="failed"/> runs once with the answer, unless a later load or a destroy came first.
    /// </summary>
    public void Start(AdRequest request, Action filled, Action<string> failed)
    {
        if (Destroyed)
            return;
        int serial = ++_serial;
        Filled = false;
        Shown = false;
        network.Load(
            request,
            (creative, test) =>
            {
                if (Destroyed || serial != _serial)
                    return;
                Creative = creative;
                IsTestAd = test;
                Filled = true;
                filled();
            },
            message =>
            {
                if (Destroyed || serial != _serial)
                    return;
                failed(message);
            });
    }

    public void MarkShown() => Shown = true;

    public void Destroy()
    {
        Destroyed = true;
        Filled = false;
    }
}
