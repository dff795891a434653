/*
 * Runs the shipped scenes in simulated time, from the main menu on, and checks the ads by what
 * they leave behind: the scene index, the full-screen state, the banner, the panel's box and the
 * log. A test goes through Menu, which sets the ad timings or forces failures, and then advances
 * the clock past each load or close delay before it looks. The selection tests enter by
 * EnterSelectionFromTheMenu and must close the interstitial before they go on. The last test plays
 * from the menu to the finale, with RepairEverything doing the workshop, so a change in scene
 * timing can break it without any ad being involved.
 */
using System.Numerics;
using TinyGarage.Game.Ads;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Ads;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ads;

/// <summary>The ads in the shipped scenes: the controller of the main menu, the scene-entry requests and a whole game.</summary>
public class GameAdsTests
{
    /// <summary>
    /// The settings are changed on the finished game, before the test advances the clock, so the
    /// waits in each test are counted from here.
    /// </summary>
    private static TestGame Menu(Action<AdSettings> configure)
    {
        var game = new TestGame(SceneIndex.MainMenu);
        configure(game.Engine.Ads.Settings);
        return game;
    }

    /// <summary>
    /// Goes back to the menu only when the game is elsewhere, so the first entry uses the menu that
    /// is already running and later ones reload it. A reload gets two frames before the tap,
    /// because Play_button belongs to the newly loaded scene.
    /// </summary>
    private static void EnterSelectionFromTheMenu(TestGame game)
    {
        if (game.Engine.SceneIndex != SceneIndex.MainMenu)
        {
            game.Engine.LoadScene(SceneIndex.MainMenu);
            game.Frame(2);
        }
        game.Tap("Play_button");
        game.Frame();
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
    }

    /// <summary>
    /// Counts over the whole log since the game began, so a test compares running totals: 1 after
    /// the first ad, 2 after the second.
    /// </summary>
    private static int InterstitialsShown(TestGame game) =>
        game.Log.Lines.Count(l => l.Message.StartsWith("Showing interstitial ad: ", StringComparison.Ordinal));

    [Fact]
    public void Entering_the_selection_shows_the_interstitial_on_the_first_entry_asks_for_a_new_one_on_the_second_and_shows_it_on_the_third()
    {
        var game = Menu(s =>
        {
            s.LoadSeconds = 0.2f;
            s.CloseButtonSeconds = 1f;
        });
        game.Seconds(0.5);
        var controller = game.Controller();
        // Kept before any entry, so the later NotSame check can tell a newly requested ad from the
        // one already shown.
        var first = controller.interstitialAd;

        EnterSelectionFromTheMenu(game);
        Assert.True(game.Engine.Ads.IsShowingFullScreen);
        Assert.Equal(1, InterstitialsShown(game));
        // The close button takes 1 s in this test, so 1.2 s is enough to close the ad. Left open,
        // it would make the full-screen check after the second entry fail.
        game.Seconds(1.2);
        game.TapClose();
        game.Seconds(1);

        EnterSelectionFromTheMenu(game);
        Assert.False(game.Engine.Ads.IsShowingFullScreen);
        Assert.NotSame(first, controller.interstitialAd);
        // The second entry only asked for an ad, and loading takes 0.2 s, so after 0.5 s it is
        // ready for the third entry to show.
        game.Seconds(0.5);
        Assert.True(controller.interstitialAd!.IsLoaded());

        EnterSelectionFromTheMenu(game);
        Assert.True(game.Engine.Ads.IsShowingFullScreen);
        Assert.Equal(2, InterstitialsShown(game));
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void A_reloaded_main_menu_leaves_one_controller_one_banner_and_one_listener()
    {
        var game = Menu(s => s.LoadSeconds = 0.2f);
        game.Seconds(0.5);
        var controller = game.Controller();
        var banner = controller.bannerView!;

        // Loads the menu over itself, then leaves it and comes back, which covers both ways a
        // second controller could appear. Each stop lasts 0.5 s, longer than the 0.2 s load, so a
        // surplus request would have reported by the checks.
        foreach (int scene in new[] { SceneIndex.MainMenu, SceneIndex.CarSelection, SceneIndex.MainMenu })
        {
            game.Engine.LoadScene(scene);
            game.Seconds(0.5);
        }

        Assert.Single(game.Engine.Objects, o => o.GetComponent<AdsController>() is not null);
        Assert.Same(controller, AdsController.Instance(game.Engine));
        Assert.Same(banner, controller.bannerView);
        Assert.Equal([banner], game.Engine.Ads.Primary.Banners);
        Assert.Same(banner, game.Engine.Ads.Primary.ShownBanner);
        Assert.Equal([controller], game.Engine.Ads.Secondary.Listeners);
        // The banner strip is recognised by its height of 0.45 units, give or take 0.01; a second
        // strip on screen would make Single fail even if the banner list looked right.
        Assert.Single(RecordingRenderer.Draw(game.Engine).Rects, r => MathF.Abs(r.Size.Y - 0.45f) < 0.01f);
        Assert.Equal(2, game.Log.Count("HandleAdLoaded event received"));
    }

    [Fact]
    public void The_workshop_and_the_finale_ask_the_second_network_once_on_entry_and_the_story_asks_nothing()
    {
        var game = Menu(s => s.CloseButtonSeconds = 1f);
        game.Seconds(2);
        var secondary = game.Engine.Ads.Secondary;
        Assert.True(secondary.IsReady());

        game.Engine.LoadScene(SceneIndex.StoryIntro);
        game.Seconds(1);
        Assert.False(game.Engine.Ads.IsShowingFullScreen);

        foreach (int scene in new[] { SceneIndex.Workshop, SceneIndex.Finale })
        {
            game.Engine.LoadScene(scene);
            game.Frame(2);
            Assert.Equal("video video", game.Engine.Ads.FullScreen.Current?.Description);
            game.Seconds(1.2);
            game.TapClose();
            // The next scene's ad must be up two frames after loading, so this pause gives the
            // network time to have another one ready.
            game.Seconds(1.5);
        }
        Assert.Equal(2, game.Log.Lines.Count(l => l.Message.StartsWith("Showing video video ad", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_selection_shows_its_native_ad_in_a_corner_clear_of_the_cars_and_the_title()
    {
        var game = Menu(s =>
        {
            s.LoadSeconds = 0.2f;
            s.CloseButtonSeconds = 1f;
        });
        game.Seconds(0.5);
        EnterSelectionFromTheMenu(game);
        game.Seconds(1.2);
        game.TapClose();
        game.Seconds(2);

        var panel = game.Find("NativePanelChild");
        Assert.True(panel.ActiveSelf);
        // The box comes as a centre and a full size, so half the size on each side gives the
        // corners.
        var (center, size) = panel.Require<UiElement>().Box;
        var min = center - size / 2;
        var max = center + size / 2;
        foreach (var name in new[] { "Title", "Car1", "Car2", "Car3", "Car4" })
        {
            var b = game.Find(name).Require<SpriteRenderer>().Bounds;
            // Two boxes are clear of each other when a gap separates them on at least one axis,
            // and touching edges count as clear. A panel whose left edge is at x = 3 passes beside
            // a car that ends at x = 3, whatever their heights.
            bool apart = max.X <= b.Min.X || b.Max.X <= min.X || max.Y <= b.Min.Y || b.Max.Y <= min.Y;
            Assert.True(apart, $"the native ad panel covers {name}");
        }
        // Inside the view and below the banner strip.
        Assert.True(max.X <= 5.69f && max.Y <= 3.2f - 0.45f);
        Assert.StartsWith("Test Ad: ", game.Find("NativeAdHeadline").Require<UiText>().Text);
    }

    [Fact]
    public void A_whole_game_with_every_ad_load_failing_plays_through_without_an_error()
    {
        var game = Menu(s => s.AlwaysFail = true);
        game.Seconds(1.5);

        // Menu, selection (its native panel keeps asking and stays hidden), story.
        game.Tap("Play_button");
        game.Seconds(3);
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        Assert.False(game.Find("NativePanelChild").ActiveSelf);
        game.Tap("Car2");
        game.Seconds(1);
        Assert.Equal(SceneIndex.StoryIntro, game.Engine.SceneIndex);
        // The story runs for 24 s before its Next button is tapped; a shorter wait may tap before
        // the button can take it.
        game.Seconds(24);
        game.Tap("Next_button");
        game.Frame();
        Assert.Equal(SceneIndex.Workshop, game.Engine.SceneIndex);

        RepairEverything(game);
        Assert.Equal(SceneIndex.Finale, game.Engine.SceneIndex);
        game.Seconds(3);
        game.Tap("Replay_button");
        game.Seconds(3);
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        // Replay has already left the finale, so the scene is loaded directly to try its other
        // exit, Home. This is also the third request to the second network, after the workshop and
        // the first finale.
        game.Engine.LoadScene(SceneIndex.Finale);
        game.Seconds(2);
        game.Tap("Home_button");
        game.Seconds(2);
        Assert.Equal(SceneIndex.MainMenu, game.Engine.SceneIndex);

        Assert.Equal(0, game.Errors);
        Assert.False(game.Engine.Ads.IsShowingFullScreen);
        Assert.Null(game.Engine.Ads.Primary.ShownBanner);
        // One reason must come through three different handlers, so the text is shared and only
        // the prefixes differ.
        const string Message = "No fill: the network has no ad for this request";
        Assert.True(game.Log.Contains("HandleFailedToReceiveAd event received with message: " + Message));
        Assert.True(game.Log.Contains("HandleRewardedAdFailedToLoad event received with message: " + Message));
        Assert.True(game.Log.Contains("Native ad failed to load: " + Message));
        // The workshop and the two finale entries each asked the second network, which had nothing.
        Assert.Equal(Enumerable.Repeat("The ad did not finish due to an error.", 3), game.Log.Messages(LogLevel.Warning));
    }

    // The repair as a player does it, step by step, ending with Next to the finale.
    private static void RepairEverything(TestGame game)
    {
        var engineCentre = new Vector2(-0.1f, 1.1f);
        game.Seconds(1);
        game.Tap("Shower_button");
        game.Seconds(1.2);
        game.Grab("Shower");
        // The target stays the same, so after the first call the shower is simply held over the
        // engine; it is the number of drag steps that the loop adds, not distance.
        for (int i = 0; i < 249; i++)
            game.DragTo(engineCentre);
        game.Release();
        game.Seconds(1.2);

        game.Tap("Towel_button");
        game.Seconds(1.2);
        game.Grab("Towel");
        // The towel works the same way but needs its own count, 202 steps.
        for (int i = 0; i < 202; i++)
            game.DragTo(engineCentre);
        game.Release();
        game.Seconds(1.2);

        // Each pipe part is grabbed, dropped on its own place and given a frame before the next,
        // so that one drop is handled before another grab begins.
        foreach (var (part, place) in new[]
        {
            ("Pipe_part1", new Vector2(-0.91f, 2.58f)),
            ("Pipe_part2", new Vector2(0.675f, 2.655f)),
            ("Pipe_part3", new Vector2(1.925f, -0.355f)),
            ("Pipe_part4", new Vector2(-2.155f, 1.4f)),
        })
        {
            game.Grab(part);
            game.DragTo(place);
            game.Release();
            game.Frame();
        }
        game.Seconds(1.2);

        game.Tap("Piston_button");
        game.Seconds(1.2);
        // The strings are object names in the scene, not positions in a sequence; the pieces are
        // dropped in the order listed, beginning with "6".
        foreach (var (piece, place) in new[]
        {
            ("6", new Vector2(1.05f, 1.4f)),
            ("1", new Vector2(1.18f, -0.565f)),
            ("3", new Vector2(1.015f, -2.26f)),
            ("4", new Vector2(1.01f, -2.09f)),
            ("5", new Vector2(1.825f, -1.73f)),
            ("7", new Vector2(0.405f, -1.775f)),
        })
        {
            game.Grab(piece);
            game.DragTo(place);
            game.Release();
            game.Frame();
        }

        game.Tap("Screw_button");
        game.Seconds(1.2);
        game.Grab("Screwdriver");
        game.DragTo(new Vector2(1.975f, -1.27f));
        game.Release();
        // The first screw gets 4.1 s before the screwdriver is grabbed again, and the second 6.1 s
        // before the oil button is checked.
        game.Seconds(4.1);
        game.Grab("Screwdriver");
        game.DragTo(new Vector2(0.518f, -1.2285f));
        game.Release();
        game.Seconds(6.1);
        // Stops the run here if any earlier repair step did not register, instead of letting it
        // fail later as a wrong scene.
        Assert.True(game.Find("oil_button").Require<Button>().Enabled);

        game.Tap("oil_button");
        game.Seconds(25.7);
        game.Tap("Next_button");
    }
}
