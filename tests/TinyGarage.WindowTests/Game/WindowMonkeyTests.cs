using TinyGarage.Monkey;

namespace TinyGarage.WindowTests.Game;

/// <summary>A short run of the window monkey: the real program under random real mouse and key events.</summary>
[Collection(GameWindowCollection.Name)]
public class WindowMonkeyTests(ITestOutputHelper output)
{
    [Fact]
    public void Half_a_minute_of_random_real_input_finds_no_fault()
    {
        GameProcess.SkipUnlessPlayable();
        var log = new StringWriter();
        var monkey = new WindowMonkey(GameProcess.GameDll, run: 3, TimeSpan.FromSeconds(30), log);
        Assert.Null(monkey.MissingPrerequisite());

        monkey.Play();

        output.WriteLine(monkey.Summary());
        Assert.True(monkey.Failure is null, monkey.Summary() + "\n" + string.Join('\n', monkey.Output.TakeLast(20)));
        Assert.True(monkey.Events > 30, monkey.Summary());
    }
}
