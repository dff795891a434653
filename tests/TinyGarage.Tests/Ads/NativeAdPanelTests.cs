/*
 * Steps a small scene holding one native ad panel through simulated time and compares the panel
 * with the requests the primary network counted. The panel's schedule comes round at 0.5 s and
 * then every 2 s, and sends a request only while NativePanelChild is hidden; the answer arrives
 * one load time later. Success fills the parts and shows the child, while failure writes the
 * headline only if no ad is showing. Most waits stop about 0.1 s after such a moment, so changing
 * the schedule or a load time means working the waits out again.
 */
using TinyGarage.Game.Ads;
using TinyGarage.Platform.Ads;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ads;

/// <summary>The native ad panel: its schedule, how it fills and hides, and what the network learns of its views.</summary>
public class NativeAdPanelTests
{
    /// <summary>
    /// Looked up afresh on each call, so after a scene reload it gives the panel of the current
    /// scene.
    /// </summary>
    private static NativeAdPanel Panel(TestGame game) => game.Find("NativeAdPanel").Require<NativeAdPanel>();

    /// <summary>
    /// The child that is switched on and off is a separate object from the one carrying the
    /// component, which is why the schedule can run while the panel is hidden.
    /// </summary>
    private static bool PanelShown(TestGame game) => game.Find("NativePanelChild").ActiveSelf;

    /// <summary>
    /// Reads the text whether or not the panel is visible, which the failure test needs because its
    /// message is written on a hidden panel.
    /// </summary>
    private static string Headline(TestGame game) => game.Find("AdHeadline").Require<UiText>().Text;

    [Fact]
    public void A_loaded_ad_fills_every_part_shows_the_panel_and_registers_its_views_in_order()
    {
        var game = AdScenes.Start(AdScenes.NativePanel(panelActive: false), configure: s => s.LoadSeconds = 1f);
        // Must be set before the first request at 0.5 s. It is what puts "Test Ad: " before the
        // headline; the tests without it see plain "Bubble Pop!".
        game.Engine.Ads.Primary.SetRequestConfiguration(new RequestConfiguration(["SIMULATOR"]));

        // The request leaves at 0.5 s and takes 1 s, so the panel is still hidden at 1.4 s and
        // shown at 1.6 s.
        game.Seconds(1.4);
        Assert.False(PanelShown(game));
        game.Seconds(0.2);

        Assert.True(PanelShown(game));
        var ad = Panel(game).adNative!;
        Assert.Equal("Test Ad: Bubble Pop!", Headline(game));
        Assert.Equal("Fizzy Fun Games", game.Find("AdAdvertiser").Require<UiText>().Text);
        Assert.Equal("Play", game.Find("AdCallToAction").Require<UiText>().Text);
        Assert.Same(ad.GetIconTexture(), game.Find("AdIcon").Require<UiImage>().Texture);
        Assert.Same(ad.GetAdChoicesLogoTexture(), game.Find("AdChoices").Require<UiImage>().Texture);
        Assert.Equal(AdTextureKind.MainImage, Assert.IsType<AdTexture>(game.Find("AdImage").Require<UiImage>().Texture).Kind);
        // Compared as a sequence, so both the pairing of key and object and the order of
        // registration must hold.
        Assert.Equal(
            [("image", "AdImage"), ("icon", "AdIcon"), ("adchoices", "AdChoices"), ("headline", "AdHeadline"), ("calltoaction", "AdCallToAction"), ("advertiser", "AdAdvertiser")],
            ad.RegisteredViews.Select(v => (v.Key, v.Value.Name)));
        Assert.Equal(1, game.Engine.Ads.Primary.LoadRequests);
        Assert.True(RecordingRenderer.Draw(game.Engine).HasText("Test Ad: Bubble Pop!"));
    }

    [Fact]
    public void An_ad_without_a_main_image_leaves_the_body_image_alone_and_registers_no_image_view()
    {
        // The list of creatives is replaced as a whole, so this one is the only ad the network can
        // serve.
        var game = AdScenes.Start(AdScenes.NativePanel(panelActive: false), configure: s =>
            s.Creatives = [new AdCreative { Title = "Plain Kite", Advertiser = "Sky Toys", CallToAction = "Fly", Glyph = "PK", HasMainImage = false }]);
        var body = game.Find("AdImage").Require<UiImage>();
        // Taken before the ad arrives, so the later check shows that filling the other parts did
        // not touch the image's colour.
        var placeholder = body.Color;

        game.Seconds(1);

        Assert.True(PanelShown(game));
        Assert.Null(body.Texture);
        Assert.Equal(placeholder, body.Color);
        Assert.Equal("Plain Kite", Headline(game));
        Assert.NotNull(game.Find("AdIcon").Require<UiImage>().Texture);
        Assert.DoesNotContain(Panel(game).adNative!.RegisteredViews, v => v.Key == "image");
        // The six views of a full ad less the image.
        Assert.Equal(5, Panel(game).adNative!.RegisteredViews.Count);
    }

    [Fact]
    public void Requests_overlap_when_the_network_is_slow_and_the_last_ad_that_loads_wins()
    {
        // The first request goes out at 0.5 s and the next at 2.5 s, each taking 3 s.
        var game = AdScenes.Start(AdScenes.NativePanel(panelActive: false), loadSeconds: 3f);

        game.Seconds(3.6);
        Assert.True(PanelShown(game));
        var first = Panel(game).adNative!;
        Assert.Equal("Bubble Pop!", Headline(game));
        Assert.Equal(2, game.Engine.Ads.Primary.LoadRequests);

        // The clock reaches 5.6 s, just past the second answer at 5.5 s, which replaces an ad
        // already on show.
        game.Seconds(2);
        var second = Panel(game).adNative!;
        Assert.NotSame(first, second);
        Assert.Equal("Sock Puppet Theatre", Headline(game));
        // While the panel shows, the schedule goes on but asks for nothing.
        game.Seconds(4);
        Assert.Equal(2, game.Engine.Ads.Primary.LoadRequests);

        game.Tap(game.Position("AdHeadline"));
        game.PassGate();
        Assert.True(game.Log.Contains("Ad tapped: Sock Puppet Theatre (native headline); nothing opens outside the game"));
        Assert.Empty(game.Host.Launched);
    }

    [Fact]
    public void A_late_failure_of_an_older_request_leaves_the_shown_ad_on_the_panel()
    {
        // The first request goes out at 0.5 s and loads at 3.5 s; the second, sent at 2.5 s while the panel was
        // still hidden, fails when it reports at 5.5 s.
        var game = AdScenes.Start(AdScenes.NativePanel(panelActive: false), loadSeconds: 3f);
        game.Seconds(3.6);
        Assert.True(PanelShown(game));
        var shown = Panel(game).adNative;

        // Switched on at 3.6 s, after the first ad has loaded and while the second request is
        // still waiting. The outcome is settled when a request reports, not when it is sent, so
        // only the second one fails.
        game.Engine.Ads.Settings.AlwaysFail = true;
        game.Seconds(2);

        const string Text = "Native ad failed to load: No fill: the network has no ad for this request";
        // The failure is still logged, once, although the headline keeps the ad's own text.
        Assert.Equal([Text], game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Native ad", StringComparison.Ordinal)));
        Assert.True(PanelShown(game));
        Assert.Same(shown, Panel(game).adNative);
        Assert.Equal("Bubble Pop!", Headline(game));
        // The panel is showing, so the schedule asks for nothing more.
        game.Seconds(4);
        Assert.Equal(2, game.Engine.Ads.Primary.LoadRequests);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void A_failure_while_no_ad_is_shown_writes_the_headline_and_the_schedule_tries_again()
    {
        var game = AdScenes.Start(AdScenes.NativePanel(panelActive: false), loadSeconds: 1f, configure: s => s.AlwaysFail = true);

        game.Seconds(1.6);

        const string Text = "Native ad failed to load: No fill: the network has no ad for this request";
        Assert.False(PanelShown(game));
        Assert.Equal(Text, Headline(game));
        Assert.Equal(1, game.Engine.Ads.Primary.LoadRequests);
        // From 1.6 s to 2.6 s, which takes in the next turn of the schedule at 2.5 s.
        game.Seconds(1);
        Assert.Equal(2, game.Engine.Ads.Primary.LoadRequests);

        // The request sent at 2.5 s is still out and reports at 3.5 s, now as a success. One sent
        // at 4.5 s could not answer before the check at 4.6 s, so it is the waiting request that
        // fills the panel.
        game.Engine.Ads.Settings.AlwaysFail = false;
        game.Seconds(2);
        Assert.True(PanelShown(game));
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void A_panel_shown_in_scene_data_never_requests_an_ad()
    {
        var game = AdScenes.Start(AdScenes.NativePanel(panelActive: true));

        // Long enough for the turns at 0.5, 2.5 and 4.5 s to pass without a request. The network
        // is still initialised, so the silence comes from the visible panel.
        game.Seconds(6);

        Assert.Equal(0, game.Engine.Ads.Primary.LoadRequests);
        Assert.Null(Panel(game).adNative);
        Assert.Equal("", Headline(game));
        Assert.True(game.Engine.Ads.Primary.IsInitialized);
        Assert.Equal("test-app", game.Engine.Ads.Primary.AppId);
    }

    [Fact]
    public void An_answer_for_a_panel_whose_scene_has_gone_is_dropped()
    {
        var game = AdScenes.Start(AdScenes.NativePanel(panelActive: false), loadSeconds: 1f, configure: s => s.AlwaysFail = true);
        game.Seconds(0.8);
        Assert.Equal(1, game.Engine.Ads.Primary.LoadRequests);

        // The same scene again: the old panel's request reports at 1.5 s, the new panel's first one goes out then.
        game.Engine.LoadScene(0);
        // Stops at 1.7 s, after the old request's answer is due but before the new panel's own
        // request can report, so any failure line found here would belong to the old panel.
        game.Seconds(0.9);

        Assert.Equal(0, game.Log.Lines.Count(l => l.Message.StartsWith("Native ad failed to load", StringComparison.Ordinal)));
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void A_panel_missing_a_part_reports_the_fault_with_its_handler()
    {
        // A tilde is null in YAML, so the component loads with no headline object. If the scene
        // text changes and the replacement finds nothing, no fault is logged and Assert.Single
        // fails.
        string yaml = AdScenes.NativePanel(panelActive: false).Replace("adHeadline: AdHeadline", "adHeadline: ~", StringComparison.Ordinal);
        var game = AdScenes.Start(yaml, configure: s => s.AlwaysFail = true);

        // Covers the first request and its failure but ends before the turn at 2.5 s, so exactly
        // one error is expected.
        game.Seconds(1);

        var error = Assert.Single(game.Log.Messages(LogLevel.Error));
        Assert.Contains("component NativeAdPanel, callback HandleNativeAdFailedToLoad", error);
        Assert.Contains("has no adHeadline", error);
    }
}
