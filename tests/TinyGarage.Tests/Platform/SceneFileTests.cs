/*
 * Checks how scene YAML becomes objects and how bad data is refused. Parse puts a fixed header
 * before an object list and reads it with a registry that knows SettingsProbe; the tables of
 * broken texts state the line, object, field and words the SceneDataException must carry. Other
 * tests build a running game from YAML and read the applied settings back from the probe, and the
 * last one loads and runs the real scenes.
 */
using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

/// <summary>
/// Has a field for each kind of setting the tests cover: numbers, flags, texts, vectors, colours,
/// references to objects and components, sounds and lists. The YAML keys are the field names, so
/// renaming a field breaks the fixtures.
/// </summary>
public sealed class SettingsProbe : Component
{
    public float speed;
    public int count;
    public bool flag;
    public string label = "";
    public Vector3 offset;
    public Color tint;
    public GameObject? target;
    public SpriteRenderer? spr;
    public AudioSource? sound;
    public AudioClip? clip;
    public List<AudioClip> clips = new();
    public List<ProbeRecord> records = new();

    /// <summary>
    /// Counts the calls, so a test can tell that Awake ran exactly once.
    /// </summary>
    public int AwakeCount { get; private set; }

    public string? SiblingSeenInAwake { get; private set; }

    protected internal override void Awake()
    {
        AwakeCount++;
        // Reads a setting of another object during Awake. It gives that object's label only if the
        // reference was resolved and the other probe's settings applied by then; without a target
        // it stays null.
        SiblingSeenInAwake = target?.GetComponent<SettingsProbe>()?.label;
    }
}

/// <summary>
/// The element of a list setting: a YAML mapping per record, whose keys are again field names and
/// may refer to scene objects.
/// </summary>
public sealed class ProbeRecord
{
    public float min;
    public SpriteRenderer? part;
}

public class SceneFileTests
{
    private const string Header = "index: 0\nname: fixture\nobjects:\n";

    private static readonly ComponentRegistry Registry = new ComponentRegistry().Add<SettingsProbe>();

    /// <summary>
    /// Starts from an empty catalog each time, so scenes from different fixtures cannot clash.
    /// Picture and sound names are checked against the art and sounds of TestGame.
    /// </summary>
    private static SceneDefinition Parse(string objects) =>
        SceneCatalog.Empty(TestGame.Art, TestGame.Sounds).AddFromText(Header + objects, "fixture.yaml", Registry);

    public static TheoryData<string, int, string?, string?, string> BrokenFixtures => new()
    {
        // objects yaml, expected line, object, field, words in the problem
        { "  - name: A\n    colour: red\n", 5, "A", "colour", "unknown key" },
        { "  - name: A\n  - name: A\n", 5, "A", "name", "two objects are named" },
        { "  - name: A\n    components:\n      - type: Nope\n", 6, "A", "components.type", "unknown component \"Nope\"" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        sped: 1\n", 7, "A", "SettingsProbe.sped", "has no setting" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        speed: fast\n", 7, "A", "SettingsProbe.speed", "must be a number" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        count: 1.5\n", 7, "A", "SettingsProbe.count", "whole number" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        flag: yes\n", 7, "A", "SettingsProbe.flag", "true or false" },
        { "  - name: A\n    sprite: { collection: cars, picture: car9 }\n", 5, "A", "sprite.picture", "no picture \"car9\"" },
        { "  - name: A\n    sprite: { collection: boats, picture: car1 }\n", 5, "A", "sprite.collection", "no sprite collection" },
        { "  - name: A\n    audio: { clip: trumpet }\n", 5, "A", "audio.clip", "no sound \"trumpet\"" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        target: Ghost\n", 7, "A", "SettingsProbe.target", "no object named \"Ghost\"" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        spr: B\n  - name: B\n", 7, "A", "SettingsProbe.spr", "has no SpriteRenderer" },
        { "  - name: A\n    position: [1, two]\n", 5, "A", "position", "must be a number" },
        { "  - name: A\n    position: [1]\n", 5, "A", "position", "two or three numbers" },
        { "  - name: A\n    collider: { box: [1, 1], circle: 1 }\n", 5, "A", "collider", "exactly one" },
        { "  - name: A\n    button: { handler: Go, target: Nobody }\n", 5, "A", "button.target", "no object named \"Nobody\"" },
        { "  - name: A\n    children:\n      - name: B\n        rotation: sideways\n", 7, "B", "rotation", "must be a number" },
        { "  - name: A\n    sprite: { collection: cars, picture: car1, colour: \"#fff\" }\n", 5, "A", "sprite.colour", "unknown key" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        tint: reddish\n", 7, "A", "SettingsProbe.tint", "colour" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        clips: [tap, kazoo]\n", 7, "A", "SettingsProbe.clips[1]", "no sound \"kazoo\"" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        speed: -40\n", 7, "A", "SettingsProbe.speed", "must not be negative" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        count: -1\n", 7, "A", "SettingsProbe.count", "must not be negative" },
        { "  - name: A\n    components:\n      - type: SettingsProbe\n        speed: 1e39\n", 7, "A", "SettingsProbe.speed", "must be a number" },
        { "  - name: A\n    scale: .nan\n", 5, "A", "scale", "must be a number" },
        { "  - name: A\n    particles: { rate: 20000 }\n", 5, "A", "particles.rate", "from 0 to 10000" },
        { "  - name: A\n    particles: { duration: -1 }\n", 5, "A", "particles.duration", "must not be negative" },
        { "  - name: A\n    particles: { lifetime: [-1, 1] }\n", 5, "A", "particles.lifetime", "must not be negative" },
        { "  - name: A\n    particles: { bursts: [ { time: 0, count: -5 } ] }\n", 5, "A", "particles.bursts.count", "from 0 to 10000" },
        { "  - name: A\n    particles: { maxParticles: 10001 }\n", 5, "A", "particles.maxParticles", "from 0 to 10000" },
        { "  - name: A\n    components:\n      - { type: SettingsProbe, [1]: 2 }\n", 6, "A", "components", "a key must be a text" },
        { "  - name: A\n    ? [x]\n    : 1\n", 5, "A", null, "a key must be a text" },
    };

    [Fact]
    public void A_setting_of_time_speed_or_count_may_be_zero_where_zero_means_at_once_still_or_none()
    {
        // The counterpart of the rows above that refuse -1: zero is the lowest value allowed. A
        // refusal would throw inside Parse.
        var scene = Parse("  - name: A\n    particles: { rate: 0, duration: 0, lifetime: 0, speed: 0, maxParticles: 0 }\n    components:\n      - type: SettingsProbe\n        speed: 0\n        count: 0\n");
        Assert.Single(scene.Roots);
    }

    public static TheoryData<string, int, string> StructureFixtures => new()
    {
        // whole file, expected line (0: none), words in the problem
        { Header + "  - name: &a A\n", 4, "anchor \"&a\" is refused" },
        { "index: 0\nname: x\nobjects: []\nl: &l [1]\nm: *l\n", 4, "anchor \"&l\" is refused" },
        { "index: 0\nname: x\nobjects: " + new string('[', 300) + new string(']', 300) + "\n", 3, "nested more than 256 deep" },
        { "index: 0\nname: x\nobjects: []\na: [1\nb: 2\n", 4, "not valid YAML" },
        { "index: 0\nname: x\nobjects: []\n" + new string('#', SceneParser.MaxFileBytes) + "\n", 0, "a scene file may be at most 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(StructureFixtures))]
    public void A_file_with_aliases_deep_nesting_broken_brackets_or_too_many_bytes_is_refused_before_it_is_built(string text, int line, string problem)
    {
        // Calls the catalog directly, because Parse would add a second header and shift the lines.
        var e = Assert.Throws<SceneDataException>(() => SceneCatalog.Empty(TestGame.Art, TestGame.Sounds).AddFromText(text, "fixture.yaml", Registry));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Objects_nest_at_most_64_deep()
    {
        // Nested(2) gives objects: [{name: O1, children: [{name: O2, children: []}]}]. Each object
        // adds two levels of YAML, so 65 of them make about 130, well below the limit of 256, and
        // it is the limit on objects that answers.
        static string Nested(int depth)
        {
            var text = new System.Text.StringBuilder("objects: ");
            for (int i = 1; i <= depth; i++)
                text.Append("[{name: O").Append(i).Append(", children: ");
            text.Append("[]");
            for (int i = 1; i <= depth; i++)
                text.Append("}]");
            return "index: 0\nname: x\n" + text + "\n";
        }

        var catalog = SceneCatalog.Empty(TestGame.Art, TestGame.Sounds);
        Assert.Single(catalog.AddFromText(Nested(64), "fixture.yaml", Registry).Roots);
        var e = Assert.Throws<SceneDataException>(() => catalog.AddFromText(Nested(65), "fixture.yaml", Registry));
        // The error names the first object that is too deep, not the root.
        Assert.Equal("O65", e.ObjectName);
        Assert.Contains("objects are nested more than 64 deep", e.Message);
    }

    [Theory]
    [MemberData(nameof(BrokenFixtures))]
    public void BadSceneDataIsRefusedNamingFileLineObjectAndField(string objects, int line, string? obj, string? field, string problem)
    {
        // Throws accepts this exact type alone, so another exception escaping from the reader
        // fails the test.
        var e = Assert.Throws<SceneDataException>(() => Parse(objects));
        Assert.Equal("fixture.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Equal(obj, e.ObjectName);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        // The message opens with file and line, such as fixture.yaml:5:, so it can be read without
        // the properties.
        Assert.StartsWith($"fixture.yaml:{line}:", e.Message);
    }

    [Fact]
    public void InvalidYamlIsRefusedWithItsLine()
    {
        // The bracket is never closed, so the YAML reader itself fails; its error must come out as
        // a SceneDataException that carries the file name.
        var e = Assert.Throws<SceneDataException>(() => Parse("  - name: [unclosed\n"));
        Assert.Equal("fixture.yaml", e.File);
        Assert.Contains("not valid YAML", e.Message);
    }

    [Fact]
    public void SettingsOfEveryKindAreAppliedBeforeAwakeAndSiblingsCanFindEachOther()
    {
        // First refers to Second, Wheel and Horn, which are listed after it, so references must be
        // resolved once all the objects are known. The closing quotes set the margin of the raw
        // text and leave the two spaces of indentation that the header's list needs.
        var game = TestGame.FromYaml(Header + """
              - name: First
                components:
                  - type: SettingsProbe
                    speed: 2.5
                    count: 3
                    flag: true
                    label: first
                    offset: [1, 2]
                    tint: "#ff000080"
                    target: Second
                    spr: Wheel
                    sound: Horn
                    clip: tap
                    clips: [tap, click]
                    records:
                      - { min: 0.5, part: Wheel }
              - name: Second
                components:
                  - type: SettingsProbe
                    label: second
              - name: Wheel
                position: [3, 4, 5]
                rotation: 90
                scale: [2, 2]
                sprite: { collection: cars, picture: tyre, order: 7 }
              - name: Horn
                audio: { clip: horn, volume: 0.5 }
            """, extraComponents: r => r.Add<SettingsProbe>());
        var probe = game.Find("First").Require<SettingsProbe>();
        Assert.Equal(2.5f, probe.speed);
        Assert.Equal(3, probe.count);
        Assert.True(probe.flag);
        // Two numbers are enough for a vector; z becomes 0. For a scale, checked further down, it
        // becomes 1, so the object is not flattened.
        Assert.Equal(new Vector3(1, 2, 0), probe.offset);
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 is about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.tint);
        // Same, not Equal: the setting must hold the very object in the scene, not a copy.
        Assert.Same(game.Find("Second"), probe.target);
        Assert.Same(game.Find("Wheel").GetComponent<SpriteRenderer>(), probe.spr);
        Assert.Same(game.Find("Horn").GetComponent<AudioSource>(), probe.sound);
        Assert.Equal("tap", probe.clip?.Name);
        Assert.Equal(["tap", "click"], probe.clips.Select(c => c.Name));
        Assert.Equal(0.5f, Assert.Single(probe.records).min);
        Assert.Same(probe.spr, probe.records[0].part);
        Assert.Equal(1, probe.AwakeCount);
        // First is listed before Second and still sees its label, so the settings of both were in
        // place before First woke.
        Assert.Equal("second", probe.SiblingSeenInAwake);

        var wheel = game.Find("Wheel").Transform;
        Assert.Equal(new Vector3(3, 4, 5), wheel.LocalPosition);
        // A single number for rotation turns about the Z axis, in degrees.
        Assert.Equal(90f, wheel.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), wheel.LocalScale);
        Assert.Equal(7, game.Find("Wheel").Require<SpriteRenderer>().SortingOrder);
        Assert.Equal(0.5f, game.Find("Horn").Require<AudioSource>().Volume);
    }

    [Fact]
    public void EveryRealSceneFileLoads()
    {
        // Uses the game's own registry, since the real scenes name the game's components.
        var scenes = SceneCatalog.Load(TestGame.ContentRoot, TinyGarage.Game.GameRegistry.Create());
        // A scene with index 0 has to exist among the real files.
        Assert.Contains(0, scenes.All.Select(s => s.Index));
        foreach (var scene in scenes.All)
        {
            var game = new TestGame(scene.Index);
            // At 60 frames a second this is two seconds of play. The scene must still be the
            // current one afterwards, so one that loads another within that time would fail here.
            game.Frame(120);
            Assert.Equal(scene.Index, game.Engine.SceneIndex);
        }
    }
}
