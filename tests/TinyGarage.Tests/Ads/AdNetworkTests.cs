/*
 * Drives the simulated primary and second networks through a whole test game and checks what the
 * game gets back. Each test starts a scene with AdScenes.Start, asks for an ad, steps frames until
 * the load time has passed, then shows, presses or draws it. Events reach their handlers while
 * frames run, so a test steps at least one frame between an action and the check of its event.
 * Timings rest on 60 frames a second and on the 0.1 s load time that AdScenes.Start sets unless
 * told otherwise. Drawing is checked through a RecordingRenderer, which keeps the rectangles and
 * texts it was given.
 */
using System.Numerics;
using TinyGarage.Platform.Ads;
using TinyGarage.Platform.Logging;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ads;

/// <summary>The simulated networks as the game sees them: timing, fill, threads, full-screen ads and the banner.</summary>
public class AdNetworkTests
{
    /// <summary>The banner stands in its own strip above the scene, centred this far above the scene's top edge.</summary>
    private static readonly float BannerAboveTop = TinyGarage.Platform.Rendering.ScreenView.StripHeight(3.2f, TinyGarage.Platform.Rendering.ScreenView.BannerStripShare) / 2f;

    /// <summary>
    /// The tyre's box is one unit high around y = 3.0, so it spans 2.5 to 3.5 and passes the
    /// scene's top edge at 3.2, towards the banner's strip.
    /// </summary>
    private const string TyreUnderBanner = """
        index: 0
        name: banner fixture
        objects:
          - name: Tyre
            position: [0, 3.0, 0]
            sprite: { collection: cars, picture: tyre, order: 1 }
            collider: { box: [1, 1] }
        """;

    /// <summary>
    /// Names the simulator as a test device, which turns the ad's label into "Test Ad";
    /// PlainRequest names none and gets "Ad".
    /// </summary>
    private static AdRequest TestRequest() => new AdRequestBuilder().AddTestDevice("SIMULATOR").Build();

    private static AdRequest PlainRequest() => new AdRequestBuilder().Build();

    [Fact]
    public void Events_raised_on_a_worker_thread_reach_their_handlers_on_the_main_thread()
    {
        var game = AdScenes.Start(AdScenes.Plain);
        var ads = game.Engine.Ads;
        int main = Environment.CurrentManagedThreadId;
        var handlerThreads = new List<int>();
        var interstitial = new InterstitialAd(ads.Primary, "unit");
        interstitial.AdLoaded += (_, _) => handlerThreads.Add(Environment.CurrentManagedThreadId);
        interstitial.LoadAd(PlainRequest());
        var listener = new RecordingListener();
        ads.Secondary.AddListener(listener);
        ads.Secondary.Initialize("game", testMode: true);

        // Half a second is well past the 0.1 s load time, so both networks have raised their
        // events and the frames have delivered them.
        game.Seconds(0.5);

        Assert.Single(handlerThreads);
        Assert.NotEmpty(listener.Calls);
        Assert.All(handlerThreads.Concat(listener.Threads), id => Assert.Equal(main, id));
        // The networks did raise them elsewhere: on a worker, never on the thread that runs the frames.
        Assert.True(ads.Events.RaisedOffMainThread >= 1 + listener.Calls.Count);
        Assert.NotEqual(main, ads.Events.LastRaiseThreadId);
    }

    /// <summary>
    /// The frame counts are the load time at 60 frames a second: 0.5 s is 30 frames, so nothing may
    /// have loaded after 29 and the 30th must report it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2f, 120)]
    public void A_load_reports_on_the_frame_its_load_time_has_passed(float loadSeconds, int frames)
    {
        var game = AdScenes.Start(AdScenes.Plain, loadSeconds);
        var banner = new BannerView(game.Engine.Ads.Primary, "", AdSize.SmartBanner, AdPosition.Top);
        int loaded = 0;
        banner.AdLoaded += (_, _) => loaded++;
        banner.LoadAd(PlainRequest());

        game.Frame(frames - 1);
        Assert.Equal(0, loaded);
        // The banner takes its place on screen with its load, not with the request.
        Assert.Null(game.Engine.Ads.Primary.ShownBanner);

        game.Frame();
        Assert.Equal(1, loaded);
        Assert.Same(banner, game.Engine.Ads.Primary.ShownBanner);
    }

    /// <summary>
    /// Two separate ways to get no ad: the AlwaysFail switch wins even at a fill rate of 1 and
    /// gives the long message, while a fill rate of 0 gives the short one.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, "No fill: the network has no ad for this request")]
    [InlineData(false, 0f, "No fill")]
    public void A_load_without_an_ad_fails_with_the_network_message(bool alwaysFail, float fillRate, string message)
    {
        var game = AdScenes.Start(AdScenes.Plain, configure: s =>
        {
            s.AlwaysFail = alwaysFail;
            s.FillRate = fillRate;
        });
        var interstitial = new InterstitialAd(game.Engine.Ads.Primary, "unit");
        var failures = new List<string>();
        bool loaded = false;
        interstitial.AdLoaded += (_, _) => loaded = true;
        interstitial.AdFailedToLoad += (_, e) => failures.Add(e.Message);
        interstitial.LoadAd(TestRequest());

        game.Seconds(0.5);

        // Comparing the whole list also proves that the failure is reported once.
        Assert.Equal([message], failures);
        Assert.False(loaded);
        Assert.False(interstitial.IsLoaded());
    }

    [Fact]
    public void Fill_follows_the_fill_rate_and_repeats_with_the_same_key()
    {
        // Plays forty loads in a fresh game and writes each result as a letter, L for loaded and F
        // for failed, so that two runs can be compared as strings.
        static string Outcomes(int key)
        {
            var game = AdScenes.Start(AdScenes.Plain, configure: s =>
            {
                s.FillRate = 0.5f;
                s.RandomKey = key;
            });
            var outcomes = new char[40];
            for (int i = 0; i < outcomes.Length; i++)
            {
                // The handlers run later, in the frames below, when the loop's shared i has
                // already reached 40; each needs its own copy of the index.
                int slot = i;
                var ad = new InterstitialAd(game.Engine.Ads.Primary, "unit");
                ad.AdLoaded += (_, _) => outcomes[slot] = 'L';
                ad.AdFailedToLoad += (_, _) => outcomes[slot] = 'F';
                ad.LoadAd(PlainRequest());
            }
            game.Seconds(0.5);
            return new string(outcomes);
        }

        string first = Outcomes(7);
        Assert.Equal(first, Outcomes(7));
        // Half of forty is 20; the range of 10 to 30 leaves room for chance while still catching a
        // fill rate that is ignored.
        Assert.InRange(first.Count(c => c == 'L'), 10, 30);
        Assert.InRange(first.Count(c => c == 'F'), 10, 30);
        // Without this, a network that ignored its key and repeated one fixed pattern would pass.
        Assert.NotEqual(first, Outcomes(8));
    }

    /// <summary>
    /// The third case asks for 12 s and still gets its close button after 5 s: the setting is
    /// capped, while 3 s and 0.5 s are kept as they are.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(12f, 5f)]
    public void A_full_screen_ad_pauses_the_game_takes_every_press_and_can_be_closed_within_five_seconds(float setting, float closableAfter)
    {
        var game = AdScenes.Start(AdScenes.Plain, configure: s => s.CloseButtonSeconds = setting);
        var ads = game.Engine.Ads;
        // Game time stands still under the ad because of this option; without it the clock check
        // further down would fail.
        ads.Primary.SetAppPauseOnBackground(true);
        var interstitial = new InterstitialAd(ads.Primary, "unit");
        interstitial.LoadAd(TestRequest());
        game.Seconds(0.2);
        interstitial.Show();
        // Taken after Show, so any movement from here on would be time that ran under the ad.
        double gameTime = game.Engine.Clock.Time;

        Assert.True(ads.IsShowingFullScreen);
        Assert.False(interstitial.IsLoaded());
        // The scene's tyre lies at this very point, so a press that got past the ad would make it
        // the pressed object.
        game.Press(Vector2.Zero);
        game.Frame();
        Assert.Null(game.Engine.Pointer.PressedObject);
        game.Release();
        game.Frame();
        // A press on the ad's body asks a grown-up first; closing the check leaves the ad as it was.
        Assert.True(game.Engine.Gate!.IsShown);
        game.Tap(game.Engine.Gate.ButtonCentre(TinyGarage.Platform.Hosting.ParentalGate.CloseButton));
        Assert.False(game.Engine.Gate.IsShown);

        int frames = 0;
        // The limit of 600 frames is 10 s, twice the longest wait allowed, so a button that never
        // comes fails the range check instead of hanging the run.
        while (!ads.CanCloseFullScreen && frames < 600)
        {
            game.Frame();
            frames++;
        }
        float waited = ads.FullScreen.Elapsed;
        // A frame lasts about 0.017 s, so the margin of 0.02 s allows the button to come one frame
        // early or late.
        Assert.InRange(waited, closableAfter - 0.02f, closableAfter + 0.02f);
        Assert.Equal(gameTime, game.Engine.Clock.Time);

        game.TapClose();
        Assert.False(ads.IsShowingFullScreen);
        // Closing by itself does not move the clock; the next frame does.
        game.Frame();
        Assert.True(game.Engine.Clock.Time > gameTime);
    }

    [Fact]
    public void A_press_on_the_close_spot_before_the_button_shows_only_counts_as_a_tap_on_the_ad()
    {
        var game = AdScenes.Start(AdScenes.Plain, configure: s => s.CloseButtonSeconds = 3f);
        var ads = game.Engine.Ads;
        var interstitial = new InterstitialAd(ads.Primary, "unit");
        interstitial.LoadAd(TestRequest());
        game.Seconds(0.2);
        interstitial.Show();

        // One second in, the 3 s close button is still missing, so the tap on its spot lands on
        // the ad's body.
        game.Seconds(1);
        game.TapClose();

        Assert.True(ads.IsShowingFullScreen);
        // PassGate first asserts that the gate is shown, so it also proves that the tap opened the
        // grown-up check. The "Ad tapped" line is looked for after the answer has been given.
        game.PassGate();
        Assert.True(ads.IsShowingFullScreen);
        Assert.Contains(game.Log.Messages(LogLevel.Info), m => m.StartsWith("Ad tapped: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_pause_option_game_time_runs_under_the_ad_but_presses_still_stop_at_it()
    {
        // SetAppPauseOnBackground is not called here, which is the whole difference from the
        // pausing test: the clock runs on, yet the press on the tyre's spot is still taken by the
        // ad.
        var game = AdScenes.Start(AdScenes.Plain);
        var ads = game.Engine.Ads;
        var interstitial = new InterstitialAd(ads.Primary, "unit");
        interstitial.LoadAd(TestRequest());
        game.Seconds(0.2);
        interstitial.Show();
        double before = game.Engine.Clock.Time;

        game.Press(Vector2.Zero);
        game.Frame();

        Assert.True(game.Engine.Clock.Time > before);
        Assert.Null(game.Engine.Pointer.PressedObject);
    }

    /// <summary>
    /// The close button shows after 1 s and the video lasts 6 s. Leaving at 2 s is thus possible
    /// but too early for the reward, while 6.5 s is past the end.
    /// </summary>
    [Theory]
    [InlineData(2.0, false)]
    [InlineData(6.5, true)]
    public void A_rewarded_video_grants_its_reward_only_when_watched_to_the_end(double watchSeconds, bool rewarded)
    {
        var game = AdScenes.Start(AdScenes.Plain, configure: s =>
        {
            s.CloseButtonSeconds = 1f;
            s.VideoSeconds = 6f;
        });
        var ad = new RewardedAd(game.Engine.Ads.Primary, "unit");
        var events = new List<string>();
        ad.AdOpening += (_, _) => events.Add("opening");
        ad.UserEarnedReward += (_, r) => events.Add($"reward {r.Amount} {r.Type}");
        ad.AdClosed += (_, _) => events.Add("closed");
        ad.LoadAd(TestRequest());
        game.Seconds(0.2);

        ad.Show();
        game.Seconds(watchSeconds);
        game.TapClose();
        game.Frame();

        // The reward comes before the close, so a game may count on having it when AdClosed
        // arrives.
        string[] expected = rewarded ? ["opening", "reward 100 coins", "closed"] : ["opening", "closed"];
        Assert.Equal(expected, events);
    }

    [Fact]
    public void A_video_and_its_countdowns_are_drawn_without_making_their_texts_anew_every_frame()
    {
        // Each measurement from the start, in a game of its own: the least of a few counts what the game made.
        var frame = new RecordingRenderer();
        long allocated = Allocations.Least(() => VideoFramesAllocate(out frame));
        // A count of zero would prove nothing if no countdown had been drawn, so the text is
        // looked for first.
        Assert.True(frame.HasTextContaining("Video ends in"));
        Assert.Equal(0, allocated);
    }

    /// <summary>A second video's first second, after a first one has shown both countdowns: the bytes its frames made.</summary>
    private static long VideoFramesAllocate(out RecordingRenderer frame)
    {
        var game = AdScenes.Start(AdScenes.Plain, configure: s => s.CloseButtonSeconds = 3f);
        var secondary = game.Engine.Ads.Secondary;
        secondary.Initialize("game", testMode: true);
        game.Seconds(0.2);
        secondary.Show("video");
        frame = new RecordingRenderer();
        // One pass over every second of both countdowns makes their texts.
        for (int i = 0; i < 7 * 60; i++)
        {
            game.Frame();
            game.Engine.Render(frame);
        }
        game.TapClose();
        // Showing the first video used up the placement; this wait lets its next one load, which
        // the assert below confirms before the second Show.
        game.Seconds(1.5);
        Assert.True(secondary.IsReady("video"));
        secondary.Show("video");
        // Past the frames that hand the network's start event to the game.
        for (int i = 0; i < 10; i++)
        {
            game.Frame();
            game.Engine.Render(frame);
        }

        // A lambda may not capture an out parameter, so the renderer goes through a local.
        var drawn = frame;
        return Allocations.Of(game.Engine, () =>
        {
            // These 60 frames are one second of the second video, whose countdown texts the first
            // video has already called for.
            for (int i = 0; i < 60; i++)
            {
                game.Frame();
                game.Engine.Render(drawn);
            }
        });
    }

    /// <summary>
    /// Both placements behave alike: closing at 2 s, after the button shows at 1 s but before the
    /// end at 6 s, is a skip, even on the rewarded placement.
    /// </summary>
    [Theory]
    [InlineData("video", 2.0, ShowResult.Skipped)]
    [InlineData("video", 6.5, ShowResult.Finished)]
    [InlineData("VeloraRewardedID", 2.0, ShowResult.Skipped)]
    [InlineData("VeloraRewardedID", 6.5, ShowResult.Finished)]
    public void A_second_network_video_finishes_only_when_watched_to_the_end(string placement, double watchSeconds, ShowResult result)
    {
        var game = AdScenes.Start(AdScenes.Plain, configure: s => s.CloseButtonSeconds = 1f);
        var secondary = game.Engine.Ads.Secondary;
        var listener = new RecordingListener();
        secondary.AddListener(listener);
        secondary.Initialize("game", testMode: true);
        game.Seconds(0.2);
        Assert.True(secondary.IsReady(placement));

        secondary.Show(placement);
        // Show uses the loaded video up at once, before any frame has run.
        Assert.False(secondary.IsReady(placement));
        game.Seconds(watchSeconds);
        game.TapClose();
        game.Frame();

        // The ready calls are left out because they tell of loading; what remains must be one
        // start and one finish, in that order.
        Assert.Equal(["started " + placement, $"finished {placement} {result}"], listener.Calls.Where(c => !c.StartsWith("ready", StringComparison.Ordinal)));
        // The placement loads its next video by itself.
        game.Seconds(0.2);
        Assert.True(secondary.IsReady(placement));
    }

    [Theory]
    [InlineData(false, "video", "The network is not initialised")]
    [InlineData(true, "nowhere", "Placement nowhere does not exist")]
    [InlineData(true, "video", "Placement video is not ready")]
    public void A_second_network_show_that_cannot_play_reports_an_error_and_a_failed_finish(bool initialise, string placement, string message)
    {
        // With a 5 s load time, an initialised network still has no video at the first Show, which
        // is what the third case needs.
        var game = AdScenes.Start(AdScenes.Plain, loadSeconds: 5f);
        var secondary = game.Engine.Ads.Secondary;
        var listener = new RecordingListener();
        secondary.AddListener(listener);
        if (initialise)
            secondary.Initialize("game", testMode: true);

        secondary.Show(placement);
        game.Frame();

        // The list is compared whole: the error comes first, then a finish marked Failed, and no
        // start call. A game that waits for the finish is therefore told even when nothing played.
        Assert.Equal(["error " + message, $"finished {placement} Failed"], listener.Calls);
        Assert.False(game.Engine.Ads.IsShowingFullScreen);
    }

    [Fact]
    public void A_failed_placement_is_tried_again_later()
    {
        // A single placement keeps the check plain: IsReady without a name can then speak of no
        // other.
        var game = AdScenes.Start(AdScenes.Plain, configure: s =>
        {
            s.AlwaysFail = true;
            s.SecondaryRetrySeconds = 2f;
            s.SecondaryPlacements = [new() { Id = "video" }];
        });
        var secondary = game.Engine.Ads.Secondary;
        secondary.Initialize("game", testMode: false);
        game.Seconds(0.5);
        Assert.False(secondary.IsReady());

        // Changed on the running game: the network must read the setting again for its next try.
        game.Engine.Ads.Settings.AlwaysFail = false;
        // The first load fails after 0.1 s, the retry waits 2 s and loads for another 0.1 s, about
        // 2.2 s in all, which the 2.5 s stepped by now cover.
        game.Seconds(2);

        Assert.True(secondary.IsReady());
    }

    [Theory]
    [InlineData(true, "Test Ad")]
    [InlineData(false, "Ad")]
    public void The_banner_is_a_slim_framed_strip_across_the_top_with_its_ad_label(bool testDevice, string label)
    {
        var game = AdScenes.Start(AdScenes.Plain);
        var banner = new BannerView(game.Engine.Ads.Primary, "", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(testDevice ? TestRequest() : PlainRequest());
        game.Seconds(0.2);

        var frame = RecordingRenderer.Draw(game.Engine);

        // The strip is told from other rectangles by its size, at least 11.3 wide and 0.45 high;
        // Single fails if none or more than one matches.
        var strip = Assert.Single(frame.Rects, r => r.Size.X >= 11.3f && MathF.Abs(r.Size.Y - 0.45f) < 0.01f);
        Assert.Equal(3.2f + BannerAboveTop, strip.Center.Y, 3);
        // The strip's lower edge is its centre less half its height, and it may not fall below the
        // scene's top edge at 3.2.
        Assert.True(strip.Center.Y - strip.Size.Y / 2f >= 3.2f, "the banner reaches down into the scene");
        Assert.True(frame.HasText(label));
        Assert.True(frame.HasTextContaining(banner.Creative!.Title));

        // Shown every frame, it is drawn without making anything anew.
        game.Engine.Render(frame);
        // The recorder from above is used again, since making a new one inside the measurement
        // would itself be counted.
        Assert.Equal(0, Allocations.Least(() => Allocations.Of(game.Engine, () => game.Engine.Render(frame))));
    }

    [Fact]
    public void Only_the_banner_that_loaded_last_shows_until_it_is_destroyed()
    {
        var game = AdScenes.Start(AdScenes.Plain);
        var primary = game.Engine.Ads.Primary;
        var first = new BannerView(primary, "", AdSize.SmartBanner, AdPosition.Top);
        first.LoadAd(TestRequest());
        // Three frames are half of the 0.1 s load time, so the first banner is still loading when
        // the second is asked for, and the second finishes last.
        game.Seconds(0.05);
        var second = new BannerView(primary, "", AdSize.SmartBanner, AdPosition.Top);
        second.LoadAd(TestRequest());
        game.Seconds(0.2);

        Assert.Same(second, primary.ShownBanner);
        Assert.Single(RecordingRenderer.Draw(game.Engine).Rects, r => MathF.Abs(r.Size.Y - 0.45f) < 0.01f);

        second.Destroy();
        // Destroying the shown banner does not bring the earlier one back, although that one is
        // still in the network's list, as the last check shows.
        Assert.Null(primary.ShownBanner);
        Assert.DoesNotContain(RecordingRenderer.Draw(game.Engine).Rects, r => MathF.Abs(r.Size.Y - 0.45f) < 0.01f);
        Assert.Equal([first], primary.Banners);
    }

    [Fact]
    public void A_press_on_the_banner_is_logged_and_does_not_reach_the_game_under_it()
    {
        var game = AdScenes.Start(TyreUnderBanner);
        var banner = new BannerView(game.Engine.Ads.Primary, "", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(TestRequest());
        game.Seconds(0.2);

        // The middle of the banner's strip: the scene's top edge plus BannerAboveTop.
        game.Press(new Vector2(0, 3.2f + BannerAboveTop));
        game.Frame();

        Assert.Null(game.Engine.Pointer.PressedObject);
        game.Release();
        game.Frame();
        // The tap is logged once the grown-up check is answered, so the gate has to be passed
        // before the log is read.
        game.PassGate();
        Assert.True(game.Log.Contains($"Ad tapped: {banner.Creative!.Title} (banner); nothing opens outside the game"));
        // The host keeps what it was asked to open; an empty list shows that the tap led nowhere
        // outside the game.
        Assert.Empty(game.Host.Launched);
        game.Frame();

        // The top of the scene is the scene's: the tyre just below the banner takes its press.
        game.Press(new Vector2(0, 3.0f));
        game.Frame();
        Assert.Equal("Tyre", game.Engine.Pointer.PressedObject?.Name);
    }

    [Fact]
    public void A_full_screen_ad_covers_the_view_with_a_frame_its_label_and_a_close_button()
    {
        var game = AdScenes.Start(AdScenes.Plain, configure: s => s.CloseButtonSeconds = 2f);
        var secondary = game.Engine.Ads.Secondary;
        secondary.Initialize("game", testMode: true);
        game.Seconds(0.2);
        secondary.Show();

        // Drawn straight after Show, before the 2 s of the close button have begun to pass, so its
        // X must be missing.
        var early = RecordingRenderer.Draw(game.Engine);
        // The view is 11.38 by 6.4 units, and a hundredth is allowed for rounding.
        Assert.Contains(early.Rects, r => r.Size.X >= 11.38f - 0.01f && r.Size.Y >= 6.4f - 0.01f);
        Assert.True(early.HasText("Test Ad"));
        Assert.False(early.HasText("X"));

        game.Seconds(2);
        Assert.True(RecordingRenderer.Draw(game.Engine).HasText("X"));
    }
}
