namespace TinyGarage.Platform.Ads;

/// <summary>
/// A rewarded video of the primary network that the game may show without asking first. It is loaded with
/// <see cref="Load"/>, whose completion gets the ad or an error text; its paid event comes with the impression.
/// </summary>
public sealed class RewardedInterstitialAd
{
    private readonly PrimaryAds _network;
    private bool _shown;

    private RewardedInterstitialAd(PrimaryAds network, string adUnitId, AdCreative creative, bool testAd)
    {
        _network = network;
        AdUnitId = adUnitId;
        Creative = creative;
        IsTestAd = testAd;
    }

    public event EventHandler<AdFailedEventArgs>? FailedToPresent;

    public event EventHandler<EventArgs>? Presented;

    public event EventHandler<EventArgs>? Dismissed;

    public event EventHandler<AdValueEventArgs>? PaidEvent;

    public string AdUnitId { get; }

    public AdCreative Creative { get; }

    public bool IsTestAd { get; }

    /// <summary>Loads one ad; the completion runs on the main thread with the ad, or with null and the error text.</summary>
    public static void Load(PrimaryAds network, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, string?> completion)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(completion);
        var events = network.Networks.Events;
        network.Load(
            request,
            (creative, test) =>
            {
                var ad = new RewardedInterstitialAd(network, adUnitId, creative, test);
                events.Raise(() => events.Call(completion.Target, completion.Method.Name, () => completion(ad, null)));
            },
            message => events.Raise(() => events.Call(completion.Target, completion.Method.Name, () => completion(null, message))));
    }

    /// <summary>Plays the video; the earned-reward call runs when it has been watched to the end.</summary>
    public void Show(Action<Reward> userEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(userEarnedReward);
        if (_shown)
        {
            _network.Raise(() => FailedToPresent, this, new AdFailedEventArgs("The ad has already been shown"));
            return;
        }
        var networks = _network.Networks;
        var reward = new Reward(networks.Settings.RewardType, networks.Settings.RewardAmount);
        var ad = new FullScreenAd
        {
            Creative = Creative,
            TestAd = IsTestAd,
            Kind = FullScreenAdKind.RewardedVideo,
            PausesGame = _network.PausesAppWhileFullScreen,
            Description = "rewarded interstitial",
            VideoEnded = () => networks.Events.Raise(() => networks.Events.Call(userEarnedReward.Target, userEarnedReward.Method.Name, () => userEarnedReward(reward))),
            Closed = _ => _network.Raise(() => Dismissed, this, EventArgs.Empty),
        };
        if (!_network.TryPresent(ad))
        {
            _network.Raise(() => FailedToPresent, this, new AdFailedEventArgs("Another full-screen ad is on screen"));
            return;
        }
        _shown = true;
        _network.Raise(() => Presented, this, EventArgs.Empty);
        // A made-up earning for the impression; test ads earn nothing.
        _network.Raise(() => PaidEvent, this, new AdValueEventArgs(IsTestAd ? 0 : 1500, "USD"));
    }
}
