using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Hardening;

/// <summary>Once a scene has been running a while, its frames (update and drawing) allocate nothing.</summary>
public sealed class FrameAllocationTests
{
    public static TheoryData<int> Scenes() => [0, 1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_warm_scene_steps_and_draws_without_allocating(int scene)
    {
        var game = new TestGame(scene);
        var renderer = new WalkingRenderer();
        // Past the story's own timeline (its last one-off start is at 23 s).
        for (int frame = 0; frame < 1500; frame++)
        {
            game.Frame();
            game.Engine.Render(renderer);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 300; frame++)
        {
            game.Frame();
            game.Engine.Render(renderer);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(renderer.Draws > 0);
        Assert.Equal(0, game.Errors);
    }
}
