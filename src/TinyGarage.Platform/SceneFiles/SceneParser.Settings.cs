/*
 * Turns a component entry that names a registered type into a plan, using reflection to match YAML
 * keys to public fields and properties. ComponentPlanOf finds the member for each key, and ValueOf
 * picks a reader by the member's type, calling itself through ListOf and RecordOf for nested
 * values. Text is read and checked during parsing; what comes back is a Deferred, run at build
 * time when the scene's objects exist. References are noted in _references on the way and looked
 * up only in that second step.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace TinyGarage.Platform.SceneFiles;

// Game components and their settings by field name: numbers, flags, texts, vectors, colours, sounds,
// references to other objects (or to a component of theirs), lists of those, and plain records of those.
internal sealed partial class SceneParser
{
    /// <summary>
    /// A value in its second stage. Plain values ignore the context and return what was already
    /// read; references need it to find objects, and lists and records pass it on to their items.
    /// </summary>
    private delegate object? Deferred(SceneBuildContext context);

    private ComponentPlan ComponentPlanOf(YamlNode node)
    {
        if (node is not YamlMappingNode map)
            throw Fail(node, "components", "each component is a mapping with a type");
        string typeName = Text(Required(map, "type", null), "components.type");
        if (!_registry.TryGet(typeName, out var type, out var create))
            throw Fail(map, "components.type", $"unknown component \"{typeName}\"");
        var plan = new ComponentPlan(type, create);
        foreach (var (keyNode, value) in map.Children)
        {
            string key = KeyText(keyNode, "components");
            // "type" names the component itself, so a member with that exact name cannot be set
            // from a scene file.
            if (key == "type")
                continue;
            string field = $"{typeName}.{key}";
            var member = SettableMember(type, key) ?? throw Fail(keyNode, field, $"{typeName} has no setting \"{key}\"");
            // Reading comes before the range check, so a value of the wrong type is reported as
            // such, and CheckRange need only look at signs.
            var deferred = ValueOf(MemberType(member), value, field);
            CheckRange(key, value, field);
            plan.Settings.Add((comp, ctx) => SetMember(member, comp, deferred(ctx)));
        }
        return plan;
    }

    /// <summary>
    /// Gives a key as text, or fails at the key when it is a list, a mapping or has no value.
    /// </summary>
    private string KeyText(YamlNode key, string field) =>
        key is YamlScalarNode { Value: { } text } ? text : throw Fail(key, field, "a key must be a text");

    // Settings named as lengths of time, speeds, rates and counts are plainly wrong below 0 (a cloud drifting for
    // -40 s vanishes); 0 stays allowed, where it means at once, standing still or none. Numbers are finite already.
    private static readonly string[] NotNegativeEndings = ["time", "duration", "delay", "seconds", "speed", "rate", "fps", "lifetime", "count"];

    // A negative fade speed has a meaning of its own: the sprinkler's loop then never fades.
    private static readonly HashSet<string> NegativeAllowed = new(StringComparer.Ordinal) { "SprinklerAudio.fadeSpeed" };

    /// <summary>
    /// Goes by the ending of the setting's name, ignoring case: "fadeTime" is checked and "timer"
    /// is not. A list is checked item by item, so spawnDelay: [1, -2] fails at the -2. Items that
    /// are not numbers are passed over, and the exception list is matched against the whole field
    /// name, component included.
    /// </summary>
    private void CheckRange(string name, YamlNode value, string field)
    {
        if (NegativeAllowed.Contains(field) || !NotNegativeEndings.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
            return;
        IEnumerable<YamlNode> numbers = value is YamlSequenceNode list ? list.Children : [value];
        foreach (var n in numbers)
        {
            if (n is YamlScalarNode { Value: { } text } && double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double d) && d < 0)
                throw Fail(n, field, "must not be negative (a length of time, a speed, a rate or a count)");
        }
    }

    /// <summary>
    /// Climbs from the component's own type to its bases and stops before Component, whose own
    /// members stay out of reach of scene files. Looking at one level at a time lets the nearest
    /// declaration win and avoids an ambiguous match when a member hides an inherited one. Readonly
    /// fields and properties without a public setter are skipped.
    /// </summary>
    private static MemberInfo? SettableMember(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (field is not null && !field.IsInitOnly)
                return field;
            var property = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (property is { CanWrite: true } && property.SetMethod is { IsPublic: true })
                return property;
        }
        return null;
    }

    private static Type MemberType(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new InvalidOperationException(),
    };

    private static void SetMember(MemberInfo member, object target, object? value)
    {
        switch (member)
        {
            case FieldInfo f:
                f.SetValue(target, value);
                break;
            case PropertyInfo p:
                p.SetValue(target, value);
                break;
        }
    }

    /// <summary>
    /// Picks the reader by type, and the order of the tests matters at the end: a component or a
    /// list type can also have an empty constructor, so both must be tried before RecordOf. A
    /// nullable type is read as the type it wraps. Plain values are boxed once and the same box
    /// serves each build.
    /// </summary>
    private Deferred ValueOf(Type type, YamlNode node, string field)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying == typeof(float))
        {
            object v = Float(node, field);
            return _ => v;
        }
        if (underlying == typeof(double))
        {
            object v = (double)Float(node, field);
            return _ => v;
        }
        if (underlying == typeof(int))
        {
            object v = Int(node, field);
            return _ => v;
        }
        if (underlying == typeof(bool))
        {
            object v = Bool(node, field);
            return _ => v;
        }
        if (underlying == typeof(string))
        {
            // A scalar without a value is taken as empty text, so a string setting may be left
            // blank.
            string v = node is YamlScalarNode { Value: null } ? "" : Text(node, field);
            return _ => v;
        }
        if (underlying == typeof(Vector2))
        {
            object v = Vec2(node, field);
            return _ => v;
        }
        if (underlying == typeof(Vector3))
        {
            object v = Vec3(node, field, 0f);
            return _ => v;
        }
        if (underlying == typeof(Color))
        {
            object v = ColorOf(node, field);
            return _ => v;
        }
        if (underlying == typeof(AudioClip))
        {
            var clip = ClipOf(node, field);
            return _ => clip;
        }
        if (underlying.IsEnum)
        {
            string text = Text(node, field);
            if (!Enum.TryParse(underlying, text, ignoreCase: true, out var e))
                throw Fail(node, field, $"must be one of {string.Join(", ", Enum.GetNames(underlying))}");
            return _ => e;
        }
        if (underlying == typeof(GameObject) || typeof(Component).IsAssignableFrom(underlying))
            return ReferenceOf(underlying, node, field);
        if (ListElementType(underlying) is { } element)
            return ListOf(underlying, element, node, field);
        // Only classes qualify: an empty constructor is needed to make one, and fields the file
        // omits keep what it sets.
        if (underlying.IsClass && underlying.GetConstructor(Type.EmptyTypes) is not null)
            return RecordOf(underlying, node, field);
        throw Fail(node, field, $"settings of type {underlying.Name} cannot be written in a scene file");
    }

    /// <summary>
    /// An empty value, "~" or "null" means no reference and is not noted, so an object named "null"
    /// cannot be referred to. Otherwise the object is found by name at build time.
    /// </summary>
    private Deferred ReferenceOf(Type kind, YamlNode node, string field)
    {
        if (node is YamlScalarNode { Value: null or "" or "~" or "null" })
            return _ => null;
        string name = Text(node, field);
        _references.Add((name, kind, Line(node), _object ?? "", field));
        if (kind == typeof(GameObject))
            return ctx => ctx.Object(name);
        return ctx =>
        {
            var obj = ctx.Object(name);
            // The first component that fits the wanted type is taken, derived types included, and
            // null is returned if there is none. The object's components must therefore be
            // attached before this runs.
            foreach (var c in obj.ComponentList)
            {
                if (kind.IsInstanceOfType(c))
                    return c;
            }
            return null;
        };
    }

    /// <summary>
    /// Recognises arrays and List itself; a member typed as a list interface gives null here and
    /// ends up refused by ValueOf.
    /// </summary>
    private static Type? ListElementType(Type type)
    {
        if (type.IsArray)
            return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    private Deferred ListOf(Type listType, Type element, YamlNode node, string field)
    {
        if (node is not YamlSequenceNode seq)
            throw Fail(node, field, "must be a list");
        // ToList forces the items to be read now; left lazy, a bad item would only fail during a
        // build. Items are reported by position, such as "points[0]".
        var items = seq.Children.Select((child, i) => ValueOf(element, child, $"{field}[{i}]")).ToList();
        return ctx =>
        {
            if (listType.IsArray)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++)
                    array.SetValue(items[i](ctx), i);
                return array;
            }
            // A new list or array is made on each run, so objects built from the same plan do not
            // share one.
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var item in items)
                list.Add(item(ctx));
            return list;
        };
    }

    /// <summary>
    /// Reads a nested mapping into a plain class, by the same member rules as a component, though
    /// here "type" is an ordinary key.
    /// </summary>
    private Deferred RecordOf(Type type, YamlNode node, string field)
    {
        if (node is not YamlMappingNode map)
            throw Fail(node, field, $"must be a mapping of the fields of {type.Name}");
        var setters = new List<(MemberInfo Member, Deferred Value)>();
        foreach (var (keyNode, value) in map.Children)
        {
            string key = KeyText(keyNode, field);
            var member = SettableMember(type, key) ?? throw Fail(keyNode, $"{field}.{key}", $"{type.Name} has no field \"{key}\"");
            setters.Add((member, ValueOf(MemberType(member), value, $"{field}.{key}")));
            CheckRange(key, value, $"{field}.{key}");
        }
        return ctx =>
        {
            // Made afresh for each build, so changing one object's record leaves the others alone.
            var record = Activator.CreateInstance(type)!;
            foreach (var (member, value) in setters)
                SetMember(member, record, value(ctx));
            return record;
        };
    }
}
