using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests.Game;

/// <summary>The real program in a real window: it opens on the menu, and the mouse plays it.</summary>
public class MenuWindowTests
{
    [Fact]
    public void TheGameOpensOnTheMenuAndPlayLeadsToTheCarSelection()
    {
        if (!RaylibSession.HasDisplay || !GameProcess.ToolsAvailable || !File.Exists(GameProcess.GameDll))
            return;
        using var game = GameProcess.Start(GameProcess.NullSoundEnvironment);
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        Thread.Sleep(2500);
        using var menu = game.Screenshot(Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS") is { } dir ? Path.Combine(dir, "menu.png") : null);
        Assert.True(ScreenshotFacts.LitShare(menu) > 0.9, "the menu is mostly black");
        Assert.True(ScreenshotFacts.DistinctColours(menu) > 40, "the menu is nearly one colour");

        game.Click(0.3f, -0.55f);
        Thread.Sleep(2500);
        using var selection = game.Screenshot(Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS") is { } dir2 ? Path.Combine(dir2, "selection.png") : null);
        Assert.True(ScreenshotFacts.Difference(menu, selection) > 0.3, "the picture did not change after Play");
        Assert.False(game.HasExited, "the game quit:\n" + game.Output);
        Assert.DoesNotContain("[error]", game.Output);

        game.Key("Escape");
        Thread.Sleep(800);
        game.Key("Escape");
        Thread.Sleep(1500);
        Assert.True(game.HasExited, "Esc on the main menu should quit");
    }
}
