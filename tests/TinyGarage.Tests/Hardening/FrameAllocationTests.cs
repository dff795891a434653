using TinyGarage.Game.Shell;
using TinyGarage.Platform.Tweens;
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
        var drawn = new List<long>();
        var errors = new List<int>();
        long allocated = Allocations.Least(() =>
        {
            var game = new TestGame(scene);
            var renderer = new WalkingRenderer();
            // Past the story's own timeline (its last one-off start is at 23 s).
            for (int frame = 0; frame < 1500; frame++)
            {
                game.Frame();
                game.Engine.Render(renderer);
            }

            // A minute of frames: the rarer turns of the idle motions and timed events come round in it too.
            long bytes = Allocations.Of(game.Engine, () =>
            {
                for (int frame = 0; frame < 3600; frame++)
                {
                    game.Frame();
                    game.Engine.Render(renderer);
                }
            });
            drawn.Add(renderer.Draws);
            errors.Add(game.Errors);
            return bytes;
        });

        Assert.Equal(0, allocated);
        Assert.All(drawn, draws => Assert.True(draws > 0));
        Assert.All(errors, count => Assert.Equal(0, count));
    }

    [Fact]
    public void A_typed_tween_started_again_with_the_same_settings_makes_nothing()
    {
        // A button's bob, stopped and started again each time the button is lit, as the workshop's toolbar does.
        long allocated = Allocations.Least(() =>
        {
            var game = new TestGame(SceneIndex.MainMenu);
            var button = game.Engine.Find("Play_button");
            void Bob()
            {
                button.ScaleTo(TweenAxes.XY(1.1f, 1.1f), 0.5f, EaseType.easeOutElastic, TweenOptions.Looping(LoopType.pingPong));
                game.Frame();
                button.StopTweens();
                game.Frame();
            }
            game.Seconds(2);
            Bob();
            return Allocations.Of(game.Engine, () =>
            {
                for (int i = 0; i < 20; i++)
                    Bob();
            });
        });

        Assert.Equal(0, allocated);
    }
}
