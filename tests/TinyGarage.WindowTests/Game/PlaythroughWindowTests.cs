namespace TinyGarage.WindowTests.Game;

/// <summary>
/// A whole game in the real window with real mouse events: menu, car selection, story, the full repair in the
/// workshop, and the finale, on the game's clock run four times faster. Set TINYGARAGE_SHOTS to a folder to keep a
/// screenshot of every step.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class PlaythroughWindowTests
{
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS");

    // The game's clock runs this many times faster; every wait is on what the game says, its clock included.
    private const int TimeScale = 4;

    [Fact]
    public void APlayerRepairsTheCarWithTheMouseFromTheMenuToTheFinale()
    {
        GameProcess.SkipUnlessPlayable();
        using var game = GameProcess.Start(GameProcess.TestClockEnvironment(TimeScale));
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        game.WaitForLine(GameProcess.SceneTimeLine(0, 4));
        Shot(game, "01-menu");

        int mark = game.Mark;
        game.Click(0.3f, -0.55f);
        game.WaitForScene(1, mark);
        game.CloseFullScreenAd(mark, () => Shot(game, "02-selection-ad"));
        game.WaitGameSeconds(1.5);
        Shot(game, "02-selection");

        mark = game.Mark;
        game.Click(-2.53174f, -1.979387f);
        game.WaitForScene(2, mark);
        // The car drives in, breaks down and smokes; then the Next button slides in.
        game.WaitForLine(GameProcess.SceneTimeLine(2, 24));
        Shot(game, "03-story-end");
        mark = game.Mark;
        game.Click(4.23f, 1.36f);
        game.WaitForScene(3, mark);
        game.CloseFullScreenAd(mark, () => Shot(game, "04-workshop-ad"));
        game.WaitGameSeconds(1);
        Shot(game, "04-workshop");

        game.Click(5.05f, 1.75f);
        game.WaitGameSeconds(2.1);
        // The first time, a hand shows the shower onto the engine.
        Shot(game, "04b-shower-hand");
        Hold(game, (3.861387f, -1.281361f), (-0.1f, 1.1f), untilLog: "wait Call", gameSeconds: 20);
        Shot(game, "05-washed");

        game.Click(5.05f, 0.6f);
        game.WaitGameSeconds(1.3);
        Hold(game, (-3.55685f, -1.626487f), (-0.1f, 1.1f), untilLog: null, gameSeconds: 9);
        game.WaitGameSeconds(1.3);
        Shot(game, "06-dried");

        (float X, float Y)[] pipeFrom = [(-3.449532f, 1.365f), (-3.449532f, 0.605f), (-3.449532f, -0.155f), (-3.449532f, -0.915f)];
        (float X, float Y)[] pipeTo = [(-0.91f, 2.58f), (0.675f, 2.655f), (1.925f, -0.355f), (-2.155f, 1.4f)];
        for (int i = 0; i < 4; i++)
        {
            Hold(game, pipeFrom[i], pipeTo[i], untilLog: null, gameSeconds: 0.5);
            game.WaitGameSeconds(0.4);
            Shot(game, $"07-pipe-{i + 1}");
        }
        game.WaitGameSeconds(1.2);

        game.Click(5.05f, -1.45f);
        game.WaitGameSeconds(1.3);
        (float X, float Y)[] pieceFrom = [(-2.95f, 1.98f), (-3.55f, 0.6f), (-2.95f, -0.62f), (-2.95f, -1.59f), (-2.25f, 0.19f), (-2.25f, 0.99f)];
        (float X, float Y)[] pieceTo = [(1.05f, 1.4f), (1.18f, -0.565f), (1.015f, -2.26f), (1.01f, -2.09f), (1.825f, -1.73f), (0.405f, -1.775f)];
        for (int i = 0; i < 6; i++)
        {
            Hold(game, pieceFrom[i], pieceTo[i], untilLog: null, gameSeconds: 0.5);
            game.WaitGameSeconds(0.4);
        }
        Shot(game, "08-pistons");

        game.Click(3.915296f, 1.39f);
        game.WaitGameSeconds(1.3);
        Hold(game, (2.723953f, -0.531896f), (1.975f, -1.27f), untilLog: null, gameSeconds: 0.5);
        game.WaitGameSeconds(0.8);
        Shot(game, "09-first-screw");
        game.WaitGameSeconds(4.5);
        // The ring on the second screw's place once the screwdriver can be taken again.
        Shot(game, "09b-second-screw-cue");
        Hold(game, (2.205022f, -1.430985f), (0.518f, -1.2285f), untilLog: null, gameSeconds: 0.5);
        game.WaitGameSeconds(0.8);
        Shot(game, "10-second-screw");
        game.WaitGameSeconds(7);

        game.Click(4.084966f, -0.27f);
        game.WaitGameSeconds(8);
        Shot(game, "11-oil-pouring");
        game.WaitGameSeconds(19);
        Shot(game, "12-next");

        int handOversBefore = Count(game.Output, "background 2 ");
        mark = game.Mark;
        game.Click(-4.117379f, 1.13f);
        game.WaitForScene(4, mark);
        game.CloseFullScreenAd(mark);
        game.WaitGameSeconds(9);
        Shot(game, "13-finale");
        Assert.False(game.HasExited, "the game quit:\n" + game.Output);
        Assert.DoesNotContain("[error]", game.Output);
        // The finale's landscape logs a hand-over every 3.8 s; the story's only every 19 s.
        Assert.True(Count(game.Output, "background 2 ") - handOversBefore >= 2, "the finale did not show up:\n" + game.Output);
    }

    /// <summary>
    /// Picks something up, carries it to a place and holds it there for some game time (or until the game says
    /// what it should), then lets go.
    /// </summary>
    private static void Hold(GameProcess game, (float X, float Y) from, (float X, float Y) to, string? untilLog, double gameSeconds)
    {
        int mark = game.Mark;
        game.MouseDown(from.X, from.Y);
        Thread.Sleep(150);
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            game.MoveMouse(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            Thread.Sleep(40);
        }
        string until = game.GameSecondsLater(gameSeconds);
        while (!game.HasLine(until) && (untilLog is null || !game.HasLine(untilLog, mark)))
        {
            Assert.False(game.HasExited, "the game quit:\n" + game.Output);
            // Small wiggles: the washing and rubbing count frames held over the engine, moving or not.
            game.MoveMouse(to.X + 0.05f, to.Y);
            Thread.Sleep(100);
            game.MoveMouse(to.X, to.Y);
            Thread.Sleep(100);
        }
        game.MouseUp();
        Thread.Sleep(200);
        if (untilLog is not null)
            Assert.True(game.HasLine(untilLog, mark), $"no \"{untilLog}\" while held:\n" + game.Output);
    }

    private static void Shot(GameProcess game, string name)
    {
        using var image = game.Screenshot(ShotFolder is null ? null : Path.Combine(ShotFolder, name + ".png"));
        double lit = ScreenshotFacts.LitShare(image);
        string kept = ShotFolder is null ? "set TINYGARAGE_SHOTS to a folder to keep the screenshots" : $"kept in {ShotFolder}";
        Assert.True(lit > 0.5, $"{name}: the window is mostly black ({lit:P0} lit; {kept}):\n{string.Join('\n', game.Output.Split('\n').TakeLast(20))}");
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal))
            n++;
        return n;
    }
}
