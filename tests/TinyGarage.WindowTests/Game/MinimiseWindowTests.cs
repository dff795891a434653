using System.Diagnostics;
using System.Text.RegularExpressions;
using TinyGarage.Desktop;
using TinyGarage.WindowTests.Support;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// Minimised, the game stops its music and sounds where they are and goes on with them when it comes back. The
/// state is the sound system's own (raylib's mixer, on ALSA's null device), as the game reports it.
/// </summary>
[Collection(GameWindowCollection.Name)]
public partial class MinimiseWindowTests
{
    [GeneratedRegex(@"(Window minimised: music and sounds paused|Window restored: music and sounds go on) \((\d+) voices held, (\d+) playing\)")]
    private static partial Regex SoundLine();

    [Fact]
    public void Minimised_the_game_s_sound_stops_and_restored_it_plays_on()
    {
        GameProcess.SkipUnlessPlayable();
        using var manager = IconifyingWindowManager.Start();
        Assert.NotNull(manager);
        // The test clock at real speed says how far the menu has played: its music is held once it has begun.
        using var game = GameProcess.Start(GameProcess.TestClockEnvironment(1));
        Assert.True(game.WaitForWindow(TimeSpan.FromSeconds(30)), "no window appeared:\n" + game.Output);
        game.WaitForLine(GameProcess.SceneTimeLine(0, 1));
        Assert.DoesNotContain(DesktopHost.NoSoundMessage, game.Output);

        game.Minimise();
        var paused = WaitForLine(game, DesktopHost.MinimisedMessage);
        Assert.True(paused is not null, $"minimising was not noticed (asked {manager.Minimised.Count} times):\n" + game.Output);
        Assert.True(paused.Value.Held > 0, "no sound was held (the menu's music should be): " + paused);
        Assert.Equal(0, paused.Value.Playing);
        Assert.NotEmpty(manager.Minimised);

        Thread.Sleep(1500);
        game.Restore();
        var restored = WaitForLine(game, DesktopHost.RestoredMessage);
        Assert.True(restored is not null, "restoring was not noticed:\n" + game.Output);
        Assert.True(restored.Value.Held > 0 && restored.Value.Playing > 0, "the sound did not come back: " + restored);
        Assert.False(game.HasExited, "the game quit:\n" + game.Output);
        Assert.DoesNotContain("[error]", game.Output);
    }

    private static (int Held, int Playing)? WaitForLine(GameProcess game, string start)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            foreach (Match m in SoundLine().Matches(game.Output))
            {
                if (m.Groups[1].Value == start)
                    return (int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
            }
            Thread.Sleep(100);
        }
        return null;
    }
}
