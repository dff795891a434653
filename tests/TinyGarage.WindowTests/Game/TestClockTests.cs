using System.Reflection;
using TinyGarage.Platform.Hosting;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// The window tests' clock (a Debug build of the game only) stands between the window and the game: whatever the
/// window tells the game must pass through it, or a test run plays another game than a child's.
/// </summary>
public class TestClockTests
{
    [Fact]
    public void The_test_clock_hands_everything_the_window_says_on_to_the_game()
    {
        if (!File.Exists(GameProcess.GameDll))
            Assert.Skip($"The game is not built ({GameProcess.GameDll}).");
        var loop = Assembly.LoadFrom(GameProcess.GameDll).GetType("TinyGarage.TestClock+Loop");
        if (loop is null)
        {
            Assert.Skip("A Release build of the game has no test clock.");
            return;
        }

        // A member the loop leaves to the interface's default does nothing (the back key was never let go, so a
        // held Esc in the workshop never ended under the test clock).
        var map = loop.GetInterfaceMap(typeof(IGameLoop));
        var dropped = map.InterfaceMethods.Where((_, i) => map.TargetMethods[i].DeclaringType != loop).Select(m => m.Name);
        Assert.Empty(dropped);
    }
}
