using System.Numerics;
using SkiaSharp;
using TinyGarage.Game.Shell;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// The real program as a grown-up with no mouse finds it: the Grown-ups button on its own patch of sky at every
/// window shape, and the settings page opened from the menu with the keyboard alone, through the grown-up check.
/// The game's clock runs four times faster; every press waits for the log line of the focus it moved. Set
/// TINYGARAGE_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class GrownUpsWindowTests : IDisposable
{
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS");

    private readonly string _config = Directory.CreateTempSubdirectory("tinygarage-config-").FullName;

    public void Dispose() => Directory.Delete(_config, recursive: true);

    private GameProcess Start()
    {
        GameProcess.SkipUnlessPlayable();
        var environment = GameProcess.TestClockEnvironment(4);
        // Its own settings folder: the run neither reads nor writes the machine's.
        environment["XDG_CONFIG_HOME"] = _config;
        // No debounce: each press waits for the line of the one before, however slow the machine is.
        var game = GameProcess.Start(environment, ["--input", "keyboard", "--debounce", "0"]);
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        WaitForFocus(game, "Press Play_button", 0);
        game.WaitForLine(GameProcess.SceneTimeLine(0, 1));
        return game;
    }

    [Fact]
    public void The_keyboard_alone_opens_the_settings_page_through_the_grown_up_check_and_changes_a_setting_on_it()
    {
        using var game = Start();
        game.WaitGameSeconds(0.5);
        using var menu = game.Screenshot();

        TabTo(game, "OverlayPoint Grown-ups button");
        int mark = game.Mark;
        game.Key("Return");
        game.WaitForLine("Focus: OverlayPoint close button (next step)", mark);
        // The check's keys, by the focus: to each figure of the answer with Tab, then Enter.
        string answer = GrownUpCheckKeys.Answer(game.Output).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (char figure in answer)
        {
            TabTo(game, "OverlayPoint key " + figure);
            if (ShotFolder is not null && figure == answer[0])
            {
                game.WaitGameSeconds(0.5);
                game.Screenshot(ShotPath("check")).Dispose();
            }
            game.Key("Return");
            game.WaitGameSeconds(0.25);
        }
        game.WaitForLine("Settings page opened", mark);
        WaitForFocus(game, "OverlayPoint Done", mark);
        game.WaitGameSeconds(0.5);
        using var page = game.Screenshot(ShotPath("settings-page"));

        // The page's cream panel fills the middle; the menu under it is shaded; the ring is round Done; the way in
        // use (the keyboard) shows green, touch grey.
        Assert.True(Share(page, new Vector2(0, 0), new Vector2(9.2f, 5.6f), IsPanel) > 0.55, "no settings panel in the middle");
        Assert.True(Brightness(page, -5.4f, -1.5f) < Brightness(menu, -5.4f, -1.5f) - 30, "the menu is not shaded under the page");
        Assert.True(Share(page, new Vector2(0, -2.55f), new Vector2(2.8f, 1.3f), IsRing) > 0.05, "the ring is not round Done");
        Assert.True(Share(page, new Vector2(-1.9f - 0.7f, 1.3f + 0.28f), new Vector2(0.2f, 0.1f), c => Near(c, 51, 158, 82)) > 0.8, "the keyboard way is not shown on");
        Assert.True(Share(page, new Vector2(-3.8f - 0.7f, 1.3f + 0.28f), new Vector2(0.2f, 0.1f), c => Near(c, 158, 168, 184)) > 0.8, "touch is not shown off");

        // A setting changed by the focus is kept in the settings file; Done closes the page onto the menu.
        TabTo(game, "OverlayPoint sound");
        game.Key("Return");
        string file = Path.Combine(_config, "tinygarage", "settings.txt");
        WaitUntil(() => File.Exists(file) && File.ReadAllText(file).Contains("sound = off", StringComparison.Ordinal), "the sound setting was not kept");
        mark = game.Mark;
        TabTo(game, "OverlayPoint Done");
        game.Key("Return");
        WaitForFocus(game, "Press Play_button", mark);
        Assert.DoesNotContain("[error]", game.Output);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(1280, 540)]
    public void The_Grown_ups_button_stands_on_plain_sky_clear_of_the_sun_at_every_window_shape(int width, int height)
    {
        using var game = Start();
        game.PlaceWindow(0, 0, width, height);
        game.WaitGameSeconds(0.5);
        using var shot = game.Screenshot(ShotPath($"grown-ups-button-{width}x{height}"));

        var centre = SettingsPage.CornerButton;
        var size = SettingsPage.CornerButtonExtent;
        // Its grey-blue face shows, left of and right of its word.
        Assert.True(Share(game, shot, centre + new Vector2(-size.X / 2 + 0.12f, 0), new Vector2(0.08f, 0.2f), c => Near(c, 169, 180, 194)) > 0.8, "no Grown-ups button");
        Assert.True(Share(game, shot, centre + new Vector2(size.X / 2 - 0.12f, 0), new Vector2(0.08f, 0.2f), c => Near(c, 169, 180, 194)) > 0.8, "no Grown-ups button");
        // Round it (up to the scene's top edge), a band of what lies behind: sky and drifting cloud, never the sun's yellow.
        var band = size + new Vector2(0.5f, 0.28f);
        Assert.Equal(0, Count(game, shot, centre, band, c => c.Red > 220 && c.Green > 170 && c.Blue < 120));
        // And the sun is whole: it was under the button's old place.
        Assert.True(Share(game, shot, new Vector2(4.4f, 2.25f), new Vector2(0.4f, 0.4f), c => c.Red > 220 && c.Green > 170 && c.Blue < 120) > 0.8, "the sun is not where it was");
    }

    private static void TabTo(GameProcess game, string target)
    {
        for (int i = 0; i < 16; i++)
        {
            int mark = game.Mark;
            game.Key("Tab");
            string got = WaitForAnyFocus(game, mark);
            if (got == target || got == target + " (next step)")
                return;
        }
        Assert.Fail($"Tab never brought the focus to {target}:\n{game.Output}");
    }

    private static void WaitForFocus(GameProcess game, string target, int from)
    {
        WaitUntil(() => game.HasLine("Focus: " + target, from) || game.HasLine("Focus: " + target + " (next step)", from), $"the focus never came to {target}:\n{game.Output}");
    }

    // The first line of the focus after the mark, without its "Focus: ".
    private static string WaitForAnyFocus(GameProcess game, int from)
    {
        string line = "";
        WaitUntil(() =>
        {
            string text = game.Output;
            int at = from < text.Length ? text.IndexOf("[info] Focus: ", from, StringComparison.Ordinal) : -1;
            int end = at < 0 ? -1 : text.IndexOf('\n', at);
            if (end < 0)
                return false;
            line = text[(at + "[info] Focus: ".Length)..end].TrimEnd();
            return true;
        }, "the focus did not move:\n" + game.Output);
        return line;
    }

    private static void WaitUntil(Func<bool> condition, string why)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), why);
            Thread.Sleep(20);
        }
    }

    private static double Share(SKBitmap shot, Vector2 centre, Vector2 size, Func<SKColor, bool> test) =>
        Count(shot, 1280, 720, centre, size, test) / (double)Math.Max(1, Count(shot, 1280, 720, centre, size, _ => true));

    private static double Share(GameProcess game, SKBitmap shot, Vector2 centre, Vector2 size, Func<SKColor, bool> test) =>
        Count(shot, game.WindowSize.Width, game.WindowSize.Height, centre, size, test)
        / (double)Math.Max(1, Count(shot, game.WindowSize.Width, game.WindowSize.Height, centre, size, _ => true));

    private static int Count(GameProcess game, SKBitmap shot, Vector2 centre, Vector2 size, Func<SKColor, bool> test) =>
        Count(shot, game.WindowSize.Width, game.WindowSize.Height, centre, size, test);

    // Pixels of a world rectangle that pass the test, in a window of that size.
    private static int Count(SKBitmap shot, int width, int height, Vector2 centre, Vector2 size, Func<SKColor, bool> test)
    {
        var view = TinyGarage.Platform.Rendering.ScreenView.Game(width, height);
        var a = view.WorldToScreen(centre + new Vector2(-size.X, size.Y) / 2f);
        var b = view.WorldToScreen(centre + new Vector2(size.X, -size.Y) / 2f);
        int n = 0;
        for (int y = Math.Max(0, (int)a.Y); y <= Math.Min(shot.Height - 1, (int)b.Y); y++)
        {
            for (int x = Math.Max(0, (int)a.X); x <= Math.Min(shot.Width - 1, (int)b.X); x++)
            {
                if (test(shot.GetPixel(x, y)))
                    n++;
            }
        }
        return n;
    }

    private static double Brightness(SKBitmap shot, float x, float y)
    {
        var p = TinyGarage.Platform.Rendering.ScreenView.Game(1280, 720).WorldToScreen(new Vector2(x, y));
        var c = shot.GetPixel((int)p.X, (int)p.Y);
        return (c.Red + c.Green + c.Blue) / 3.0;
    }

    private static bool IsPanel(SKColor c) => Near(c, 255, 247, 224);

    private static bool IsRing(SKColor c) => c.Red > 235 && c.Green is > 195 and < 235 && c.Blue < 60;

    private static bool Near(SKColor c, int r, int g, int b) => Math.Abs(c.Red - r) < 14 && Math.Abs(c.Green - g) < 14 && Math.Abs(c.Blue - b) < 14;

    private static string? ShotPath(string name) => ShotFolder is null ? null : Path.Combine(ShotFolder, $"grown-ups-{name}.png");
}
