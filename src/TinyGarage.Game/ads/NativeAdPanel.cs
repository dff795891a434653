using TinyGarage.Platform.Ads;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Ads;

/// <summary>
/// A screen panel showing a native ad of the primary network. The panel stays hidden until an ad has loaded;
/// while it is hidden the component asks for an ad every 2 s. Every ad that loads fills the panel again.
/// </summary>
public sealed class NativeAdPanel : Component
{
    public string AppId = "";

    public string NativeAdId = "";

    /// <summary>The last native ad that loaded.</summary>
    public NativeAd? adNative;

    public UiImage? adIcon;

    public UiImage? BodyImage;

    public UiImage? adChoices;

    public UiText? adHeadline;

    public UiText? adCallToAction;

    public UiText? adAdvertiser;

    /// <summary>The visible panel; inactive while no ad is shown.</summary>
    public GameObject? NativePanelChild;

    private GameObject Panel => NativePanelChild ?? throw Missing(nameof(NativePanelChild));

    // The loader's handlers, made with the panel: it asks again every two seconds while no ad shows.
    private readonly EventHandler<NativeAdEventArgs> _onLoaded;
    private readonly EventHandler<AdFailedEventArgs> _onFailed;

    public NativeAdPanel()
    {
        _onLoaded = HandleOnUnifiedNativeAdLoaded;
        _onFailed = HandleNativeAdFailedToLoad;
    }

    protected override void Start()
    {
        Engine.Ads.Primary.Initialize(AppId);
        // A panel that scene data shows from the start never asks for an ad.
        if (!Panel.ActiveSelf)
            InvokeRepeating(nameof(Requestnative), 0.5f, 2f);
    }

    public void Requestnative()
    {
        if (Panel.ActiveSelf)
            return;
        var loader = new AdLoader(Engine.Ads.Primary, NativeAdId, NativeAdFormat.UnifiedNative);
        loader.NativeAdLoaded += _onLoaded;
        loader.AdFailedToLoad += _onFailed;
        loader.LoadAd(AdRequestBuild());
    }

    public AdRequest AdRequestBuild() => new AdRequestBuilder().Build();

    public void HandleOnUnifiedNativeAdLoaded(object? sender, NativeAdEventArgs args)
    {
        adNative = args.NativeAd;
        DisplayAd();
    }

    public void DisplayAd()
    {
        var ad = adNative ?? throw new InvalidOperationException("DisplayAd needs a loaded native ad");
        Panel.SetActive(true);
        var icon = ad.GetIconTexture();
        var choices = ad.GetAdChoicesLogoTexture();
        var images = ad.GetImageTextures();
        if (images.Count > 0)
        {
            var body = Required(BodyImage, nameof(BodyImage));
            body.Texture = images[0];
            ad.RegisterImageGameObjects([body.GameObject]);
        }
        string headline = ad.GetHeadlineText();
        string callToAction = ad.GetCallToActionText();
        string advertiser = ad.GetAdvertiserText();
        Required(adIcon, nameof(adIcon)).Texture = icon;
        Required(adChoices, nameof(adChoices)).Texture = choices;
        Required(adHeadline, nameof(adHeadline)).Text = headline;
        Required(adAdvertiser, nameof(adAdvertiser)).Text = advertiser;
        Required(adCallToAction, nameof(adCallToAction)).Text = callToAction;
        ad.RegisterIconImageGameObject(adIcon!.GameObject);
        ad.RegisterAdChoicesLogoGameObject(adChoices!.GameObject);
        ad.RegisterHeadlineTextGameObject(adHeadline!.GameObject);
        ad.RegisterCallToActionGameObject(adCallToAction!.GameObject);
        ad.RegisterAdvertiserTextGameObject(adAdvertiser!.GameObject);
    }

    /// <summary>
    /// A failed load is logged. It hides the panel only while no ad is shown: no request goes out while the panel
    /// shows one, so a failure arriving then is the late answer of a request older than the ad on show, and the
    /// good ad stays.
    /// </summary>
    public void HandleNativeAdFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        string text = "Native ad failed to load: " + args.Message;
        Scene.Log.Info(text);
        if (adNative is not null && Panel.ActiveSelf)
            return;
        Required(adHeadline, nameof(adHeadline)).Text = text;
        Panel.SetActive(false);
    }

    private T Required<T>(T? part, string field)
        where T : UiElement => part ?? throw Missing(field);

    private MissingSceneContentException Missing(string field) =>
        new($"NativeAdPanel on \"{GameObject.Name}\" in scene {Scene.SceneName(GameObject.SceneIndex)} has no {field}");
}
