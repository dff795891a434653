/*
 * Plays short drags in the menu and the workshop and checks where things end up. The first two
 * tests drop an object on a button and expect it back at the position noted before the grab. The
 * third compares world bounds through Overlap, after putting the Next button and the torch's flame
 * where they could meet Back. A frame is run after each release so that the game can react before
 * positions are read.
 */
using System.Numerics;
using TinyGarage.Game;
using TinyGarage.Game.Shell;
using TinyGarage.Platform;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Content;

/// <summary>Nothing a child needs hides under a button, and no button lies over another.</summary>
public sealed class NothingHiddenTests
{
    /// <summary>
    /// Two boxes overlap only if they do so on both axes. Edges that merely touch count as clear.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void The_menu_s_brush_let_go_under_Play_goes_back_to_where_it_was_picked_up_and_elsewhere_it_stays()
    {
        var game = new TestGame(SceneIndex.MainMenu);
        // Lets the menu run for a while before the brush's starting position is noted.
        game.Seconds(1.5);
        var brush = game.Find("Paint_brush");
        var start = brush.Transform.Position;

        game.Grab("Paint_brush");
        game.DragTo(new Vector2(0f, -0.9f));
        game.Release();
        game.Frame();
        Assert.Equal(start, brush.Transform.Position);

        // The same brush dropped on open ground must stay at the drop point, which shows that the
        // return above comes from the button and not from every release.
        game.Grab("Paint_brush");
        game.DragTo(new Vector2(-3f, -2f));
        game.Release();
        game.Frame();
        Assert.Equal(-3f, brush.Transform.Position.X, 3);
        Assert.Equal(-2f, brush.Transform.Position.Y, 3);
        // Play still takes its own taps.
        game.Tap("Play_button");
        Assert.Equal(SceneIndex.CarSelection, game.Engine.SceneIndex);
    }

    [Fact]
    public void A_workshop_tool_let_go_on_a_toolbar_button_goes_back_to_where_its_drag_began()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        game.Tap("Shower_button");
        game.Seconds(1.2);
        var shower = game.Find("Shower");
        var before = shower.Transform.Position;
        // The drop point is the button's own position, so the tool is let go squarely on it.
        var button = game.Find("Piston_button").Transform.Position;

        game.Grab("Shower");
        game.DragTo(new Vector2(button.X, button.Y));
        game.Release();
        game.Frame();
        Assert.Equal(before, shower.Transform.Position);
    }

    [Fact]
    public void The_workshop_s_Next_button_at_rest_and_the_welding_torch_s_flame_are_clear_of_Back()
    {
        var game = new TestGame(SceneIndex.Workshop);
        game.Frame();
        var next = game.Find("Next_button");
        // Puts the button straight at its resting place instead of playing the repair until it
        // arrives there.
        next.Transform.Position = new Vector3(-4.117379f, 1.13f, 0);
        game.Frame();
        var back = game.Find("Back_button").Require<Collider2D>().WorldBounds;
        Assert.False(Overlap(back, next.Require<Collider2D>().WorldBounds), "Next lands on Back");
        // The torch at rest, pressed: its flame shows below its nozzle.
        game.Grab("WeldingInstrument");
        var flame = game.Find("Flame");
        // A flame scaled to nothing could not overlap anything, so it must be showing before the
        // bounds check means something.
        Assert.NotEqual(Vector3.Zero, flame.Transform.LossyScale);
        Assert.False(Overlap(back, flame.Require<SpriteRenderer>().Bounds), "the flame lies over Back");
        game.Release();
        game.Frame();
        // Back must also be in the camera's view, or it could pass the checks above by lying off
        // screen.
        Assert.True(game.Engine.Sees(back.Center), "Back is out of sight");
    }
}
