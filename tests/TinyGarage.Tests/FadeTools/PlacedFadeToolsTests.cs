/*
 * Runs the rubbing tools inside the game's own scenes 0 and 4, not in a small fixture, so it
 * checks that tools, sprites, cheers and buttons fit together as placed. Each rubbing test runs a
 * frame, grabs a tool by name, has HoldUntil keep it on a sprite until the tool reports
 * completion, then releases and runs one more frame before checking the result. The grab must come
 * before HoldUntil, which only drags. A last test checks that the tools' colliders leave the
 * buttons reachable.
 */
using System.Numerics;
using TinyGarage.Game.FadeTools;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.FadeTools;

/// <summary>The rubbing toys placed in the real menu and finale, rubbed to the end headless as a player would.</summary>
public class PlacedFadeToolsTests
{
    [Fact]
    public void TheMenuSpongeWipesTheWindowAndGoesBackToItsBucket()
    {
        var game = new TestGame(0);
        game.Frame();
        var sponge = game.Find("Sponge").Require<DragAlphaDEC>();
        // Taken before the grab, because the drag moves the tool; the return is checked against
        // this with z set to 0.
        var home = game.Find("Sponge").Transform.Position;

        game.Grab("Sponge");
        // 202 is the exact frame count for this tool's fade: 201 steps of 0.005 carry the progress
        // past 1, and the next frame sets chk.
        HoldUntil(game, () => sponge.chk, Flat(game.Find("Window_dust").Transform.Position), 202);
        game.Release();
        game.Frame();

        Assert.True(game.Find("Window_dust").Require<SpriteRenderer>().Color.A <= 0f);
        Assert.True(game.Find("Window_cheer").Require<FadeCheer>().JobDone);
        Assert.Equal(home with { Z = 0 }, game.Find("Sponge").Transform.Position);
        Assert.Equal(0, game.Errors);
    }

    [Fact]
    public void TheMenuBrushPaintsTheStickerOnTheDoor()
    {
        var game = new TestGame(0);
        game.Frame();
        var brush = game.Find("Paint_brush").Require<DragAlphaIN>();

        game.Grab("Paint_brush");
        HoldUntil(game, () => brush.chk, Flat(game.Find("Door_sticker").Transform.Position), 202);
        game.Release();
        game.Frame();

        Assert.True(game.Find("Door_sticker").Require<SpriteRenderer>().Color.A >= 1f);
        Assert.True(game.Find("Sticker_cheer").Require<FadeCheer>().JobDone);
        Assert.Equal(0, game.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheFinaleSoapAndClothCleanTheCarThePlayerChose(int car)
    {
        var game = new TestGame(4);
        // The choice is made before the first frame, after which the dirt must already hang under
        // the chosen car.
        GameManager.Instance(game.Engine).i_selectedcharacter = car;
        game.Frame();
        Assert.Same(game.Find($"Car{car}"), game.Find("CarDirt").Parent);

        var soap = game.Find("soap").Require<DragAlphaDECMulti>();
        var bubbles = game.Find("bubbles").Require<ParticleSystem>();
        var dish = game.Find("soap").Transform.Position;
        game.Grab("soap");
        Assert.True(bubbles.IsPlaying);
        for (int slot = 1; slot <= soap.SlotCount; slot++)
        {
            // A slot may have no sprite; it is skipped, since there is no place to hold the tool.
            if (soap.SpriteOf(slot) is not { } splash)
                continue;
            // A for loop has one variable for all its passes, so the lambda captures a copy that
            // keeps this pass's slot number.
            int n = slot;
            // This tool needs far fewer frames for a sprite than the menu tools do: at least 52,
            // and HoldUntil gives up at 104.
            HoldUntil(game, () => soap.Chk(n), Flat(splash.Transform.Position), 52);
            Assert.True(splash.Color.A <= 0f);
        }
        game.Release();
        game.Frame();
        Assert.False(bubbles.IsPlaying);
        Assert.Equal(dish with { Z = 0 }, game.Find("soap").Transform.Position);
        Assert.True(game.Find("Wash_cheer").Require<FadeCheer>().JobDone);

        var cloth = game.Find("Cloth").Require<DragAlphaINCMulti>();
        // The cloth's rest is compared in local coordinates and with its z unchanged, unlike the
        // soap's, which is compared in world space with z 0.
        var rack = game.Find("Cloth").Transform.LocalPosition;
        game.Grab("Cloth");
        // Each smudge has a sparkle on it: one rub wipes the smudge and shines the sparkle in.
        for (int slot = 1; slot <= 3; slot++)
        {
            int n = slot;
            // Slots pair up as 1 with 4, 2 with 5 and 3 with 6, and one hold must finish both. The
            // checks below show the direction: 1 to 3 end opaque, 4 to 6 end transparent.
            HoldUntil(game, () => cloth.Chk(n) && cloth.Chk(n + 3), Flat(cloth.SpriteOf(slot)!.Transform.Position), 202);
        }
        game.Release();
        game.Frame();
        Assert.All(Enumerable.Range(1, 3), s => Assert.True(cloth.SpriteOf(s)!.Color.A >= 1f));
        Assert.All(Enumerable.Range(4, 3), s => Assert.True(cloth.SpriteOf(s)!.Color.A <= 0f));
        Assert.Equal(rack, game.Find("Cloth").Transform.LocalPosition);
        Assert.True(game.Find("Polish_cheer").Require<FadeCheer>().JobDone);
        Assert.Equal(0, game.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void EveryButtonStillTakesTapsWithTheToolsInPlace(int scene)
    {
        var game = new TestGame(scene);
        game.Frame();
        var buttons = game.Engine.Objects.Where(o => o.GetComponent<Button>() is not null).ToList();
        // Without this an empty list would let the loop below pass having checked nothing.
        Assert.NotEmpty(buttons);
        // The hit test at a button's centre must give that button itself; a tool's collider lying
        // on top would be returned in its place and fail here.
        foreach (var button in buttons)
            Assert.Same(button, game.Engine.Physics2D.HitTest(Flat(button.Transform.Position))?.GameObject);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>Holds the grabbed tool on a point until it is done; a player needs at least that many frames.</summary>
    private static void HoldUntil(TestGame game, Func<bool> done, Vector2 at, int fewest)
    {
        // The drag counts as the first frame, hence the count starts at 1.
        game.DragTo(at);
        int frames = 1;
        // The cap turns a tool that never finishes into a failed assertion instead of an endless
        // loop; with fewest at 202 it stops at 404.
        while (!done() && frames < 2 * fewest)
        {
            game.Frame();
            frames++;
        }
        Assert.True(done(), $"not done after {frames} frames at {at}");
        // The lower bound catches a fade that runs too fast, which the completion check alone
        // would let through.
        Assert.True(frames >= fewest, $"done after only {frames} frames");
    }
}
