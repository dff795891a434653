namespace TinyGarage.WindowTests.Game;

/// <summary>The real game's memory across a window made very large and then small again.</summary>
[Collection(GameWindowCollection.Name)]
public class WindowMemoryWindowTests
{
    private const long MB = 1024 * 1024;

    [Fact]
    public void A_window_made_16384_pixels_square_and_small_again_gives_back_what_it_took_each_time()
    {
        GameProcess.SkipUnlessPlayable();
        using var game = GameProcess.Start(GameProcess.NullSoundEnvironment);
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        Thread.Sleep(5000);
        long before = game.ResidentBytes;
        var afterSmall = new List<long>();
        for (int round = 0; round < 2; round++)
        {
            game.Resize(16384, 16384);
            Thread.Sleep(12_000);
            FailIfQuit(game, $"in a window 16384 pixels square (round {round + 1})");
            game.Resize(1280, 720);
            Thread.Sleep(12_000);
            FailIfQuit(game, $"once its window was small again (round {round + 1})");
            afterSmall.Add(game.ResidentBytes);
        }
        Assert.False(game.HasExited, "the game quit:\n" + game.Output);
        string figures = $"resident {before / MB} MB before, {string.Join(" and ", afterSmall.Select(b => b / MB))} MB after each round trip";
        // Before: 355 MB, then 1,457 and 2,001 MB (atlases drawn for the huge window, kept and added to).
        Assert.True(afterSmall[0] < before + 250 * MB, figures);
        Assert.True(afterSmall[1] < afterSmall[0] + 100 * MB, figures);
        Assert.DoesNotContain("[error]", game.Output);
    }

    // Says how and where the game ended, with what it printed, rather than failing later on a process that is gone.
    private static void FailIfQuit(GameProcess game, string when)
    {
        if (game.HasExited)
            Assert.Fail($"the game quit {when}, exit code {game.ExitCode}:\n{game.Output}");
    }
}
