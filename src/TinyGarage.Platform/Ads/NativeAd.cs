using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Platform.Ads;

/// <summary>
/// A loaded native ad: parts the game lays out in its own panel. The views that show the parts are registered
/// with the ad, so that a tap on them counts as a tap on the ad (written to the log; nothing opens).
/// </summary>
public sealed class NativeAd
{
    private readonly PrimaryAds _network;
    private readonly AdTexture _icon;
    private readonly AdTexture _adChoices;
    private readonly List<AdTexture> _images = new();
    private readonly List<KeyValuePair<string, GameObject>> _views = new();

    internal NativeAd(PrimaryAds network, AdCreative creative, bool testAd)
    {
        _network = network;
        Creative = creative;
        IsTestAd = testAd;
        _icon = new AdTexture(AdTextureKind.Icon, creative);
        _adChoices = new AdTexture(AdTextureKind.AdChoicesLogo, creative);
        if (creative.HasMainImage)
            _images.Add(new AdTexture(AdTextureKind.MainImage, creative));
    }

    public AdCreative Creative { get; }

    public bool IsTestAd { get; }

    /// <summary>Registered views by the part they show ("image", "icon", "adchoices", "headline", "calltoaction", "advertiser"), in order.</summary>
    public IReadOnlyList<KeyValuePair<string, GameObject>> RegisteredViews => _views;

    public AdTexture GetIconTexture() => _icon;

    public AdTexture GetAdChoicesLogoTexture() => _adChoices;

    /// <summary>The main images; empty for an ad without one.</summary>
    public List<AdTexture> GetImageTextures() => new(_images);

    /// <summary>The headline; a test ad says so in it.</summary>
    public string GetHeadlineText() => IsTestAd ? "Test Ad: " + Creative.Title : Creative.Title;

    public string GetCallToActionText() => Creative.CallToAction;

    public string GetAdvertiserText() => Creative.Advertiser;

    /// <summary>Registers the views showing the main images; returns how many could take taps.</summary>
    public int RegisterImageGameObjects(IList<GameObject> views)
    {
        int n = 0;
        for (int i = 0; i < views.Count; i++)
        {
            if (Register(views[i], "image"))
                n++;
        }
        return n;
    }

    public bool RegisterIconImageGameObject(GameObject view) => Register(view, "icon");

    public bool RegisterAdChoicesLogoGameObject(GameObject view) => Register(view, "adchoices");

    public bool RegisterHeadlineTextGameObject(GameObject view) => Register(view, "headline");

    public bool RegisterCallToActionGameObject(GameObject view) => Register(view, "calltoaction");

    public bool RegisterAdvertiserTextGameObject(GameObject view) => Register(view, "advertiser");

    // A view takes taps through its screen element; one without (a plain object) cannot report them.
    private bool Register(GameObject view, string part)
    {
        ArgumentNullException.ThrowIfNull(view);
        var element = view.GetComponent<UiElement>();
        if (element is null)
            return false;
        _views.Add(new(part, view));
        element.Tapped = () => _network.Networks.Tapped(Creative, "native " + part);
        return true;
    }
}
