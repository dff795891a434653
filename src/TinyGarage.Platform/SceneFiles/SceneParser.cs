/*
 * Turns the text of a scene file into a SceneDefinition, or throws a SceneDataException carrying
 * file, line, object and field at the first fault it meets. Parse reads the text and hands it to
 * ParseText, which walks the raw YAML events once in CheckStructure and only then lets
 * ParseDocument build the node tree. ParseDocument goes over the objects twice: CollectNames
 * registers a definition for each name, then ParseObject fills those same definitions. References
 * by name are checked last, when the components they ask for are in place. The parser's fields
 * gather names, references and collections along the way, so one instance serves one text.
 */
using System.Globalization;
using System.Numerics;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace TinyGarage.Platform.SceneFiles;

/// <summary>
/// Reads one scene file and checks all of it before anything is built: every key, every value's type, every
/// picture, sound, component and field, and every reference to another object by name.
/// </summary>
internal sealed partial class SceneParser
{
    /// <summary>
    /// CollectNames and ParseObject both check an object's keys against this set. A key added here
    /// also needs a case in ParseObject, or it falls to the default branch there. Upper and lower
    /// case count: "Sprite" is refused.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "active", "survive", "position", "rotation", "scale", "sprite", "animator", "collider",
        "button", "audio", "particles", "components", "children",
        "collider3D", "rigidbody", "light", "mesh", "billboard", "particleBlend",
    };

    /// <summary>
    /// The display name, used in error messages and as the definition's file; nothing is opened
    /// through it.
    /// </summary>
    private readonly string _file;
    private readonly ArtLibrary _art;
    private readonly SoundLibrary _sounds;
    private readonly ComponentRegistry _registry;
    /// <summary>
    /// One table for all nesting levels, so a child may not share a name with an object anywhere
    /// else in the scene. The definitions in it are the same instances that end up in the result.
    /// </summary>
    private readonly Dictionary<string, ObjectDefinition> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Sorted and free of duplicates, so the result's Collections do not depend on the order in
    /// which objects use them.
    /// </summary>
    private readonly SortedSet<string> _collections = new(StringComparer.Ordinal);
    /// <summary>
    /// Line, object and field are kept with each reference because the check runs after all objects
    /// are read; the error can still point at the place where the reference was written.
    /// </summary>
    private readonly List<(string Name, Type Kind, int Line, string Object, string Field)> _references = new();
    /// <summary>
    /// The object being read, which Fail, Required and CheckKeys put into their errors. It is null
    /// while the scene's own keys, such as the camera, are read.
    /// </summary>
    private string? _object;
    private long _sceneParticles;
    private double _sceneEmission;

    private SceneParser(string file, ArtLibrary art, SoundLibrary sounds, ComponentRegistry registry)
    {
        _file = file;
        _art = art;
        _sounds = sounds;
        _registry = registry;
    }

    /// <summary>Largest scene file; the biggest real one is about 23 KB.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Deepest nesting of objects (children of children); the real scenes nest 3 deep.</summary>
    public const int MaxObjectDepth = 64;

    /// <summary>Deepest nesting of YAML lists and mappings of any kind (an object level takes two).</summary>
    public const int MaxYamlDepth = 256;

    public static SceneDefinition Parse(string path, string displayName, ArtLibrary art, SoundLibrary sounds, ComponentRegistry registry) =>
        ParseText(ReadText(path, displayName), displayName, art, sounds, registry);

    /// <summary>The text of a scene file, read through the content gate and held to the size limit before it is read.</summary>
    public static string ReadText(string path, string displayName)
    {
        byte[] bytes = ContentFiles.Read(path, displayName, MaxFileBytes, "scene file");
        // As File.ReadAllText reads: UTF-8 unless a byte order mark says otherwise.
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static SceneDefinition ParseText(string text, string displayName, ArtLibrary art, SoundLibrary sounds, ComponentRegistry registry)
    {
        // Length counts UTF-16 characters while the limit is in bytes. Decoding never yields more
        // characters than there were bytes, so this check matters for callers that pass a text of
        // their own. A text of 1,048,576 characters passes, one more is refused.
        if (text.Length > MaxFileBytes)
            throw new SceneDataException(displayName, 0, null, null, $"the scene file is {text.Length} characters; a scene file may be at most {MaxFileBytes} bytes");
        // A new parser for each text: names left over from an earlier one would be reported as
        // duplicates.
        var parser = new SceneParser(displayName, art, sounds, registry);
        // Has to come before ParseDocument: a stack overflow from nodes nested too deep cannot be
        // caught in .NET, it ends the process. Both passes read the text from its start, each
        // through its own reader.
        parser.CheckStructure(text);
        return parser.ParseDocument(new StringReader(text));
    }

    // A first pass over the YAML events, before any node is built: anchors and aliases are refused (a scene
    // file needs none, and an alias of an alias multiplies what the rest of the reading walks), and so is
    // nesting deep enough to exhaust the stack of the node builder or of this parser.
    private void CheckStructure(string text)
    {
        var events = new Parser(new StringReader(text));
        int depth = 0;
        // The last line known to be good, kept outside the try because an
        // InvalidOperationException carries no position.
        int line = 1;
        try
        {
            while (events.MoveNext())
            {
                line = (int)events.Current!.End.Line;
                switch (events.Current)
                {
                    case AnchorAlias alias:
                        throw new SceneDataException(_file, (int)alias.Start.Line, null, null, $"alias \"*{alias.Value}\" is refused: a scene file writes each value out, without anchors and aliases");
                    // Scalars, lists and mappings all arrive as node events, so this one case
                    // covers an anchor on any of them.
                    case NodeEvent { Anchor.IsEmpty: false } node:
                        throw new SceneDataException(_file, (int)node.Start.Line, null, null, $"anchor \"&{node.Anchor}\" is refused: a scene file writes each value out, without anchors and aliases");
                }
                switch (events.Current)
                {
                    case MappingStart or SequenceStart:
                        // Counted before it is compared, so 256 levels pass and the 257th is
                        // refused. The root mapping is level 1, the objects list 2, a top-level
                        // object 3 and its child 5; an object at depth 64 therefore stands at
                        // level 129, well inside this limit.
                        if (++depth > MaxYamlDepth)
                            throw new SceneDataException(_file, (int)events.Current.Start.Line, null, null, $"lists and mappings are nested more than {MaxYamlDepth} deep");
                        break;
                    case MappingEnd or SequenceEnd:
                        depth--;
                        break;
                }
            }
        }
        catch (YamlException e)
        {
            throw new SceneDataException(_file, (int)e.Start.Line, null, null, "not valid YAML: " + YamlProblem(e));
        }
        catch (InvalidOperationException)
        {
            // The YAML reader loses its place on some broken files (a bracket left open before a new key).
            throw new SceneDataException(_file, line, null, null, "not valid YAML: the file breaks off here (a bracket or quote left open?)");
        }
    }

    // YamlDotNet's messages start with the position, which the file:line prefix already gives.
    private static string YamlProblem(YamlException e)
    {
        string message = e.Message;
        // Cuts after the first "): ". From "(Line: 3, Col: 1, Idx: 20) - (Line: 3, Col: 4, Idx:
        // 23): problem" only "problem" remains, since the first bracket is followed by a dash and
        // not a colon. A message of another shape is kept whole.
        int close = message.StartsWith("(Line:", StringComparison.Ordinal) ? message.IndexOf("): ", StringComparison.Ordinal) : -1;
        return close >= 0 ? message[(close + 3)..] : message;
    }

    private SceneDefinition ParseDocument(TextReader reader)
    {
        var stream = new YamlStream();
        // Held in a variable rather than made inside the Load call, so that the catch below can
        // ask it which event it had reached.
        var events = new Parser(reader);
        try
        {
            stream.Load(events);
        }
        catch (YamlException e)
        {
            throw new SceneDataException(_file, (int)e.Start.Line, null, null, "not valid YAML: " + YamlProblem(e));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // The node builder meets an event it cannot place (a key where a value belongs, after some breakages).
            throw new SceneDataException(_file, (int)(events.Current?.Start.Line ?? 0), null, null, "not valid YAML: a value or key stands where none can");
        }
        // An empty file has no document and a file split by "---" has several; both are refused
        // here, as is a root that is a list or a single value.
        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new SceneDataException(_file, 1, null, null, "a scene file is one mapping with index, name and objects");

        // Comes before the required keys are looked up, so a misspelt "nmae" is reported as an
        // unknown key on its own line and not as a missing name.
        CheckKeys(root, ["index", "name", "background", "camera", "objects"], null);
        int index = Int(Required(root, "index", null), "index");
        string name = Text(Required(root, "name", null), "name");
        var background = root.Children.TryGetValue(Key("background"), out var bg) ? ColorOf(bg, "background") : Color.Black;
        // Without a camera key the shared default is used; with one, CameraOf fills in each
        // missing setting by itself.
        var camera = root.Children.TryGetValue(Key("camera"), out var cam) ? CameraOf(cam) : Camera.Default2D;
        if (Required(root, "objects", null) is not YamlSequenceNode objects)
            throw Fail(root, "objects", "must be a list of objects");

        // Must finish before the first ParseObject, which takes its definition from _byName and
        // casts nodes on the strength of the checks made here.
        CollectNames(objects, 1);
        var roots = new List<ObjectDefinition>();
        foreach (var node in objects)
            roots.Add(ParseObject(node));
        _object = null;
        foreach (var (refName, kind, line, obj, field) in _references)
        {
            if (!_byName.TryGetValue(refName, out var target))
                throw new SceneDataException(_file, line, obj, field, $"there is no object named \"{refName}\" in this scene");
            // A reference to a GameObject needs only the object to exist. Any other kind is met by
            // a component of that type or of one derived from it, and only on the object itself:
            // components of its children do not count.
            if (kind != typeof(GameObject) && !target.Components.Any(c => kind.IsAssignableFrom(c.Type)))
                throw new SceneDataException(_file, line, obj, field, $"object \"{refName}\" has no {kind.Name}");
        }
        // Only top-level objects are handed over; the others hang in the Children of their
        // parents.
        return new SceneDefinition(index, name, _file, background, camera, roots) { Collections = _collections.ToArray() };
    }

    // Names first, so that references may point forward and duplicates are refused before anything else.
    private void CollectNames(YamlSequenceNode objects, int depth)
    {
        foreach (var node in objects)
        {
            if (node is not YamlMappingNode map)
                throw new SceneDataException(_file, Line(node), null, null, "an object must be a mapping");
            // Read before the keys are checked, so that an unknown key can be reported with the
            // object's name. If the name itself is missing, the error has only the line to go by.
            string name = Text(Required(map, "name", null), "name");
            CheckKeys(map, ObjectKeys, name);
            // Top-level objects have depth 1, so 64 levels are accepted and an object on the 65th
            // is refused.
            if (depth > MaxObjectDepth)
                throw new SceneDataException(_file, Line(map), name, null, $"objects are nested more than {MaxObjectDepth} deep");
            if (_byName.ContainsKey(name))
                throw new SceneDataException(_file, Line(map), name, "name", $"two objects are named \"{name}\"; lookups by name could not tell them apart");
            // Holds just name and line for now. A parent is registered before its children are
            // visited, so a child bearing its parent's name is caught as well.
            _byName[name] = new ObjectDefinition(name, Line(map));
            if (map.Children.TryGetValue(Key("children"), out var children))
            {
                if (children is not YamlSequenceNode seq)
                    throw new SceneDataException(_file, Line(children), name, "children", "must be a list of objects");
                CollectNames(seq, depth + 1);
            }
        }
    }

    /// <summary>
    /// Fills the definition that CollectNames registered and returns it, calling itself for
    /// children. The casts of the node, its keys and its children list hold only because
    /// CollectNames has already refused other shapes.
    /// </summary>
    private ObjectDefinition ParseObject(YamlNode node)
    {
        var map = (YamlMappingNode)node;
        string name = Text(Required(map, "name", null), "name");
        var def = _byName[name];
        _object = name;
        CheckKeys(map, ObjectKeys, name);
        // Components are added in the order their keys stand in the file: an object with collider
        // above sprite gets the collider first.
        foreach (var (keyNode, value) in map.Children)
        {
            string key = ((YamlScalarNode)keyNode).Value ?? "";
            // Set again for each key, because reading children leaves the field at the name of a
            // descendant, and a later fault would be blamed on that one.
            _object = name;
            switch (key)
            {
                case "name":
                    break;
                case "tag":
                    def.Tag = Text(value, key);
                    break;
                case "active":
                    def.Active = Bool(value, key);
                    break;
                case "survive":
                    def.Survive = Bool(value, key);
                    break;
                case "position":
                    def.Position = Vec3(value, key, 0f);
                    break;
                case "rotation":
                    // A single number is a turn about z: 45 gives (0, 0, 45), while [10, 20] gives
                    // (10, 20, 0).
                    def.Rotation = value is YamlScalarNode ? new Vector3(0, 0, Float(value, key)) : Vec3(value, key, 0f);
                    break;
                case "scale":
                    // A single number scales all three axes: 2 gives (2, 2, 2). A list of two
                    // leaves z at 1, so [2, 3] gives (2, 3, 1) and depth is not flattened to zero.
                    def.Scale = value is YamlScalarNode ? new Vector3(Float(value, key)) : Vec3(value, key, 1f);
                    break;
                case "sprite":
                    def.Components.Add(SpritePlan(value));
                    break;
                case "animator":
                    def.Components.Add(AnimatorPlan(value, map));
                    break;
                case "collider":
                    def.Components.Add(ColliderPlan(value, map));
                    break;
                case "button":
                    def.Components.Add(ButtonPlan(value));
                    break;
                case "audio":
                    def.Components.Add(AudioPlan(value));
                    break;
                case "particles":
                    def.Components.Add(ParticlePlan(value));
                    break;
                case "components":
                    if (value is not YamlSequenceNode list)
                        throw Fail(value, key, "must be a list of components");
                    foreach (var c in list)
                        def.Components.Add(ComponentPlanOf(c));
                    break;
                case "children":
                    foreach (var child in (YamlSequenceNode)value)
                        def.Children.Add(ParseObject(child));
                    _object = name;
                    break;
                // CheckKeys has let through only ObjectKeys, so what arrives here is collider3D,
                // rigidbody, light, mesh, billboard or particleBlend.
                default:
                    def.Components.Add(Component3DPlan(key, value));
                    break;
            }
        }
        return def;
    }

    /// <summary>
    /// Scalar nodes compare by content, not by reference, so a freshly made node finds its key in a
    /// mapping.
    /// </summary>
    private static YamlScalarNode Key(string key) => new(key);

    /// <summary>
    /// Only an absent key is a fault here; whether the value fits is left to the method that reads
    /// it. The error gives the line of the mapping, as a missing key has none.
    /// </summary>
    private YamlNode Required(YamlMappingNode map, string key, string? objectName)
    {
        if (map.Children.TryGetValue(Key(key), out var value))
            return value;
        throw new SceneDataException(_file, Line(map), objectName ?? _object, key, "is missing");
    }

    /// <summary>
    /// Pass objectName where _object does not yet name the object, as CollectNames does; null falls
    /// back to _object.
    /// </summary>
    private void CheckKeys(YamlMappingNode map, IEnumerable<string> allowed, string? objectName)
    {
        // A HashSet is used as it is, with its own comparer, which spares a copy for each object;
        // other lists are copied into a case-sensitive set.
        var set = allowed as HashSet<string> ?? new HashSet<string>(allowed, StringComparer.Ordinal);
        foreach (var key in map.Children.Keys)
        {
            if (key is not YamlScalarNode { Value: { } k })
                throw new SceneDataException(_file, Line(key), objectName ?? _object, null, "a key must be a text");
            if (!set.Contains(k))
                throw new SceneDataException(_file, Line(key), objectName ?? _object, k, $"unknown key (expected one of: {string.Join(", ", set)})");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// an expression and the compiler sees that the path ends there.
    /// </summary>
    private SceneDataException Fail(YamlNode node, string field, string problem) => new(_file, Line(node), _object, field, problem);

    private static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>
    /// Any scalar counts as text, so a name written as 12 becomes "12"; lists and mappings are
    /// refused.
    /// </summary>
    private string Text(YamlNode node, string field) =>
        node is YamlScalarNode { Value: { } v } ? v : throw Fail(node, field, "must be a text");

    private float Float(YamlNode node, string field)
    {
        // The invariant culture makes "1.5" mean the same on every machine. "1e3" is read as 1000,
        // but "1,000" is refused. The finite check is needed because TryParse also accepts "NaN"
        // and infinity, which would spread through later arithmetic.
        if (node is YamlScalarNode { Value: { } v } && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
            return f;
        throw Fail(node, field, "must be a number");
    }

    private int Int(YamlNode node, string field)
    {
        // "3.0" and "1e3" are refused, and so is a number outside the range of int, such as
        // 3000000000, with the same message.
        if (node is YamlScalarNode { Value: { } v } && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
            return i;
        throw Fail(node, field, "must be a whole number");
    }

    /// <summary>Most particles one system may hold; the real scenes use at most 200.</summary>
    public const int MaxParticles = 10_000;

    /// <summary>Most particles a second one system may emit; the real scenes emit at most 140.</summary>
    public const int MaxEmissionRate = 10_000;

    /// <summary>
    /// Most particles all the systems of one scene may hold at once (their maxParticles added up); the real scenes
    /// hold at most 1,110 (the fire yard).
    /// </summary>
    public const int MaxSceneParticles = 20_000;

    /// <summary>Most particles a second all the systems of one scene may emit (their rates added up); the real scenes emit at most 294 (the fire yard).</summary>
    public const int MaxSceneEmissionRate = 20_000;

    private float NotNegative(YamlNode node, string field)
    {
        float f = Float(node, field);
        return f >= 0 ? f : throw Fail(node, field, "must not be negative");
    }

    private int Count(YamlNode node, string field, int max)
    {
        int i = Int(node, field);
        // Both ends are allowed: with a max of 10,000, the values 0 and 10,000 pass and 10,001
        // does not.
        if (i < 0 || i > max)
            throw Fail(node, field, $"must be a whole number from 0 to {max}");
        return i;
    }

    private bool Bool(YamlNode node, string field)
    {
        // Only these two lower-case spellings pass; "True", "yes" and "1" are refused.
        if (node is YamlScalarNode { Value: "true" or "false" } s)
            return s.Value == "true";
        throw Fail(node, field, "must be true or false");
    }

    private Vector2 Vec2(YamlNode node, string field)
    {
        if (node is YamlSequenceNode { Children.Count: 2 } seq)
            return new Vector2(Float(seq[0], field), Float(seq[1], field));
        throw Fail(node, field, "must be two numbers [x, y]");
    }

    /// <summary>
    /// The caller picks the z that a list of two gets: 0 for an object's position, 1 for its scale,
    /// -10 for the camera's position.
    /// </summary>
    private Vector3 Vec3(YamlNode node, string field, float defaultZ)
    {
        if (node is YamlSequenceNode { Children.Count: 2 or 3 } seq)
            return new Vector3(Float(seq[0], field), Float(seq[1], field), seq.Children.Count == 3 ? Float(seq[2], field) : defaultZ);
        throw Fail(node, field, "must be two or three numbers [x, y, z]");
    }

    /// <summary>
    /// The colour has to be quoted in the file, since YAML takes an unquoted # after a space as the
    /// start of a comment.
    /// </summary>
    private Color ColorOf(YamlNode node, string field)
    {
        if (node is YamlScalarNode { Value: { } v } && Color.TryParseHex(v, out var c))
            return c;
        throw Fail(node, field, "must be a colour \"#rrggbb\" or \"#rrggbbaa\"");
    }

    /// <summary>
    /// The defaults here match Camera.Default2D, so an empty camera mapping gives the same values
    /// as no camera key; change them together. Field names carry the "camera." prefix because no
    /// object name goes with these errors.
    /// </summary>
    private Camera CameraOf(YamlNode node)
    {
        if (node is not YamlMappingNode map)
            throw Fail(node, "camera", "must be a mapping");
        CheckKeys(map, ["position", "halfHeight", "perspective", "target", "fov"], null);
        var position = map.Children.TryGetValue(Key("position"), out var p) ? Vec3(p, "camera.position", -10f) : new Vector3(0, 0, -10);
        float half = map.Children.TryGetValue(Key("halfHeight"), out var h) ? Float(h, "camera.halfHeight") : ScreenView.DefaultHalfHeight;
        bool perspective = map.Children.TryGetValue(Key("perspective"), out var pe) && Bool(pe, "camera.perspective");
        var target = map.Children.TryGetValue(Key("target"), out var t) ? Vec3(t, "camera.target", 0f) : Vector3.Zero;
        float fov = map.Children.TryGetValue(Key("fov"), out var f) ? Float(f, "camera.fov") : 50f;
        return new Camera(position, half, perspective, target, fov);
    }

    private ArtCollection CollectionOf(YamlNode node, string field)
    {
        string name = Text(node, field);
        var collection = _art.FindCollection(name) ?? throw Fail(node, field, $"no sprite collection \"{name}\" under art/");
        // Looking a collection up here is also what puts it into the scene's Collections; one
        // fetched straight from _art would be absent from that list. The collection's own name is
        // stored, not the text from the file.
        _collections.Add(collection.Name);
        return collection;
    }

    /// <summary>
    /// Searches only the given collection, so the same picture name may stand in several
    /// collections without confusion.
    /// </summary>
    private ArtPicture PictureOf(ArtCollection collection, YamlNode node, string field)
    {
        string name = Text(node, field);
        return collection.Find(name) ?? throw Fail(node, field, $"no picture \"{name}\" in sprite collection \"{collection.Name}\"");
    }

    /// <summary>
    /// Unlike CollectionOf, this keeps no record of what was looked up; the clip is only returned.
    /// </summary>
    private AudioClip ClipOf(YamlNode node, string field)
    {
        string name = Text(node, field);
        return _sounds.Find(name) ?? throw Fail(node, field, $"no sound \"{name}\" under sounds/");
    }
}
