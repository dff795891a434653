using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// A whole game in the real window with real mouse events: menu, car selection, story, the full repair in the
/// workshop, and the finale. Set TINYGARAGE_SHOTS to a folder to keep a screenshot of every step.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class PlaythroughWindowTests
{
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS");

    [Fact]
    public void APlayerRepairsTheCarWithTheMouseFromTheMenuToTheFinale()
    {
        GameProcess.SkipUnlessPlayable();
        using var game = GameProcess.Start(GameProcess.NullSoundEnvironment);
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        Thread.Sleep(4000);
        Shot(game, "01-menu");

        game.Click(0.3f, -0.55f);
        Thread.Sleep(1500);
        CloseFullScreenAd(game, "02-selection-ad");
        Shot(game, "02-selection");

        game.Click(-2.53174f, -1.979387f);
        Thread.Sleep(24000);
        Shot(game, "03-story-end");
        game.Click(4.23f, 1.36f);
        Thread.Sleep(1500);
        CloseFullScreenAd(game, "04-workshop-ad");
        Shot(game, "04-workshop");

        game.Click(5.05f, 1.75f);
        Thread.Sleep(2100);
        // The first time, a hand shows the shower onto the engine.
        Shot(game, "04b-shower-hand");
        Hold(game, (3.861387f, -1.281361f), (-0.1f, 1.1f), untilLog: "wait Call", seconds: 20);
        Shot(game, "05-washed");

        game.Click(5.05f, 0.6f);
        Thread.Sleep(1300);
        Hold(game, (-3.55685f, -1.626487f), (-0.1f, 1.1f), untilLog: null, seconds: 9);
        Thread.Sleep(1300);
        Shot(game, "06-dried");

        (float X, float Y)[] pipeFrom = [(-3.449532f, 1.365f), (-3.449532f, 0.605f), (-3.449532f, -0.155f), (-3.449532f, -0.915f)];
        (float X, float Y)[] pipeTo = [(-0.91f, 2.58f), (0.675f, 2.655f), (1.925f, -0.355f), (-2.155f, 1.4f)];
        for (int i = 0; i < 4; i++)
        {
            Hold(game, pipeFrom[i], pipeTo[i], untilLog: null, seconds: 0.5);
            Thread.Sleep(400);
            Shot(game, $"07-pipe-{i + 1}");
        }
        Thread.Sleep(1200);

        game.Click(5.05f, -1.45f);
        Thread.Sleep(1300);
        (float X, float Y)[] pieceFrom = [(-2.95f, 1.98f), (-3.55f, 0.6f), (-2.95f, -0.62f), (-2.95f, -1.59f), (-2.25f, 0.19f), (-2.25f, 0.99f)];
        (float X, float Y)[] pieceTo = [(1.05f, 1.4f), (1.18f, -0.565f), (1.015f, -2.26f), (1.01f, -2.09f), (1.825f, -1.73f), (0.405f, -1.775f)];
        for (int i = 0; i < 6; i++)
        {
            Hold(game, pieceFrom[i], pieceTo[i], untilLog: null, seconds: 0.5);
            Thread.Sleep(400);
        }
        Shot(game, "08-pistons");

        game.Click(3.915296f, 1.39f);
        Thread.Sleep(1300);
        Hold(game, (2.723953f, -0.531896f), (1.975f, -1.27f), untilLog: null, seconds: 0.5);
        Thread.Sleep(800);
        Shot(game, "09-first-screw");
        Thread.Sleep(4500);
        // The ring on the second screw's place once the screwdriver can be taken again.
        Shot(game, "09b-second-screw-cue");
        Hold(game, (2.205022f, -1.430985f), (0.518f, -1.2285f), untilLog: null, seconds: 0.5);
        Thread.Sleep(800);
        Shot(game, "10-second-screw");
        Thread.Sleep(7000);

        game.Click(4.084966f, -0.27f);
        Thread.Sleep(8000);
        Shot(game, "11-oil-pouring");
        Thread.Sleep(19000);
        Shot(game, "12-next");

        int handOversBefore = Count(game.Output, "background 2 ");
        game.Click(-4.117379f, 1.13f);
        Thread.Sleep(1500);
        CloseFullScreenAd(game);
        Thread.Sleep(9000);
        Shot(game, "13-finale");
        Assert.False(game.HasExited, "the game quit:\n" + game.Output);
        Assert.DoesNotContain("[error]", game.Output);
        // The finale's landscape logs a hand-over every 3.8 s; the story's only every 19 s.
        Assert.True(Count(game.Output, "background 2 ") - handOversBefore >= 2, "the finale did not show up:\n" + game.Output);
    }

    /// <summary>Picks something up, carries it to a place and holds it there, then lets go.</summary>
    private static void Hold(GameProcess game, (float X, float Y) from, (float X, float Y) to, string? untilLog, double seconds)
    {
        game.MouseDown(from.X, from.Y);
        Thread.Sleep(150);
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            game.MoveMouse(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            Thread.Sleep(40);
        }
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && (untilLog is null || !game.Output.Contains(untilLog, StringComparison.Ordinal)))
        {
            // Small wiggles: the washing and rubbing count frames held over the engine, moving or not.
            game.MoveMouse(to.X + 0.05f, to.Y);
            Thread.Sleep(100);
            game.MoveMouse(to.X, to.Y);
            Thread.Sleep(100);
        }
        game.MouseUp();
        Thread.Sleep(200);
        if (untilLog is not null)
            Assert.Contains(untilLog, game.Output);
    }

    /// <summary>Full-screen ads show their close button within 5 s, in the top right corner.</summary>
    private static void CloseFullScreenAd(GameProcess game, string? shotBeforeClosing = null)
    {
        Thread.Sleep(5500);
        if (shotBeforeClosing is not null)
            Shot(game, shotBeforeClosing);
        game.Click(5.14f, 2.65f);
        Thread.Sleep(800);
    }

    private static void Shot(GameProcess game, string name)
    {
        using var image = game.Screenshot(ShotFolder is null ? null : Path.Combine(ShotFolder, name + ".png"));
        Assert.True(ScreenshotFacts.LitShare(image) > 0.5, $"{name}: the window is mostly black");
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal))
            n++;
        return n;
    }
}
