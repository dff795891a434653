/*
 * Checks that a part or tool released outside the window returns to where its drag began, while
 * one released inside the scene stays put. Workshop starts the scene, Clean plays a washing or
 * drying step, and LetGoOffTheWindow does the drag and the release outside. The pipe test must
 * wash and then dry first, since the pipes become draggable after that, and it goes on to fit two
 * pipes to show that the repair can continue.
 */
using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Workshop;

/// <summary>Nothing the repair needs ends off-screen: what is let go out of sight goes back to where its drag began.</summary>
public sealed class LetGoOutsideTests
{
    /// <summary>A screen point well outside the window, above and to the left of it.</summary>
    private static readonly Vector2 OffTheWindow = new(-60, -40);

    private static readonly Vector2 EngineCentre = new(-0.1f, 1.1f);

    private static TestGame Workshop()
    {
        var game = new TestGame(SceneIndex.Workshop);
        GameManager.Instance(game.Engine).i_selectedcharacter = 1;
        game.Frame();
        return game;
    }

    /// <summary>
    /// The frame count must cover the whole step, at one frame for each DragTo: 249 for washing and
    /// 202 for drying. The waits let the tool slide in first and the scene settle afterwards.
    /// </summary>
    private static void Clean(TestGame game, string button, string tool, int frames)
    {
        game.Tap(button);
        game.Seconds(1.2);
        game.Grab(tool);
        for (int i = 0; i < frames; i++)
            game.DragTo(EngineCentre);
        game.Release();
        game.Seconds(1.2);
    }

    private static void LetGoOffTheWindow(TestGame game, string name, Vector2 through)
    {
        game.Grab(name);
        game.DragTo(through);
        // The off-window point is in screen coordinates, so it goes straight to the engine instead
        // of through DragTo, which takes scene points. The frame before the release lets the drag
        // follow the pointer outside first.
        game.Engine.PointerMove(OffTheWindow);
        game.Frame();
        game.Engine.PointerUp(OffTheWindow);
        game.Frame();
    }

    [Fact]
    public void A_pipe_let_go_outside_the_scene_goes_back_to_its_tray_place_and_the_parts_can_then_be_fitted()
    {
        var game = Workshop();
        Clean(game, "Shower_button", "Shower", 249);
        Clean(game, "Towel_button", "Towel", 202);
        var pipe = game.Find("Pipe_part1");
        // Taken relative to the parent, so a shift of the parent itself would not upset the
        // comparison.
        var trayPlace = pipe.Transform.LocalPosition;

        LetGoOffTheWindow(game, "Pipe_part1", new Vector2(-5, 2.5f));

        Assert.False(game.Engine.Pointer.IsHeld);
        Assert.Equal(trayPlace, pipe.Transform.LocalPosition);
        Assert.True(WorkshopFixture.HasDrag(pipe));
        var clean = game.Find("CleanEngine").Require<SpriteRenderer>();
        foreach (var (part, place, picture) in new[]
        {
            ("Pipe_part1", new Vector2(-0.91f, 2.58f), "engine-2"),
            ("Pipe_part2", new Vector2(0.675f, 2.655f), "engine-3"),
        })
        {
            game.Grab(part);
            // Makes sure that the press reached this part and not something lying over it;
            // otherwise a failed fit would be hard to explain.
            Assert.Equal(part, game.Engine.Pointer.PressedObject?.Name);
            game.DragTo(place);
            game.Release();
            game.Frame();
            Assert.Equal(picture, clean.SpriteName);
        }
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void A_tool_let_go_outside_the_scene_goes_back_to_where_its_drag_began()
    {
        var game = Workshop();
        game.Tap("Shower_button");
        game.Seconds(1.2);
        var shower = game.Find("Shower");
        var before = shower.Transform.Position;

        LetGoOffTheWindow(game, "Shower", new Vector2(3, -2.5f));

        Assert.Equal(before, shower.Transform.Position);
        // Let go inside the scene, it stays where it was put down.
        game.Grab("Shower");
        // The same point that the first drag passed through, so the place of release is what makes
        // the difference.
        game.DragTo(new Vector2(3, -2.5f));
        game.Release();
        game.Frame();
        Assert.Equal(3f, shower.Transform.Position.X, 3);
        Assert.Equal(-2.5f, shower.Transform.Position.Y, 3);
    }
}
