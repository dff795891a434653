using System.Globalization;
using TinyGarage.Platform.Ads;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ads;

/// <summary>
/// The one way the game uses its two ad networks. The first copy survives every scene load and, on its first
/// frame, starts the networks and preloads one ad of each primary format; the scenes then ask it to show
/// interstitials. A later copy (its scene loaded again) removes its own object.
/// </summary>
public sealed class AdsController : Component, ISecondaryAdsListener
{
    /// <summary>The only reward label the game knows.</summary>
    public const string KnownReward = "100 coins";

    // ----- settings (scene data) -----

    public bool IsSecondaryTestMode = true;

    public string SecondaryGameId = "8723994";

    public string SecondaryRewardedId = "VeloraRewardedID";

    public string BannerId = "";

    public string InterstitiaId = "";

    public string RewardedId = "";

    public string RewardedInterstitialId = "";

    public string TestingDeviceId = "4b7e2c91-5d3a-4f68-9e0b-a1c2d3e4f5a6";

    // ----- run-time state -----

    /// <summary>Label of the reward promised by the rewarded ad now on screen; "" once its reward event was handled.</summary>
    public string? reward;

    // The show the label was promised for: the rewarded ad, the rewarded interstitial or the second network's
    // placement. Only that show's reward grants it, and the label is forgotten when that show ends in any way,
    // so a video closed early, skipped or never shown leaves nothing for the next ad to grant.
    private object? _rewardShow;

    public BannerView? bannerView;

    public InterstitialAd? interstitialAd;

    public RewardedAd? rewardedAd;

    /// <summary>The last rewarded interstitial that loaded.</summary>
    public RewardedInterstitialAd? rewardedInterstitialAd;

    /// <summary>The controller of the caller's engine, or null before the main menu has made one.</summary>
    public static AdsController? Instance(Component caller) => Instance(caller.Scene);

    /// <summary>The controller of that engine, or null before the main menu has made one.</summary>
    public static AdsController? Instance(IScene scene) => scene.Singles.Get<AdsController>();

    // The interstitial's handlers, made with the controller: a new interstitial is asked for at every scene entry
    // that shows one, and subscribing these makes nothing.
    private readonly EventHandler<EventArgs> _onAdLoaded, _onAdOpened, _onAdClosed, _onAdLeavingApplication;
    private readonly EventHandler<AdFailedEventArgs> _onAdFailedToLoad;

    public AdsController()
    {
        _onAdLoaded = HandleOnAdLoaded;
        _onAdFailedToLoad = HandleOnAdFailedToLoad;
        _onAdOpened = HandleOnAdOpened;
        _onAdClosed = HandleOnAdClosed;
        _onAdLeavingApplication = HandleOnAdLeavingApplication;
    }

    private PrimaryAds Primary => Engine.Ads.Primary;

    private SecondaryAds Secondary => Engine.Ads.Secondary;

    protected override void Awake()
    {
        if (Scene.Singles.Get<AdsController>() is null)
        {
            Scene.Singles.Set(this);
            Engine.DontDestroyOnLoad(GameObject);
            return;
        }
        Engine.Destroy(GameObject);
    }

    protected override void Start()
    {
        if (Scene.Singles.Get<AdsController>() != this)
            return;
        Primary.SetAppPauseOnBackground(true);
        Secondary.AddListener(this);
        Secondary.Initialize(SecondaryGameId, IsSecondaryTestMode);
        Primary.SetRequestConfiguration(new RequestConfiguration(["SIMULATOR", TestingDeviceId]));
        LoadAllAds();
    }

    protected override void OnDestroy()
    {
        Secondary.RemoveListener(this);
        if (Scene.Singles.Get<AdsController>() == this)
            Scene.Singles.Set<AdsController>(null);
    }

    public void LoadAllAds()
    {
        RequestBannerAd();
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
        RequestAndLoadRewardedInterstitialAd();
    }

    /// <summary>Every request of the controller: the simulator and the testing device get test ads.</summary>
    public AdRequest CreateAdRequest() =>
        new AdRequestBuilder().AddTestDevice("SIMULATOR").AddTestDevice(TestingDeviceId).Build();

    // ----- creating and loading -----

    public void RequestBannerAd()
    {
        DestroyBannerAd();
        bannerView = new BannerView(Primary, BannerId, AdSize.SmartBanner, AdPosition.Top);
        bannerView.AdLoaded += HandleOnAdLoaded;
        bannerView.AdFailedToLoad += HandleOnAdFailedToLoad;
        bannerView.AdOpening += HandleOnAdOpened;
        bannerView.AdClosed += HandleOnAdClosed;
        bannerView.AdLeavingApplication += HandleOnAdLeavingApplication;
        bannerView.LoadAd(CreateAdRequest());
    }

    public void RequestAndLoadInterstitialAd()
    {
        DestroyInterstitialAd();
        interstitialAd = new InterstitialAd(Primary, InterstitiaId);
        interstitialAd.AdLoaded += _onAdLoaded;
        interstitialAd.AdFailedToLoad += _onAdFailedToLoad;
        interstitialAd.AdOpening += _onAdOpened;
        interstitialAd.AdClosed += _onAdClosed;
        interstitialAd.AdLeavingApplication += _onAdLeavingApplication;
        interstitialAd.LoadAd(CreateAdRequest());
    }

    public void RequestAndLoadRewardedAd()
    {
        rewardedAd = new RewardedAd(Primary, RewardedId);
        rewardedAd.AdLoaded += HandleRewardedAdLoaded;
        rewardedAd.AdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.AdOpening += HandleRewardedAdOpening;
        rewardedAd.AdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.AdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public void RequestAndLoadRewardedInterstitialAd() =>
        RewardedInterstitialAd.Load(Primary, RewardedInterstitialId, CreateAdRequest(), adLoadCallback);

    /// <summary>Completion of a rewarded interstitial load; a failed one is dropped without a word.</summary>
    public void adLoadCallback(RewardedInterstitialAd? ad, string? error)
    {
        if (error is not null || ad is null)
            return;
        rewardedInterstitialAd = ad;
        ad.FailedToPresent += HandleAdFailedToPresent;
        ad.Presented += HandleAdDidPresent;
        ad.Dismissed += HandleAdDidDismiss;
        ad.PaidEvent += HandlePaidEvent;
    }

    public void DestroyBannerAd()
    {
        if (bannerView is null)
            return;
        bannerView.Destroy();
        bannerView = null;
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd is null)
            return;
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    // ----- full-screen ads -----

    private bool InterstitialLoaded => interstitialAd is not null && interstitialAd.IsLoaded();

    /// <summary>Shows the primary interstitial if it has loaded; otherwise asks for a new one and shows nothing now.</summary>
    public void ShowInterstitialAd()
    {
        if (InterstitialLoaded)
            interstitialAd!.Show();
        else
            RequestAndLoadInterstitialAd();
    }

    /// <summary>The second network's default placement, without asking whether it is ready.</summary>
    public void ShowSecondaryInterstitial() => Secondary.Show();

    public void ShowSecondaryThenPrimaryInterstitial()
    {
        if (Secondary.IsReady())
            Secondary.Show();
        else if (InterstitialLoaded)
            interstitialAd!.Show();
        else
            RequestAndLoadInterstitialAd();
    }

    public void ShowPrimaryThenSecondaryInterstitial()
    {
        if (InterstitialLoaded)
        {
            Scene.Log.Info("interstitial loaded");
            interstitialAd!.Show();
            return;
        }
        if (Secondary.IsReady())
            Secondary.Show();
        else
            Scene.Log.Info("interstitial not loaded");
        RequestAndLoadInterstitialAd();
    }

    // ----- rewarded ads -----

    /// <summary>
    /// Shows the rewarded ad if one has loaded; otherwise asks for one and shows nothing now. A new one is asked
    /// for when a shown one closes, so the rewarded ad works every time, not once a run.
    /// </summary>
    public void ShowRewardedAd(string userreward)
    {
        if (rewardedAd is null || !rewardedAd.IsLoaded())
        {
            RequestAndLoadRewardedAd();
            return;
        }
        Promise(userreward, rewardedAd);
        rewardedAd.Show();
    }

    public void ShowRewardedInterstitialAd(string userreward)
    {
        if (rewardedInterstitialAd is not null)
        {
            Promise(userreward, rewardedInterstitialAd);
            rewardedInterstitialAd.Show(userEarnedRewardCallback);
        }
        RequestAndLoadRewardedInterstitialAd();
    }

    public void ShowSecondaryRewarded(string userreward)
    {
        if (Secondary.IsReady(SecondaryRewardedId))
        {
            Promise(userreward, new SecondaryShow(SecondaryRewardedId));
            Secondary.Show(SecondaryRewardedId);
        }
        else
        {
            Scene.Log.Info("Velora Rerwarded Ad is not Ready");
        }
    }

    private void Promise(string userreward, object show)
    {
        reward = userreward;
        _rewardShow = show;
    }

    private bool Promised(object show) => _rewardShow is not null && _rewardShow.Equals(show);

    /// <summary>Grants the promised reward if it is the one the game knows, and forgets the promise either way.</summary>
    private void CheckReward()
    {
        if (reward == KnownReward)
            Scene.Log.Info(" give 100 coins to player");
        Forget();
    }

    /// <summary>The show a reward was promised for has ended without earning it: the promise goes with it.</summary>
    private void ForgetIfPromised(object show)
    {
        if (Promised(show))
            Forget();
    }

    private void Forget()
    {
        reward = "";
        _rewardShow = null;
    }

    private sealed record SecondaryShow(string PlacementId);

    // ----- banner and interstitial events -----

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Scene.Log.Info("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Scene.Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleOnAdOpened(object? sender, EventArgs args) => Scene.Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args) => Scene.Log.Info("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Scene.Log.Info("HandleAdLeavingApplication event received");

    // ----- rewarded ad events -----

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Scene.Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Scene.Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Scene.Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdFailedEventArgs args)
    {
        if (sender is not null)
            ForgetIfPromised(sender);
        Scene.Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Scene.Log.Info("HandleRewardedAdClosed event received");
        if (sender is not null)
            ForgetIfPromised(sender);
        // The shown ad is spent; the next show needs a fresh one.
        if (sender is not null && ReferenceEquals(sender, rewardedAd))
            RequestAndLoadRewardedAd();
    }

    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        if (sender is not null && Promised(sender))
            CheckReward();
        Scene.Log.Info("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
    }

    // ----- rewarded interstitial events -----

    public void HandleAdFailedToPresent(object? sender, AdFailedEventArgs args)
    {
        if (sender is not null)
            ForgetIfPromised(sender);
        Scene.Log.Info("Rewarded interstitial ad has failed to present.");
    }

    public void HandleAdDidPresent(object? sender, EventArgs args) => Scene.Log.Info("Rewarded interstitial ad has presented.");

    public void HandleAdDidDismiss(object? sender, EventArgs args)
    {
        if (sender is not null)
            ForgetIfPromised(sender);
        Scene.Log.Info("Rewarded interstitial ad has dismissed presentation.");
    }

    /// <summary>Raised when the ad is presented, before anything was watched: it earns nothing by itself.</summary>
    public void HandlePaidEvent(object? sender, AdValueEventArgs args) =>
        Scene.Log.Info("Rewarded interstitial ad has received a paid event.");

    /// <summary>The rewarded interstitial was watched to the end: its promised reward is checked here.</summary>
    public void userEarnedRewardCallback(Reward earned)
    {
        // Only one full-screen ad plays at a time, so an earned reward is the shown interstitial's.
        if (_rewardShow is RewardedInterstitialAd)
            CheckReward();
    }

    // ----- second network -----

    public void OnSecondaryAdReady(string placementId)
    {
    }

    public void OnSecondaryAdError(string message)
    {
    }

    public void OnSecondaryAdStarted(string placementId)
    {
    }

    /// <summary>
    /// A reward promised for a placement is granted only when that placement's video is watched to the end, and
    /// forgotten when it is skipped or fails; other placements' videos leave it alone.
    /// </summary>
    public void OnSecondaryAdFinished(string placementId, ShowResult result)
    {
        if (result == ShowResult.Failed)
            Scene.Log.Warning("The ad did not finish due to an error.");
        var show = new SecondaryShow(placementId);
        if (result == ShowResult.Finished && Promised(show))
            CheckReward();
        else
            ForgetIfPromised(show);
    }
}
