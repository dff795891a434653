using System.Numerics;
using TinyGarage.Game.FadeTools;
using TinyGarage.Game.Shell;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.FadeTools;

/// <summary>
/// The rubbing toys of the real menu and finale take as long to rub clean on a computer that draws 30 or 144
/// frames a second as at 60: each target comes out within a frame of its time at 60 fps.
/// </summary>
public class FrameRateTests
{
    public static readonly int[] Rates = [30, 60, 144];

    /// <summary>Each rubbed target: the scene, the tool, the slot (0 for a one-sprite tool) and what it is held over.</summary>
    public static TheoryData<int, string, int, string> Targets => new()
    {
        { SceneIndex.MainMenu, "Sponge", 0, "Window_dust" },
        { SceneIndex.MainMenu, "Paint_brush", 0, "Door_sticker" },
        { SceneIndex.Finale, "soap", 1, "Splash_1" },
        { SceneIndex.Finale, "Cloth", 1, "Shine_1" },
        { SceneIndex.Finale, "Cloth", 4, "Smudge_1" },
        { SceneIndex.Finale, "Cloth", 3, "Shine_3" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_rubbed_target_is_done_in_the_same_time_at_30_60_and_144_frames_a_second(int scene, string tool, int slot, string over)
    {
        var times = Rates.ToDictionary(rate => rate, rate => TimeToRub(rate, scene, tool, slot, over));

        // At 60 fps the counts are those of one step a frame: 202 frames at 0.005, 113 at 0.009, 52 at 0.02.
        double expected = times[60];
        Assert.Contains(Math.Round(expected * 60), new double[] { 202, 113, 52 });
        foreach (int rate in Rates)
            Assert.True(Math.Abs(times[rate] - expected) <= Frame(rate), $"{tool} over {over}: {times[rate]:0.0000} s at {rate} fps, {expected:0.0000} s at 60");
    }

    /// <summary>One frame of the slower of a rate and 60 fps (and a hair for the sum of float frame lengths).</summary>
    internal static double Frame(int rate) => 1.0 / Math.Min(rate, 60) + 1e-4;

    /// <summary>Seconds from the first frame the tool is held over the target to the frame the target is done.</summary>
    private static double TimeToRub(int rate, int scene, string tool, int slot, string over)
    {
        var game = new TestGame(scene) { FramesPerSecond = rate };
        GameManager.Instance(game.Engine).i_selectedcharacter = 1;
        game.Frame();
        var target = game.Find(over).Transform.Position;
        var component = game.Find(tool).GetComponent<DragFadeTool>()!;
        Func<bool> done = component switch
        {
            SingleSpriteFadeTool single => () => single.chk,
            MultiSpriteFadeTool multi => () => multi.Chk(slot),
            _ => throw new InvalidOperationException(tool),
        };
        game.Grab(tool);
        double start = game.Engine.Clock.Time;
        game.DragTo(new Vector2(target.X, target.Y));
        for (int frames = 1; !done(); frames++)
        {
            Assert.True(frames < 10 * rate, $"{tool} over {over} not done after 10 s at {rate} fps");
            game.Frame();
        }
        Assert.Equal(0, game.Errors);
        return game.Engine.Clock.Time - start;
    }
}
