/*
 * Lists by scene the object names and kinds that code depends on, and checks each against the
 * loaded scene definitions. NamedObjects() yields one case per name, and the theory turns the kind
 * into a component type and asks the object definition for it through the Has extension. A
 * separate theory starts the workshop scene and looks for pictures in the collection its sprite
 * really uses. When code looks up a new name, or a scene renames an object, the list has to change
 * with it.
 */
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Content;

/// <summary>
/// The contract between the code and the authored scenes: every object a controller or component looks up by
/// name exists in its scene, once, with the kind it needs, and every picture code switches to exists.
/// </summary>
public class SceneContractTests
{
    /// <summary>
    /// The same four names recur in several scenes with different needs: buttons in scene 1,
    /// animators in scene 2, and plain objects in scenes 3 and 4.
    /// </summary>
    private static readonly string[] Cars = ["Car1", "Car2", "Car3", "Car4"];

    public static TheoryData<int, string, string> NamedObjects()
    {
        var data = new TheoryData<int, string, string>();
        // Takes the kind before the names so that one call can list many names; the row itself is
        // stored as scene, name, kind, the order of the test's parameters.
        void Add(int scene, string kind, params string[] names)
        {
            foreach (var n in names)
                data.Add(scene, n, kind);
        }

        Add(0, "object", "Close_eyes");
        Add(0, "button", "Play_button", "More_button", "Rate_button", "FireYard_button");
        Add(1, "object", "Title");
        Add(1, "button", Cars);
        Add(2, "animator", Cars);
        Add(2, "sprite", "BG", "BG1", "tyre1", "tyre2", "tyre3", "tyre4", "tyre5", "tyre6", "tyre7", "tyre8");
        Add(2, "audio", "CarSound");
        Add(2, "animator", "Smoke");
        Add(2, "button", "Next_button", "Back_button");
        Add(3, "object", Cars);
        Add(3, "button", "Shower_button", "Towel_button", "Piston_button", "Screw_button", "oil_button", "Engine_button", "Next_button");
        // Back_button is a plain button in scene 2 but has to be a hold button here, so the kind
        // belongs to the scene and not to the name.
        Add(3, "hold button", "Back_button");
        Add(3, "collider", "Shower", "Towel", "Pipe_part1", "Pipe_part2", "Pipe_part3", "Pipe_part4", "6", "1", "3", "4", "5", "7", "WeldingInstrument");
        Add(3, "animator", "Screwdriver", "Pistonmake", "pistonscrew");
        Add(3, "sprite", "DirtyEngine", "CleanEngine", "OilEngine", "arrow");
        Add(3, "object", "Bottle", "Piston_parts", "Drops", "Drops1", "Drops2", "Drops3", "hand", "Tray", "Flame", "Cracks", "repairScene");
        Add(3, "particles", "showerparticles", "oildrops", "SatrParticles");
        Add(3, "audio", "screwsound", "dropsound", "particlesound", "showersound", "rubsound", "AssembleSounds", "Weldersound");
        Add(4, "object", Cars);
        Add(4, "particles", "starsparticles");
        Add(4, "sprite", "BG", "BG1");
        Add(4, "button", "Replay_button", "Home_button");
        return data;
    }

    [Theory]
    [MemberData(nameof(NamedObjects))]
    public void EveryObjectTheCodeLooksUpExistsOnceWithTheKindItNeeds(int scene, string name, string kind)
    {
        var definition = TestGame.Scenes.Get(scene);
        var matches = definition.AllObjects().Where(o => o.Name == name).ToList();
        // Fails when the name is missing and also when it occurs twice, as a lookup by name could
        // then reach the wrong object.
        var obj = Assert.Single(matches);
        // "object" has no type of its own and falls to null, which asks only that the object
        // exists. A new kind needs an arm here, or it would be checked no further than that.
        Type? needed = kind switch
        {
            "sprite" => typeof(SpriteRenderer),
            "button" => typeof(Button),
            "hold button" => typeof(TinyGarage.Game.Shell.HoldButton),
            "animator" => typeof(SpriteAnimator),
            "audio" => typeof(AudioSource),
            "particles" => typeof(ParticleSystem),
            "collider" => typeof(Collider2D),
            _ => null,
        };
        if (needed is not null)
            Assert.True(obj.Has(needed), $"\"{name}\" in scene {scene} needs a {needed.Name}");
    }

    [Theory]
    [InlineData("CleanEngine", "engine-1", "engine-2", "engine-3", "engine-5", "engine-6")]
    [InlineData("Pistonmake", "piston-2", "piston-3", "piston-4", "piston-5", "piston-6", "piston-7")]
    public void EveryPictureTheWorkshopSwitchesToIsInTheSpritesOwnCollection(string objectName, params string[] pictures)
    {
        // Starts scene 3 for real, because the collection is read from the live sprite and not
        // from its definition.
        var game = new TestGame(3);
        var sprite = game.Find(objectName).Require<SpriteRenderer>();
        foreach (var picture in pictures)
            Assert.NotNull(sprite.Collection!.Find(picture));
    }

    [Fact]
    public void TheSceneTableHasTheGamesScenes()
    {
        foreach (int index in new[] { 0, 1, 2, 3, 4 })
            Assert.True(TestGame.Scenes.Contains(index), $"scene {index} is missing");
    }
}

internal static class ObjectDefinitionExtensions
{
    /// <summary>
    /// A component counts when its type is the needed one or derives from it, so asking for
    /// Collider2D accepts any shape of collider.
    /// </summary>
    public static bool Has(this ObjectDefinition obj, Type type) => obj.ComponentTypes.Any(type.IsAssignableFrom);
}
