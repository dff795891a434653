/*
 * Tests the bounds of the ten assembly places, four pipes on CleanEngine and six pistons on
 * Pistonmake, to the last float. PartsAndEdges pairs each row of Boxes with four edges, giving
 * forty cases. A case starts its own game and adds the Drag by hand, so the earlier repair steps
 * are not needed. Both halves share one game: the part must survive the edge unfitted, or the step
 * inside proves nothing.
 */
using System.Numerics;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Tests.Workshop;

/// <summary>Every assembly place: a part on any edge of its box is not in place; one step further in, it is fitted in that very frame.</summary>
public sealed class PlaceBoxTests
{
    private sealed record Box(string Part, float MinX, float MaxX, float MinY, float MaxY, string Picture, string Engine);

    private static readonly Box[] Boxes =
    [
        new("Pipe_part1", -1.28f, -0.54f, 2.35f, 2.81f, "engine-2", "CleanEngine"),
        new("Pipe_part2", 0.25f, 1.1f, 2.51f, 2.8f, "engine-3", "CleanEngine"),
        new("Pipe_part3", 1.62f, 2.23f, -0.52f, -0.19f, "engine-5", "CleanEngine"),
        new("Pipe_part4", -2.46f, -1.85f, 1.17f, 1.63f, "engine-6", "CleanEngine"),
        new("6", -0.48f, 2.58f, 0.88f, 1.92f, "piston-2", "Pistonmake"),
        new("1", -0.13f, 2.49f, -1.25f, 0.12f, "piston-3", "Pistonmake"),
        new("3", -0.07f, 2.1f, -2.63f, -1.89f, "piston-4", "Pistonmake"),
        new("4", -0.4f, 2.42f, -3.09f, -1.09f, "piston-5", "Pistonmake"),
        new("5", 1.39f, 2.26f, -2.05f, -1.41f, "piston-6", "Pistonmake"),
        new("7", -0.03f, 0.84f, -2.17f, -1.38f, "piston-7", "Pistonmake"),
    ];

    public static TheoryData<string, string> PartsAndEdges()
    {
        var data = new TheoryData<string, string>();
        foreach (var box in Boxes)
        {
            foreach (var edge in new[] { "minX", "maxX", "minY", "maxY" })
                data.Add(box.Part, edge);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PartsAndEdges))]
    public void A_part_on_the_edge_is_not_in_place_and_one_step_inside_it_is(string partName, string edge)
    {
        var box = Array.Find(Boxes, b => b.Part == partName)!;
        var game = WorkshopFixture.Start();
        var part = game.Find(partName);
        part.AddComponent<Drag>();
        var engine = game.Find(box.Engine).Require<SpriteRenderer>();
        string pictureBefore = engine.SpriteName!;
        // Starting from the centre and replacing one coordinate keeps the other axis well inside,
        // so only the bound under test can decide.
        var centre = new Vector2((box.MinX + box.MaxX) / 2f, (box.MinY + box.MaxY) / 2f);
        var (onEdge, inward) = edge switch
        {
            "minX" => (centre with { X = box.MinX }, new Vector2(1, 0)),
            "maxX" => (centre with { X = box.MaxX }, new Vector2(-1, 0)),
            "minY" => (centre with { Y = box.MinY }, new Vector2(0, 1)),
            _ => (centre with { Y = box.MaxY }, new Vector2(0, -1)),
        };
        // BitIncrement and BitDecrement give the neighbouring float, the smallest step there is.
        // For Pipe_part1 on minX, X rises from -1.28 by about 0.0000001 while Y stays at 2.58.
        var justInside = new Vector2(
            inward.X == 0 ? onEdge.X : inward.X > 0 ? MathF.BitIncrement(onEdge.X) : MathF.BitDecrement(onEdge.X),
            inward.Y == 0 ? onEdge.Y : inward.Y > 0 ? MathF.BitIncrement(onEdge.Y) : MathF.BitDecrement(onEdge.Y));

        game.Grab(partName);
        // The first drag stops 0.01 outside the box, at X -1.29 in that same case, so the part has
        // not been inside before the edge is tried.
        game.DragTo(onEdge - inward * 0.01f);
        WorkshopFixture.DragExactly(game, part, onEdge);

        Assert.Equal(onEdge, WorkshopFixture.XY(part.Transform.Position));
        Assert.True(WorkshopFixture.HasDrag(part), "fitted on the edge");
        Assert.Equal(Vector3.One, part.Transform.LocalScale);
        Assert.Equal(pictureBefore, engine.SpriteName);

        WorkshopFixture.DragExactly(game, part, justInside);

        Assert.Equal(justInside, WorkshopFixture.XY(part.Transform.Position));
        Assert.False(WorkshopFixture.HasDrag(part), "not fitted one step inside");
        // Fitting leaves the part where it was dropped and shrinks it to nothing; the engine's new
        // picture shows it from then on.
        Assert.Equal(Vector3.Zero, part.Transform.LocalScale);
        Assert.Equal(box.Picture, engine.SpriteName);
        Assert.Equal(0, game.Errors);
    }
}
