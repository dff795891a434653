using SkiaSharp;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// The real game played as a small child plays it: quick taps, drags off the window, the banner's strip. The
/// game's clock runs four times faster; the mouse moves at a hand's pace.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class ChildProofWindowTests
{
    private static string? Shot(string name) =>
        Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS") is { } dir ? Path.Combine(dir, name) : null;

    // Where the screenshots of a failure are, or how to have them kept.
    private static string Shots(string names) =>
        Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS") is { } dir ? $"screenshots {names} in {dir}" : "set TINYGARAGE_SHOTS to a folder to keep the screenshots";

    // The game's last words, without the clock's quarter seconds.
    private static string Tail(GameProcess game) =>
        string.Join('\n', game.Output.Split('\n').Where(l => !l.Contains(" at ", StringComparison.Ordinal) || !l.Contains("Test clock: scene ", StringComparison.Ordinal)).TakeLast(15));

    private static GameProcess StartOnTheMenu()
    {
        GameProcess.SkipUnlessPlayable();
        var game = GameProcess.Start(GameProcess.TestClockEnvironment(4));
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        game.WaitForLine(GameProcess.SceneTimeLine(0, 4));
        return game;
    }

    [Fact]
    public void An_instant_click_on_Play_reaches_the_car_selection()
    {
        using var game = StartOnTheMenu();
        using var menu = game.Screenshot(Shot("instant-click-menu.png"));

        int mark = game.Mark;
        game.InstantClick(0.3f, -0.55f);
        game.WaitForScene(1, mark);
        game.CloseFullScreenAd(mark);
        game.WaitGameSeconds(1);
        using var selection = game.Screenshot(Shot("instant-click-selection.png"));
        double changed = ScreenshotFacts.Difference(menu, selection);
        Assert.True(changed > 0.3, $"an instant click on Play did not lead on: {changed:P0} of the picture changed; {Shots("instant-click-menu.png and instant-click-selection.png")}");
        Assert.Contains("Showing interstitial ad", game.Output);
        Assert.DoesNotContain("[error]", game.Output);
    }

    [Fact]
    public void The_sponge_dragged_out_of_the_window_and_let_go_there_is_back_in_its_bucket()
    {
        using var game = StartOnTheMenu();
        // A smaller window, so there is screen outside it to drag to.
        game.PlaceWindow(0, 0, 960, 540);
        game.WaitGameSeconds(1.5);
        // A tap that does nothing (the sound switch wants a hold) starts the idle hint's 8 s again, so on a slow
        // start the hint hand does not pass over the sponge in one picture and not in the other.
        game.InstantClick(-5.3f, 2.8f);
        game.WaitGameSeconds(0.25);
        // The sponge's lower half and the bucket's rim: the focus ring around Play, which breathes with the button,
        // reaches down to the sponge's top.
        var home = game.PixelOf(-1.1f, -2.3f);
        var hover = game.PixelOf(2.6f, -1.0f);
        using var before = game.Screenshot(Shot("sponge-before-drag.png"));

        game.MouseDown(-1.1f, -2.22f);
        for (int i = 1; i <= 6; i++)
        {
            Thread.Sleep(50);
            game.MoveMouse(-1.1f + i * 0.6f, -2.22f + i * 0.15f);
        }
        GameProcess.MoveMouseOnScreen(1150, 620);
        Thread.Sleep(200);
        game.MouseUp();
        Thread.Sleep(200);
        // Hovering over the scene afterwards: a sponge still held would follow.
        game.MoveMouse(2.6f, -1.0f);
        game.WaitGameSeconds(1);
        using var after = game.Screenshot(Shot("sponge-after-release-outside.png"));

        double atHome = ScreenshotFacts.Difference(before, after, home, 10), atHover = ScreenshotFacts.Difference(before, after, hover, 20);
        string seen = $"{atHome:P0} of its bucket and {atHover:P0} of the place hovered over changed; {Shots("sponge-before-drag.png and sponge-after-release-outside.png")}\n{Tail(game)}";
        Assert.True(atHome < 0.1, "the sponge is not in its bucket: " + seen);
        Assert.True(atHover < 0.1, "the sponge follows the pointer: " + seen);
        Assert.DoesNotContain("[error]", game.Output);
    }

    [Fact]
    public void The_scene_s_top_row_shows_below_the_banner_s_strip()
    {
        using var game = StartOnTheMenu();
        using var shot = game.Screenshot(Shot("menu-banner-strip.png"));
        var top = game.PixelOf(0, 3.2f);
        int sceneTop = (int)MathF.Ceiling(top.Y);
        Assert.Equal(48, sceneTop);

        // The strip holds the banner, its frame along the strip's top and bottom rows; the scene's first row, just
        // below, is the menu's picture (lit, and neither the banner's frame nor its paper).
        int bannerRows = 0, sceneRows = 0;
        for (int x = 100; x < 1180; x += 20)
        {
            if (IsFrameGrey(shot.GetPixel(x, 2)) && IsFrameGrey(shot.GetPixel(x, sceneTop - 2)))
                bannerRows++;
            var c = shot.GetPixel(x, sceneTop + 1);
            if (c.Red + c.Green + c.Blue > 60 && !IsFrameGrey(c) && !IsPaper(c))
                sceneRows++;
        }
        Assert.True(bannerRows > 40, $"the banner is not in its strip ({bannerRows})");
        Assert.True(sceneRows > 40, $"the scene's top row is not shown ({sceneRows})");
    }

    /// <summary>The banner's frame, a dark blue-grey.</summary>
    private static bool IsFrameGrey(SKColor c) => Math.Abs(c.Red - 76) < 20 && Math.Abs(c.Green - 76) < 20 && Math.Abs(c.Blue - 87) < 20;

    private static bool IsPaper(SKColor c) => c.Red > 235 && c.Green > 235 && c.Blue > 225;
}
