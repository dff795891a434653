using System.Numerics;
using TinyGarage.Game.Effects;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Game.Workshop;

// Fitting the four pipe parts to the clean engine and the six piston pieces into the piston engine. A part
// is fitted in the first drag frame in which its position lies strictly inside its place box; only one part
// of each assembly carries a Drag at a time.
public sealed partial class Drag
{
    /// <summary>Where the pipe parts go, in fitting order; the last one has no arrow place and no next part.</summary>
    private static readonly IReadOnlyList<AssemblyPlace> PipePlaces =
    [
        new("Pipe_part1", -1.28f, -0.54f, 2.35f, 2.81f, new Vector2(0.7424166f, 2.943088f), "engine-2", "Pipe_part2"),
        new("Pipe_part2", 0.25f, 1.1f, 2.51f, 2.8f, new Vector2(1.957874f, 0.193934f), "engine-3", "Pipe_part3"),
        new("Pipe_part3", 1.62f, 2.23f, -0.52f, -0.19f, new Vector2(-1.94f, 2f), "engine-5", "Pipe_part4"),
        new("Pipe_part4", -2.46f, -1.85f, 1.17f, 1.63f, null, "engine-6", null),
    ];

    /// <summary>
    /// Where the piston pieces go, in fitting order (the names are not the order). After each fitting the
    /// arrow points down at the place of the piece now to fit; after the last, at the first screw.
    /// </summary>
    private static readonly IReadOnlyList<AssemblyPlace> PistonPlaces =
    [
        new("6", -0.48f, 2.58f, 0.88f, 1.92f, new Vector2(1.18f, 0.75f), "piston-2", "1"),
        new("1", -0.13f, 2.49f, -1.25f, 0.12f, new Vector2(1.015f, -1.45f), "piston-3", "3"),
        new("3", -0.07f, 2.1f, -2.63f, -1.89f, new Vector2(1.01f, -1.25f), "piston-4", "4"),
        new("4", -0.4f, 2.42f, -3.09f, -1.09f, new Vector2(1.947646f, -0.8538218f), "piston-5", "5"),
        new("5", 1.39f, 2.26f, -2.05f, -1.41f, new Vector2(0.6322448f, -0.5644335f), "piston-6", "7"),
        new("7", -0.03f, 0.84f, -2.17f, -1.38f, new Vector2(1.965616f, -0.8029999f), "piston-7", null),
    ];

    /// <summary>Above the first piston place, where the arrow stands while "6" is to be fitted.</summary>
    internal static readonly Vector3 FirstPistonArrow = new(1.263637f, 2.829302f, 0);

    /// <summary>The middle of the place a pipe part or piston piece is fitted in, for a part that travels there by itself.</summary>
    internal static bool TryPlaceCentre(string part, out Vector2 centre) =>
        TryCentreIn(PipePlaces, part, out centre) || TryCentreIn(PistonPlaces, part, out centre);

    private static bool TryCentreIn(IReadOnlyList<AssemblyPlace> places, string part, out Vector2 centre)
    {
        for (int i = 0; i < places.Count; i++)
        {
            var place = places[i];
            if (place.Part == part)
            {
                centre = new Vector2((place.MinX + place.MaxX) / 2f, (place.MinY + place.MaxY) / 2f);
                return true;
            }
        }
        centre = default;
        return false;
    }

    private void FitPipe(Vector3 position)
    {
        // The part's wobble stops where it is as soon as the part is moved.
        GameObject.StopTweens();
        var place = PlaceOf(PipePlaces);
        if (!place.Contains(position))
            return;
        var cleanEngine = Find("CleanEngine").Sprite();
        if (place.Next is { } nextName)
        {
            var next = Find(nextName);
            next.AddComponent<ButtonEffect>();
            MoveArrowTo(place.Arrow!.Value);
            Find("AssembleSounds").Sound().Play();
            RemoveSelf();
            cleanEngine.SetSprite(place.Sprite);
            GameObject.Hide();
            next.AddComponent<Drag>();
            return;
        }
        Find("arrow").Hide();
        Find("AssembleSounds").Sound().Play();
        RemoveSelf();
        cleanEngine.SetSprite(place.Sprite);
        GameObject.Hide();
        BurstStars();
        Find("Tray").MoveTo(new Vector3(-6.178687f, 0.1858724f, 0), 1f, EaseType.easeOutExpo);
        var pistonButton = Find("Piston_button");
        pistonButton.SwitchButton(true);
        pistonButton.AddComponent<ScaleBtnEffect>();
    }

    private void FitPiston(Vector3 position)
    {
        if (GameObject.Name == "6")
        {
            // Restarted every frame, so the arrow stands still above the first place while "6" is held.
            var arrowObject = Find("arrow");
            arrowObject.Show();
            arrowObject.Transform.Position = FirstPistonArrow;
            Engine.Controller().arrow();
        }
        var place = PlaceOf(PistonPlaces);
        if (!place.Contains(position))
            return;
        Find("AssembleSounds").Sound().Play();
        if (place.Arrow is { } arrowAt)
            MoveArrowTo(arrowAt);
        RemoveSelf();
        GameObject.Hide();
        GameObject.StopTweens();
        Find("Pistonmake").Sprite().SetSprite(place.Sprite);
        if (place.Next is { } nextName)
        {
            var next = Find(nextName);
            next.AddComponent<ScaleBtnEffect>();
            next.AddComponent<Drag>();
            return;
        }
        Find("Piston_parts").Hide();
        BurstStars();
        var screwButton = Find("Screw_button");
        screwButton.SwitchButton(true);
        screwButton.AddComponent<ScaleBtnEffect>();
        Find("hand").Hide();
    }

    /// <summary>The middle of the place box of an assembly part ("Pipe_part2", "5"), or null for anything else.</summary>
    internal static Vector2? PlaceCentreOf(string part) => TryPlaceCentre(part, out var centre) ? centre : null;

    private AssemblyPlace PlaceOf(IReadOnlyList<AssemblyPlace> places)
    {
        // By index: a foreach over the list's interface would make an enumerator each time.
        for (int i = 0; i < places.Count; i++)
        {
            if (places[i].Part == GameObject.Name)
                return places[i];
        }
        throw new InvalidOperationException($"\"{GameObject.Name}\" has no place");
    }

    /// <summary>Places the arrow and has the controller restart its bob there.</summary>
    private void MoveArrowTo(Vector2 at)
    {
        Find("arrow").Transform.Position = new Vector3(at, 0);
        Engine.Controller().arrow();
    }

    private void BurstStars()
    {
        Find("SatrParticles").Particles().Play();
        Find("particlesound").Sound().Play();
    }
}
