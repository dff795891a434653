namespace TinyGarage.WindowTests.Game;

/// <summary>The real game's memory across a window made very large and then small again.</summary>
[Collection(GameWindowCollection.Name)]
public class WindowMemoryWindowTests(ITestOutputHelper output)
{
    private const long MB = 1024 * 1024;

    [Fact]
    public void A_window_made_16384_pixels_square_and_small_again_gives_back_what_it_took_each_time()
    {
        GameProcess.SkipUnlessPlayable();
        // The test clock at real speed says when the game has drawn frames.
        using var game = GameProcess.Start(GameProcess.TestClockEnvironment(1));
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        game.WaitForLine(GameProcess.SceneTimeLine(0, 1));
        var waits = new List<string>();
        long before = Settled(game, "on the menu", waits);
        var afterSmall = new List<long>();
        for (int round = 0; round < 2; round++)
        {
            Resize(game, 16384, 16384);
            Settled(game, $"in a window 16384 pixels square (round {round + 1})", waits);
            Resize(game, 1280, 720);
            afterSmall.Add(Settled(game, $"once its window was small again (round {round + 1})", waits));
        }
        Assert.False(game.HasExited, "the game quit:\n" + game.Output);
        string figures = $"resident {before / MB} MB before, {string.Join(" and ", afterSmall.Select(b => b / MB))} MB after each round trip ({string.Join("; ", waits)})";
        output.WriteLine(figures);
        // Before: 355 MB, then 1,457 and 2,001 MB (atlases drawn for the huge window, kept and added to).
        Assert.True(afterSmall[0] < before + 250 * MB, figures);
        Assert.True(afterSmall[1] < afterSmall[0] + 100 * MB, figures);
        Assert.DoesNotContain("[error]", game.Output);
    }

    // A new size, and frames stepped after it: the game has seen the size and begun redrawing its pictures for it.
    private static void Resize(GameProcess game, int width, int height)
    {
        int mark = game.Mark;
        game.Resize(width, height);
        game.WaitForLine(game.GameSecondsLater(0.5), mark, timeoutSeconds: 120);
    }

    /// <summary>
    /// The resident memory once it has stopped changing (the pictures redrawn for the window's size and what their
    /// drawing took handed back), however long a busy machine takes for that, up to a limit; says how long it took.
    /// </summary>
    private static long Settled(GameProcess game, string when, List<string> waits)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var recent = new Queue<long>();
        while (true)
        {
            FailIfQuit(game, when);
            recent.Enqueue(game.ResidentBytes);
            if (recent.Count > SteadySamples)
                recent.Dequeue();
            if (recent.Count == SteadySamples && recent.Max() - recent.Min() < SteadyWithin)
                break;
            if (clock.Elapsed > SettleLimit)
            {
                waits.Add($"{when}: still changing after {SettleLimit.TotalSeconds:0} s, {recent.Min() / MB} to {recent.Max() / MB} MB");
                return recent.Last();
            }
            Thread.Sleep(500);
        }
        waits.Add($"{when}: steady at {recent.Last() / MB} MB after {clock.Elapsed.TotalSeconds:0.0} s");
        return recent.Last();
    }

    // Steady: within 8 MB over four seconds (the game hands memory back two seconds after new pictures are shown).
    private const int SteadySamples = 9;
    private const long SteadyWithin = 8 * MB;
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(60);

    // Says how and where the game ended, with what it printed, rather than failing later on a process that is gone.
    private static void FailIfQuit(GameProcess game, string when)
    {
        if (game.HasExited)
            Assert.Fail($"the game quit {when}, exit code {game.ExitCode}:\n{game.Output}");
    }
}
