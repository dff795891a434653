/*
 * Checks the visual hints of the workshop scene: dimmed toolbar buttons, a hand that demonstrates
 * dragging the shower, and a ring for the second screw. The tests play real taps, drags and waits,
 * then read colour and scale through Dimmed and Shown. The screw test sets the shared GameManager
 * flags and adds the Drag component itself, so it needs none of the earlier repair steps.
 */
using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

/// <summary>Every step shows what to touch next, without changing what the steps do.</summary>
public sealed class CueTests
{
    /// <summary>
    /// Scene point on which the shower is held so that it washes the engine.
    /// </summary>
    private static readonly Vector2 EngineCentre = new(-0.1f, 1.1f);

    private static TestGame Workshop()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        return game;
    }

    private static bool Dimmed(TestGame game, string button) => game.Find(button).Require<SpriteRenderer>().Color == DimWhenOff.Dimmed;

    /// <summary>
    /// A hidden cue stays in the scene with zero scale, so Find works in both states and visibility
    /// has to be read from the scale.
    /// </summary>
    private static bool Shown(TestGame game, string name) => game.Find(name).Transform.LocalScale != Vector3.Zero;

    [Fact]
    public void Buttons_that_cannot_be_pressed_are_dimmed_and_light_up_when_they_can()
    {
        var game = Workshop();
        Assert.False(Dimmed(game, "Shower_button"));
        foreach (var off in new[] { "Towel_button", "Piston_button", "Engine_button", "Screw_button", "oil_button" })
            Assert.True(Dimmed(game, off), off);

        game.Tap("Shower_button");
        Assert.True(Dimmed(game, "Shower_button"));
        // Gives the shower time to slide in before it is grabbed.
        game.Seconds(1.2);
        game.Grab("Shower");
        // Each DragTo plays a frame, and washing takes 249 frames over the engine at 60 frames a
        // second; fewer would leave the towel button dimmed.
        for (int i = 0; i < 249; i++)
            game.DragTo(EngineCentre);
        game.Release();
        game.Frame();
        Assert.False(Dimmed(game, "Towel_button"));
    }

    [Fact]
    public void The_first_time_the_shower_is_ready_a_hand_carries_it_onto_the_engine_until_it_is_picked_up()
    {
        var game = Workshop();
        Assert.False(Shown(game, "Shower_hand"));
        game.Tap("Shower_button");
        // Stops 0.2 s short of the delay; the 0.3 s that follow end 0.1 s past it, so the two
        // checks bracket the moment the hand appears.
        game.Seconds(DragHandCue.Delay - 0.2);
        Assert.False(Shown(game, "Shower_hand"));

        // Along its trip the hand goes from the shower towards the engine.
        game.Seconds(0.3);
        Assert.True(Shown(game, "Shower_hand"));
        float startX = game.Find("Shower_hand").Transform.Position.X;
        game.Seconds(0.8);
        float laterX = game.Find("Shower_hand").Transform.Position.X;
        // The engine lies at x = -0.1, to the left of the shower, so progress means a falling x. A
        // full unit within 0.8 s rules out a mere wobble.
        Assert.True(laterX < startX - 1f, $"the hand did not move towards the engine ({startX} to {laterX})");

        game.Grab("Shower");
        game.Frame();
        Assert.False(Shown(game, "Shower_hand"));
        game.Release();
        game.Seconds(3);
        Assert.False(Shown(game, "Shower_hand"));

        // Once learnt, it stays away for the run, also on the next visit.
        game.Engine.LoadSceneNow(SceneIndex.Workshop);
        // The scene is loaded again in the same engine, because what was learnt has to outlive the
        // scene and its objects.
        game.Frame();
        game.Tap("Shower_button");
        game.Seconds(3);
        Assert.False(Shown(game, "Shower_hand"));
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void After_the_first_screw_a_ring_shows_the_second_screw_s_place_until_it_is_in()
    {
        var game = Workshop();
        // Both flags are set outright, so the test does not depend on what the manager starts
        // with.
        GameManager.Instance(game.Engine).check1 = false;
        GameManager.Instance(game.Engine).check2 = false;
        var screwdriver = game.Find("Screwdriver");
        game.Frame();
        Assert.False(Shown(game, "Second_screw_cue"));

        // The first screw is in; the screwdriver is taken away for 4 s, then can be picked up again.
        GameManager.Instance(game.Engine).check1 = true;
        game.Frame();
        Assert.False(Shown(game, "Second_screw_cue"));
        // Adding Drag plays the end of the pause: check1 alone was not enough for the ring, which
        // also waits until the screwdriver can be dragged.
        screwdriver.AddComponent<Drag>();
        game.Frame(2);
        Assert.True(Shown(game, "Second_screw_cue"));

        GameManager.Instance(game.Engine).check2 = true;
        game.Frame();
        Assert.False(Shown(game, "Second_screw_cue"));
    }
}
