/*
 * Runs the AdsController on a scene that holds nothing else and follows it from start-up through
 * showing, rewarding and closing ads. The controller starts both networks in the first frame and
 * preloads its ads, so most tests step half a second before they ask for anything. ControllerWith
 * sets up which network has an interstitial ready, while ShowRewarded and Play drive the rewarded
 * cases through one shared path. Results are read from the controller's fields, from the ad on
 * screen and from the log, whose lines are compared by their exact text. The rule checked most
 * closely is that a reward label pays out for its own watched video and is not left behind for a
 * later one.
 */
using TinyGarage.Game.Ads;
using TinyGarage.Platform.Logging;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ads;

/// <summary>The ad controller on a scene of its own: start-up, the show requests and the reward check.</summary>
public class AdsControllerTests
{
    /// <summary>
    /// Which network has an interstitial to show when the request comes; ControllerWith turns each
    /// value into a game in that state.
    /// </summary>
    public enum Ready
    {
        Neither,
        SecondOnly,
        PrimaryOnly,
        Both,
    }

    /// <summary>A controller whose ads are (or are not) ready as asked, after its preloading had time to finish.</summary>
    private static TestGame ControllerWith(Ready ready)
    {
        // A load time of 30 s is far beyond the half second stepped below, so in the Neither case
        // both networks are still loading when the test begins.
        var game = AdScenes.Start(AdScenes.ControllerOnly, loadSeconds: ready == Ready.Neither ? 30f : 0.1f, configure: s =>
        {
            // The second network has no placement of this name, so its default can never become
            // ready, while the primary loads as usual.
            if (ready == Ready.PrimaryOnly)
                s.SecondaryDefaultPlacement = "no-such-placement";
        });
        game.Seconds(0.5);
        // Both networks have loaded by now; destroying the primary's interstitial leaves the
        // second network as the one that is ready.
        if (ready == Ready.SecondOnly)
            game.Controller().DestroyInterstitialAd();
        return game;
    }

    /// <summary>
    /// The description joins the ad's kind and, for the second network, its placement: "video
    /// video" is a video from the placement named video. Null means that no full-screen ad is up.
    /// </summary>
    private static string? OnScreen(TestGame game) => game.Engine.Ads.FullScreen.Current?.Description;

    [Fact]
    public void The_first_frame_starts_both_networks_and_preloads_every_primary_format()
    {
        var game = AdScenes.Start(AdScenes.ControllerOnly);
        var ads = game.Engine.Ads;
        // One frame is enough for the controller to start and set both networks up; the ads
        // themselves still need their load time, so they are checked further down.
        game.Frame();
        var controller = game.Controller();

        Assert.True(ads.Primary.PausesAppWhileFullScreen);
        Assert.Equal(["SIMULATOR", controller.TestingDeviceId], ads.Primary.RequestConfiguration.TestDeviceIds);
        Assert.Equal([controller], ads.Secondary.Listeners);
        Assert.True(ads.Secondary.IsInitialized);
        Assert.Equal("1234567", ads.Secondary.GameId);
        Assert.True(ads.Secondary.TestMode);
        Assert.Equal(["SIMULATOR", controller.TestingDeviceId], controller.CreateAdRequest().TestDevices);
        // The device id has the usual written form of a GUID: groups of 8, 4, 4, 4 and 12
        // lower-case hex digits.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", controller.TestingDeviceId);

        game.Seconds(0.5);

        Assert.Same(controller.bannerView, ads.Primary.ShownBanner);
        Assert.True(controller.bannerView!.IsTestAd);
        Assert.True(controller.interstitialAd!.IsLoaded());
        Assert.True(controller.rewardedAd!.IsLoaded());
        // This field is filled when a load succeeds, so not being null is the sign of readiness
        // here; after a failed load it stays null.
        Assert.NotNull(controller.rewardedInterstitialAd);
        // Two of the primary loads write this same line, whereas the rewarded ad has a line of its
        // own.
        Assert.Equal(2, game.Log.Count("HandleAdLoaded event received"));
        Assert.Equal(1, game.Log.Count("HandleRewardedAdLoaded event received"));
        Assert.True(ads.Secondary.IsReady());
        Assert.True(ads.Secondary.IsReady(controller.SecondaryRewardedId));
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void Failed_loads_write_their_lines_with_the_network_message_and_are_not_retried()
    {
        var game = AdScenes.Start(AdScenes.ControllerOnly, configure: s => s.AlwaysFail = true);
        game.Seconds(0.5);
        // Taken once the first loads have failed; if the controller tried again by itself, the
        // count would have grown in the ten seconds that follow.
        int loads = game.Engine.Ads.Primary.LoadRequests;

        game.Seconds(10);

        const string Message = "No fill: the network has no ad for this request";
        Assert.Equal(2, game.Log.Count("HandleFailedToReceiveAd event received with message: " + Message));
        Assert.Equal(1, game.Log.Count("HandleRewardedAdFailedToLoad event received with message: " + Message));
        Assert.Null(game.Controller().rewardedInterstitialAd);
        Assert.Null(game.Engine.Ads.Primary.ShownBanner);
        Assert.Equal(loads, game.Engine.Ads.Primary.LoadRequests);
        Assert.Equal(0, game.Errors);
    }

    /// <summary>
    /// Each row gives the request, what is ready, the ad expected on screen, whether a new primary
    /// interstitial is asked for, and the log line expected. With the primary first and just the
    /// second network ready, "video video" shows, a new primary ad is requested and neither line is
    /// written; "interstitial not loaded" belongs to the case where nothing can be shown.
    /// </summary>
    [Theory]
    [InlineData(nameof(AdsController.ShowPrimaryThenSecondaryInterstitial), Ready.Neither, null, true, "interstitial not loaded")]
    [InlineData(nameof(AdsController.ShowPrimaryThenSecondaryInterstitial), Ready.SecondOnly, "video video", true, null)]
    [InlineData(nameof(AdsController.ShowPrimaryThenSecondaryInterstitial), Ready.PrimaryOnly, "interstitial", false, "interstitial loaded")]
    [InlineData(nameof(AdsController.ShowPrimaryThenSecondaryInterstitial), Ready.Both, "interstitial", false, "interstitial loaded")]
    [InlineData(nameof(AdsController.ShowSecondaryThenPrimaryInterstitial), Ready.Neither, null, true, null)]
    [InlineData(nameof(AdsController.ShowSecondaryThenPrimaryInterstitial), Ready.SecondOnly, "video video", false, null)]
    [InlineData(nameof(AdsController.ShowSecondaryThenPrimaryInterstitial), Ready.PrimaryOnly, "interstitial", false, null)]
    [InlineData(nameof(AdsController.ShowSecondaryThenPrimaryInterstitial), Ready.Both, "video video", false, null)]
    [InlineData(nameof(AdsController.ShowInterstitialAd), Ready.Neither, null, true, null)]
    [InlineData(nameof(AdsController.ShowInterstitialAd), Ready.SecondOnly, null, true, null)]
    [InlineData(nameof(AdsController.ShowInterstitialAd), Ready.Both, "interstitial", false, null)]
    public void The_interstitial_requests_fall_back_and_ask_for_a_new_primary_ad_as_they_should(
        string operation, Ready ready, string? shown, bool requestsNew, string? line)
    {
        var game = ControllerWith(ready);
        var controller = game.Controller();
        var before = controller.interstitialAd;

        // Attribute values must be constants, so the rows carry method names and the call goes
        // through reflection. The methods have to stay public and without parameters.
        typeof(AdsController).GetMethod(operation)!.Invoke(controller, null);

        Assert.Equal(shown, OnScreen(game));
        // A different object in the field is the sign of a new request; showing an ad leaves the
        // old one in place.
        Assert.Equal(requestsNew, controller.interstitialAd != before);
        // No frame has run since the request, so the new ad cannot have loaded yet.
        if (requestsNew)
            Assert.False(controller.interstitialAd!.IsLoaded());
        // Both lines are counted in each case, so a line that should not be there fails the test
        // too; with a null line both counts must be 0.
        foreach (var text in new[] { "interstitial loaded", "interstitial not loaded" })
            Assert.Equal(text == line ? 1 : 0, game.Log.Count(text));
    }

    [Fact]
    public void The_second_network_interstitial_is_asked_for_without_a_ready_check()
    {
        // With nothing ready, the request still goes to the network, whose failed finish comes
        // back in the next frame and becomes the one warning. A ready check in the controller
        // would have kept the log empty.
        var game = ControllerWith(Ready.Neither);

        game.Controller().ShowSecondaryInterstitial();
        game.Frame();

        Assert.Equal(["The ad did not finish due to an error."], game.Log.Messages(LogLevel.Warning));
        Assert.Null(OnScreen(game));
        Assert.Equal(0, game.Errors);
    }

    [Theory]
    [InlineData(Ready.Neither, "old label", null)]
    [InlineData(Ready.Both, "100 coins", "video VeloraRewardedID")]
    public void ShowSecondaryRewarded_takes_the_label_only_when_its_placement_is_ready(Ready ready, string labelAfter, string? shown)
    {
        var game = ControllerWith(ready);
        var controller = game.Controller();
        // A label of its own makes it visible whether the call replaced it or left it alone.
        controller.reward = "old label";

        controller.ShowSecondaryRewarded("100 coins");

        // A refused show must leave the label untouched, otherwise a later video could pay out for
        // it.
        Assert.Equal(labelAfter, controller.reward);
        Assert.Equal(shown, OnScreen(game));
        Assert.Equal(shown is null ? 1 : 0, game.Log.Count("Velora Rerwarded Ad is not Ready"));
    }

    /// <summary>
    /// Three ways to a reward times six labels make 18 cases. The near misses differ from the known
    /// label by a capital, a space before or after, or the amount, so comparing loosely or trimming
    /// would show up as a false grant.
    /// </summary>
    public static TheoryData<string, string> RewardCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var path in new[] { "second network", "rewarded", "rewarded interstitial" })
        {
            foreach (var label in new[] { "100 coins", "", "100 Coins", " 100 coins", "100 coins ", "50 coins" })
                data.Add(path, label);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void A_reward_event_grants_only_the_exact_known_label_and_always_clears_it(string path, string label)
    {
        var game = AdScenes.Start(AdScenes.ControllerOnly, configure: s => s.CloseButtonSeconds = 1f);
        game.Seconds(0.5);
        var controller = game.Controller();

        switch (path)
        {
            case "second network":
                controller.ShowSecondaryRewarded(label);
                break;
            case "rewarded":
                controller.ShowRewardedAd(label);
                break;
            default:
                controller.ShowRewardedInterstitialAd(label);
                break;
        }
        // The label waits on the controller while the video plays; it is judged when the reward
        // event comes.
        Assert.Equal(label, controller.reward);
        // The video lasts 6 s, so this is past its end and the reward has been earned before the
        // close button is tapped.
        game.Seconds(6.5);
        game.TapClose();
        game.Seconds(0.2);

        // Holds for unknown labels as well: a label that earns nothing is still used up.
        Assert.Equal("", controller.reward);
        Assert.Equal(label == AdsController.KnownReward ? 1 : 0, game.Log.Count(" give 100 coins to player"));
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void The_rewarded_ad_event_lines_come_in_order_with_the_reward_amount_and_type()
    {
        var game = AdScenes.Start(AdScenes.ControllerOnly, configure: s => s.CloseButtonSeconds = 1f);
        game.Seconds(0.5);
        // Drops the lines of the start-up loads, so the list below begins with the show itself.
        game.Log.Clear();

        game.Controller().ShowRewardedAd("100 coins");
        game.Seconds(6.5);
        game.TapClose();
        game.Seconds(0.2);

        // The order matters: the grant is written before the line that reports the reward, and
        // both come before the close. Lines that begin with "Showing " are left out, as they do
        // not come from the ad's events.
        Assert.Equal(
            [
                "HandleRewardedAdOpening event received",
                " give 100 coins to player",
                "HandleRewardedAdRewarded event received for 100 coins",
                "HandleRewardedAdClosed event received",
                // The spent ad is replaced by a fresh one as it closes.
                "HandleRewardedAdLoaded event received",
            ],
            game.Log.Messages(LogLevel.Info).Where(m => !m.StartsWith("Showing ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_rewarded_interstitial_is_shown_once_and_a_new_one_is_asked_for_every_time()
    {
        var game = AdScenes.Start(AdScenes.ControllerOnly, configure: s => s.CloseButtonSeconds = 1f);
        game.Seconds(0.5);
        var controller = game.Controller();
        var first = controller.rewardedInterstitialAd;

        controller.ShowRewardedInterstitialAd("100 coins");
        // Half a second into the video, both the presented and the paid lines must be there, long
        // before the ad can be closed or its reward earned.
        game.Seconds(0.5);
        Assert.True(game.Log.Contains("Rewarded interstitial ad has presented."));
        Assert.True(game.Log.Contains("Rewarded interstitial ad has received a paid event."));
        // Brings the ad to 1.5 s, past the 1 s after which it can be closed.
        game.Seconds(1);
        game.TapClose();
        game.Seconds(0.5);

        Assert.True(game.Log.Contains("Rewarded interstitial ad has dismissed presentation."));
        Assert.NotSame(first, controller.rewardedInterstitialAd);
        // NotSame alone would also pass on null, so this shows that the replacement has really
        // loaded.
        Assert.NotNull(controller.rewardedInterstitialAd);
    }

    public enum RewardKind
    {
        Rewarded,
        RewardedInterstitial,
        SecondNetwork,
    }

    public enum ChildDoes
    {
        /// <summary>Watches the video to the end, then closes it.</summary>
        Watches,

        /// <summary>Closes the video as soon as the close button shows (the second network calls this a skip).</summary>
        ClosesEarly,
    }

    public enum ThenComes
    {
        Nothing,

        /// <summary>A plain second-network interstitial, watched to the end.</summary>
        PlainVideoWatched,

        /// <summary>A fresh show of the same kind, once a new ad has loaded, watched to the end.</summary>
        SameKindAgainWatched,

        /// <summary>The same kind asked for again at once, before a new ad has loaded; then a plain video watched.</summary>
        SameKindAgainAtOnceThenPlainVideo,
    }

    /// <summary>
    /// The last number is the count of grants. Watching twice gives 2, closing early gives 0 even
    /// when a plain video is then watched to its end, and asking again before a new ad has loaded
    /// adds nothing to the first 1.
    /// </summary>
    [Theory]
    [InlineData(RewardKind.Rewarded, ChildDoes.Watches, ThenComes.Nothing, 1)]
    [InlineData(RewardKind.Rewarded, ChildDoes.ClosesEarly, ThenComes.Nothing, 0)]
    [InlineData(RewardKind.Rewarded, ChildDoes.ClosesEarly, ThenComes.PlainVideoWatched, 0)]
    [InlineData(RewardKind.Rewarded, ChildDoes.Watches, ThenComes.SameKindAgainWatched, 2)]
    [InlineData(RewardKind.Rewarded, ChildDoes.Watches, ThenComes.SameKindAgainAtOnceThenPlainVideo, 1)]
    [InlineData(RewardKind.RewardedInterstitial, ChildDoes.Watches, ThenComes.Nothing, 1)]
    [InlineData(RewardKind.RewardedInterstitial, ChildDoes.ClosesEarly, ThenComes.Nothing, 0)]
    [InlineData(RewardKind.RewardedInterstitial, ChildDoes.ClosesEarly, ThenComes.PlainVideoWatched, 0)]
    [InlineData(RewardKind.RewardedInterstitial, ChildDoes.Watches, ThenComes.SameKindAgainWatched, 2)]
    [InlineData(RewardKind.SecondNetwork, ChildDoes.Watches, ThenComes.Nothing, 1)]
    [InlineData(RewardKind.SecondNetwork, ChildDoes.ClosesEarly, ThenComes.Nothing, 0)]
    [InlineData(RewardKind.SecondNetwork, ChildDoes.ClosesEarly, ThenComes.PlainVideoWatched, 0)]
    [InlineData(RewardKind.SecondNetwork, ChildDoes.Watches, ThenComes.SameKindAgainWatched, 2)]
    public void A_reward_is_granted_once_per_video_watched_to_the_end_and_by_nothing_else(
        RewardKind kind, ChildDoes does, ThenComes then, int grants)
    {
        var game = AdScenes.Start(AdScenes.ControllerOnly);
        game.Seconds(0.5);
        var controller = game.Controller();

        ShowRewarded(controller, kind);
        Assert.NotNull(OnScreen(game));
        // Settling would give the next ad time to load, and the case that asks again at once needs
        // it to be still missing.
        Play(game, does, settle: then != ThenComes.SameKindAgainAtOnceThenPlainVideo);

        switch (then)
        {
            case ThenComes.PlainVideoWatched:
                // A plain video carries no label, so if the one from the video closed early were
                // still held, its finish would pay it out here.
                controller.ShowSecondaryInterstitial();
                Play(game, ChildDoes.Watches);
                break;
            case ThenComes.SameKindAgainWatched:
                // Half a second is enough for the replacement ad to load, so this show succeeds
                // and brings a second grant.
                game.Seconds(0.5);
                ShowRewarded(controller, kind);
                Assert.NotNull(OnScreen(game));
                Play(game, ChildDoes.Watches);
                break;
            case ThenComes.SameKindAgainAtOnceThenPlainVideo:
                ShowRewarded(controller, kind);
                // Nothing may come up, as the first ad is spent and the next has not loaded. The
                // plain video after it then proves that the refused request left no label behind.
                Assert.Null(OnScreen(game));
                controller.ShowSecondaryInterstitial();
                Play(game, ChildDoes.Watches);
                break;
        }

        Assert.Equal(grants, game.Log.Count(" give 100 coins to player"));
        // Whatever the path, the label is gone at the end, including after an early close that
        // granted nothing.
        Assert.Equal("", controller.reward);
        Assert.Null(OnScreen(game));
        Assert.Equal(0, game.Errors);
    }

    /// <summary>
    /// Sends the one label that pays out through the controller's method for the given kind, so any
    /// missing grant is due to the viewing and not to the label.
    /// </summary>
    private static void ShowRewarded(AdsController controller, RewardKind kind)
    {
        switch (kind)
        {
            case RewardKind.Rewarded:
                controller.ShowRewardedAd(AdsController.KnownReward);
                break;
            case RewardKind.RewardedInterstitial:
                controller.ShowRewardedInterstitialAd(AdsController.KnownReward);
                break;
            default:
                controller.ShowSecondaryRewarded(AdsController.KnownReward);
                break;
        }
    }

    /// <summary>
    /// Expects a full-screen ad to have just been shown, since its times count from that moment.
    /// The close spot is tapped in either case; what differs is whether the video has ended by
    /// then.
    /// </summary>
    private static void Play(TestGame game, ChildDoes does, bool settle = true)
    {
        // Videos last 6 s; the close button shows after 3 s.
        game.Seconds(does == ChildDoes.Watches ? 6.5 : 3.2);
        game.TapClose();
        // Without settling, the next request comes in the frame the close is handled, before any new ad loads.
        game.Frame();
        // At a load time of 0.1 s, these 0.2 s let a replacement load and its events arrive.
        if (settle)
            game.Seconds(0.2);
    }

    [Fact]
    public void A_rewarded_ad_that_has_not_loaded_is_asked_for_instead_of_shown()
    {
        // The ad would need 30 s to load, so after half a second the controller holds one that is
        // still on its way.
        var game = AdScenes.Start(AdScenes.ControllerOnly, loadSeconds: 30f);
        game.Seconds(0.5);
        var controller = game.Controller();
        var loading = controller.rewardedAd;

        controller.ShowRewardedAd(AdsController.KnownReward);
        game.Frame();

        Assert.Null(OnScreen(game));
        // The controller gives up the ad that was loading and puts a newly requested one in its
        // place.
        Assert.NotSame(loading, controller.rewardedAd);
        // No label had been set before, so null shows that the refused request did not store the
        // one it was given.
        Assert.Null(controller.reward);
        // The missing line shows that the controller checked first and did not call Show on an ad
        // that was not ready.
        Assert.False(game.Log.Contains("HandleRewardedAdFailedToShow event received with message: The ad is not ready to be shown"));
    }

    [Fact]
    public void The_paid_event_of_a_rewarded_interstitial_keeps_its_line_and_grants_nothing_by_itself()
    {
        var game = AdScenes.Start(AdScenes.ControllerOnly);
        game.Seconds(0.5);
        var controller = game.Controller();

        controller.ShowRewardedInterstitialAd(AdsController.KnownReward);
        // Early in the 6 s video: the paid event has come, but the reward has not been earned yet.
        game.Seconds(0.5);

        Assert.True(game.Log.Contains("Rewarded interstitial ad has received a paid event."));
        Assert.False(game.Log.Contains(" give 100 coins to player"));
        // The label must outlast the paid event, because the reward at the video's end still needs
        // it.
        Assert.Equal(AdsController.KnownReward, controller.reward);
    }

    [Fact]
    public void The_interstitial_shows_pause_and_close_lines_and_a_shown_one_counts_as_not_loaded()
    {
        var game = AdScenes.Start(AdScenes.ControllerOnly, configure: s => s.CloseButtonSeconds = 1f);
        game.Seconds(0.5);
        var controller = game.Controller();
        var shown = controller.interstitialAd!;

        controller.ShowInterstitialAd();
        // Read after the show. The clock stays at this value because the controller turns on the
        // primary network's pause option at start-up.
        double time = game.Engine.Clock.Time;
        game.Seconds(1);
        Assert.Equal(time, game.Engine.Clock.Time);
        game.TapClose();
        game.Frame();

        Assert.True(game.Log.Contains("HandleAdOpened event received"));
        Assert.True(game.Log.Contains("HandleAdClosed event received"));
        // Closing an interstitial does not replace it, unlike the rewarded ad: the spent object
        // stays in the field, not loaded, until a request asks for a new one.
        Assert.Same(shown, controller.interstitialAd);
        Assert.False(shown.IsLoaded());
    }

    [Fact]
    public void A_second_copy_removes_its_own_object_and_never_starts_the_networks()
    {
        // The second controller alone carries the game id 999, so that id would turn up in the
        // network if the copy had started it.
        const string TwoCopies = """
            index: 0
            name: two controllers
            objects:
              - name: AdsController
                components: [ { type: AdsController } ]
              - name: SecondAds
                components: [ { type: AdsController, SecondaryGameId: "999" } ]
            """;
        var game = AdScenes.Start(TwoCopies);
        game.Seconds(0.5);

        Assert.Null(game.Engine.TryFind("SecondAds"));
        // The controller that comes first in the scene is the one that stays.
        Assert.Equal("AdsController", game.Controller().GameObject.Name);
        // One listener and one banner show that the copy was gone before it could register with
        // either network.
        Assert.Equal(1, game.Engine.Ads.Secondary.ListenerCount);
        Assert.Single(game.Engine.Ads.Primary.Banners);
        Assert.NotEqual("999", game.Engine.Ads.Secondary.GameId);
    }
}
