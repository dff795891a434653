using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Ads;
using TinyGarage.Platform.Hosting;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Ads;

/// <summary>
/// Ads never land under a child's finger and never lead out of the game without a grown-up: an ad that comes
/// up right after a tap ignores taps for a second, a tap on its body asks a grown-up first and only a passed
/// check is its click, and the back key closes it once it can be closed.
/// </summary>
public class ChildSafeAdTests
{
    private const string Clicked = "Ad tapped: ";

    private static int Clicks(TestGame game) => game.Log.Lines.Count(l => l.Message.StartsWith(Clicked, StringComparison.Ordinal));

    /// <summary>The menu with an interstitial ready, then Play tapped: the selection's ad comes up under the finger.</summary>
    private static TestGame SelectionAdAfterPlay()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        game.Engine.Ads.Settings.LoadSeconds = 0.2f;
        game.Engine.Ads.Settings.CloseButtonSeconds = 3f;
        game.Seconds(1);
        game.Tap("Play_button");
        game.Frame();
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        Assert.True(game.Engine.Ads.IsShowingFullScreen);
        return game;
    }

    [Fact]
    public void A_double_tap_on_Play_does_not_tap_the_ad_that_comes_up_but_a_tap_a_second_later_asks_a_grown_up()
    {
        var game = SelectionAdAfterPlay();
        var ads = game.Engine.Ads;

        // The second and third taps of a triple tap, 80 ms apart.
        for (int i = 0; i < 2; i++)
        {
            game.Tap(Vector2.Zero);
            game.Frame(3);
        }
        Assert.True(ads.IsShowingFullScreen);
        Assert.False(game.Engine.Gate is { IsShown: true });
        Assert.Equal(0, Clicks(game));

        game.Seconds(1);
        game.Tap(Vector2.Zero);
        Assert.True(game.Engine.Gate!.IsShown);
        Assert.Equal(0, Clicks(game));
        Assert.True(ads.IsShowingFullScreen);
    }

    [Fact]
    public void An_ad_that_comes_up_long_after_the_last_tap_takes_a_tap_at_once()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        var ads = game.Engine.Ads;
        ads.Primary.SetAppPauseOnBackground(true);
        var interstitial = new InterstitialAd(ads.Primary, "unit");
        interstitial.LoadAd(new AdRequestBuilder().Build());
        game.Tap(new Vector2(0, -3f));
        game.Seconds(1.5);
        interstitial.Show();
        game.Frame();

        game.Tap(Vector2.Zero);
        Assert.True(game.Engine.Gate!.IsShown);
    }

    [Fact]
    public void Only_a_passed_grown_up_check_counts_as_the_ads_click_and_the_close_button_stays_one_tap_away()
    {
        var game = SelectionAdAfterPlay();
        var ads = game.Engine.Ads;
        game.Seconds(1.2);

        // Closed, the check opens nothing and clicks nothing.
        game.Tap(Vector2.Zero);
        var gate = game.Engine.Gate!;
        Assert.True(gate.IsShown);
        game.Tap(gate.ButtonCentre(ParentalGate.CloseButton));
        Assert.False(gate.IsShown);
        Assert.Equal(0, Clicks(game));

        // A wrong answer clicks nothing either.
        game.Tap(Vector2.Zero);
        int wrong = gate.RightAnswer == 100 ? 101 : 100;
        foreach (char figure in wrong.ToString(System.Globalization.CultureInfo.InvariantCulture))
            game.Tap(gate.ButtonCentre(figure - '0'));
        Assert.Equal(0, Clicks(game));
        game.Engine.BackPressed();
        game.Frame();
        Assert.False(gate.IsShown);
        Assert.True(ads.IsShowingFullScreen);

        game.Tap(Vector2.Zero);
        game.PassGate();
        Assert.Equal(1, Clicks(game));
        Assert.False(gate.IsShown);
        Assert.Empty(game.Host.Launched);
        Assert.True(ads.IsShowingFullScreen);

        game.Seconds(2);
        Assert.True(ads.CanCloseFullScreen);
        game.TapClose();
        Assert.False(ads.IsShowingFullScreen);
        Assert.Equal(1, Clicks(game));
    }

    [Fact]
    public void The_back_key_closes_the_ad_once_its_close_button_shows_and_leaves_the_game_under_it_alone()
    {
        var game = SelectionAdAfterPlay();
        var ads = game.Engine.Ads;

        game.Engine.BackPressed();
        game.Frame();
        game.Engine.BackReleased();
        game.Frame();
        Assert.True(ads.IsShowingFullScreen);
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);

        game.Seconds(3);
        Assert.True(ads.CanCloseFullScreen);
        game.Engine.BackPressed();
        game.Frame();
        Assert.False(ads.IsShowingFullScreen);
        // The press that closed the ad did not also go back a scene, nor does holding it on.
        game.Seconds(1);
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
        Assert.False(game.Engine.Pointer.BackHeld);
        game.Engine.BackReleased();
        game.Frame();
        Assert.Equal(0, game.Errors);
    }
}
