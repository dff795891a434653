using System.Numerics;
using TinyGarage.Game.Ambience;
using TinyGarage.Game.FadeTools;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Shell;

/// <summary>
/// What can be lifted by a tap now, where it may go, and when its work there is done: the workshop's tools and
/// parts while they carry their drag tool, and the rubbing toys while something is left to rub.
/// </summary>
public static class CarryPlaces
{
    private static readonly Vector2 PartPlaceSize = new(0.7f, 0.5f);

    // Where the sprinkler may be sent in the fire yard, on the ground: beside the barrel (the spray reaches it),
    // in front of the barrels, and off to the right. Left to right as the yard is seen.
    private static readonly Vector3[] SprinklerSpots = [new(-1.9f, 0, 1.2f), new(0.3f, 0, 0.2f), new(2.6f, 0, 1.2f)];
    private static readonly Vector2 SpotSize = new(1.1f, 0.8f);

    /// <summary>Whether a tap (or a press of the focus) may lift this object now.</summary>
    public static bool CanLift(GameObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.Transform.LossyScale.X == 0)
            return false;
        if (obj.GetComponent<Drag>() is { Enabled: true } && obj.Name != "WeldingInstrument")
            return obj.Engine.Sees(obj.Transform.Position);
        if (obj.GetComponent<SingleSpriteFadeTool>() is { Enabled: true } single)
            return !single.chk;
        if (obj.GetComponent<MultiSpriteFadeTool>() is { Enabled: true } multi)
        {
            for (int slot = 1; slot <= multi.SlotCount; slot++)
            {
                if (!multi.Chk(slot) && multi.SpriteOf(slot) is not null)
                    return true;
            }
        }
        return IsSprinkler(obj);
    }

    /// <summary>The fire yard's sprinkler: it follows a held pointer anywhere on the ground.</summary>
    public static bool IsSprinkler(GameObject obj) => obj.GetComponent<Sprinkler>() is { Enabled: true };

    /// <summary>
    /// Where an object stands on the flat layer the pointer and the focus work in: its own x and y in a flat scene,
    /// the point of the window it is seen at in a 3D one.
    /// </summary>
    public static Vector2 FlatPointOf(GameObject obj)
    {
        var p = obj.Transform.Position;
        return FlatPointOf(obj.Engine, p);
    }

    public static Vector2 FlatPointOf(Engine engine, Vector3 world)
    {
        var camera = engine.MainCamera;
        if (!camera.Perspective || engine.Physics3D.WorldToScreenPoint(world) is not { } screen)
            return new Vector2(world.X, world.Y);
        var view = engine.View with { CameraCenter = new Vector2(camera.Position.X, camera.Position.Y), HalfHeight = camera.HalfHeight };
        return view.ScreenToWorld(screen);
    }

    /// <summary>A place the sprinkler sprays at until it is stopped.</summary>
    public static CarryPlace SprinklerSpot(Vector2 flat) => new(flat, SpotSize, Rubs: true) { UntilStopped = true };

    /// <summary>The places of a liftable object, in the order a child takes them (next step first).</summary>
    public static void PlacesOf(GameObject obj, List<CarryPlace> places)
    {
        places.Clear();
        var engine = obj.Engine;
        if (obj.GetComponent<Drag>() is not null)
        {
            switch (obj.Name)
            {
                case "Shower" or "Towel":
                    var bounds = engine.Find("DirtyEngine").Require<Renderer>().Bounds;
                    var size = new Vector2(bounds.Size.X, bounds.Size.Y) * 0.6f;
                    places.Add(new CarryPlace(new Vector2(bounds.Center.X, bounds.Center.Y), size, Rubs: true));
                    return;
                case "Screwdriver":
                    places.Add(new CarryPlace(Drag.ScrewPlaceCentre(GameManager.Instance(obj.Scene).check1), PartPlaceSize, Rubs: false));
                    return;
            }
            if (Drag.TryPlaceCentre(obj.Name, out var centre))
                places.Add(new CarryPlace(centre, PartPlaceSize, Rubs: false));
            return;
        }
        if (obj.GetComponent<SingleSpriteFadeTool>() is { } single)
        {
            var centre = new Vector2((single.minX + single.maxX) / 2f, (single.minY + single.maxY) / 2f);
            places.Add(new CarryPlace(centre, new Vector2(single.maxX - single.minX, single.maxY - single.minY), Rubs: true));
            return;
        }
        if (IsSprinkler(obj))
        {
            foreach (var spot in SprinklerSpots)
                places.Add(SprinklerSpot(FlatPointOf(engine, spot)));
            return;
        }
        if (obj.GetComponent<MultiSpriteFadeTool>() is { } multi)
        {
            int first = places.Count;
            for (int slot = 1; slot <= multi.SlotCount; slot++)
            {
                if (multi.Chk(slot) || multi.SpriteOf(slot) is not { } sprite)
                    continue;
                var p = sprite.Transform.Position;
                var b = sprite.GetBounds();
                places.Add(new CarryPlace(new Vector2(p.X, p.Y), new Vector2(b.Size.X, b.Size.Y) * 0.5f, Rubs: true, slot));
            }
            // Reading order: left to right, top to bottom.
            ReadingOrder.Sort(places, first, places.Count - first);
        }
    }

    /// <summary>Whether the work of a carry there is done: the part fitted, the tool's step over, the spot rubbed clean.</summary>
    public static bool IsDone(GameObject obj, in CarryPlace place, bool workshopTool)
    {
        if (obj.IsDestroyed)
            return true;
        if (place.UntilStopped)
            return false;
        // The workshop's branches take the drag tool away when the part is fitted or the step is over.
        if (workshopTool)
            return obj.GetComponent<Drag>() is null;
        if (obj.GetComponent<SingleSpriteFadeTool>() is { } single)
            return single.chk;
        if (obj.GetComponent<MultiSpriteFadeTool>() is { } multi)
            return place.Slot > 0 && multi.Chk(place.Slot);
        return true;
    }

    /// <summary>Half the size of the rubbing stroke over a place.</summary>
    public static Vector2 StrokeOf(in CarryPlace place) => place.UntilStopped ? Vector2.Zero : new(MathF.Min(0.6f, place.Size.X * 0.3f), MathF.Min(0.35f, place.Size.Y * 0.3f));

    /// <summary>The world size a focus ring needs around an object.</summary>
    public static Vector2 SizeOf(GameObject obj)
    {
        if (obj.GetComponent<Collider2D>() is { } collider)
        {
            var b = collider.WorldBounds;
            return new Vector2(b.Size.X, b.Size.Y);
        }
        if (obj.GetComponent<Renderer>() is { } renderer)
        {
            var b = renderer.Bounds;
            return new Vector2(b.Size.X, b.Size.Y);
        }
        return new Vector2(1f, 1f);
    }
}
