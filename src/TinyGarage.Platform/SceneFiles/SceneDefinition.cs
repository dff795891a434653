using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.SceneFiles;

/// <summary>A checked scene file, ready to be built any number of times.</summary>
public sealed class SceneDefinition
{
    internal SceneDefinition(int index, string name, string file, Color background, Camera camera, IReadOnlyList<ObjectDefinition> roots)
    {
        Index = index;
        Name = name;
        File = file;
        Background = background;
        Camera = camera;
        Roots = roots;
    }

    public int Index { get; }

    public string Name { get; }

    public string File { get; }

    public Color Background { get; }

    public Camera Camera { get; }

    public IReadOnlyList<ObjectDefinition> Roots { get; }

    /// <summary>The sprite collections the file draws from, by name.</summary>
    public IReadOnlyList<string> Collections { get; internal init; } = [];

    /// <summary>Every object of the file, parents before children.</summary>
    public IEnumerable<ObjectDefinition> AllObjects()
    {
        foreach (var root in Roots)
        {
            foreach (var o in root.SelfAndDescendants())
                yield return o;
        }
    }

    public ObjectDefinition? FindObject(string name) => AllObjects().FirstOrDefault(o => o.Name == name);
}

/// <summary>One object of a scene file.</summary>
public sealed class ObjectDefinition
{
    internal ObjectDefinition(string name, int line) => (Name, Line) = (name, line);

    public string Name { get; }

    public int Line { get; }

    public string Tag { get; internal set; } = "Untagged";

    public bool Active { get; internal set; } = true;

    public bool Survive { get; internal set; }

    public Vector3 Position { get; internal set; }

    public Vector3 Rotation { get; internal set; }

    public Vector3 Scale { get; internal set; } = Vector3.One;

    public List<ObjectDefinition> Children { get; } = new();

    internal List<ComponentPlan> Components { get; } = new();

    /// <summary>The component types the object will carry, built-in ones included.</summary>
    public IEnumerable<Type> ComponentTypes => Components.Select(c => c.Type);

    public bool Has<T>() => Components.Any(c => typeof(T).IsAssignableFrom(c.Type));

    public IEnumerable<ObjectDefinition> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Children)
        {
            foreach (var o in child.SelfAndDescendants())
                yield return o;
        }
    }
}

/// <summary>How to create one component of an object and fill in its settings.</summary>
internal sealed class ComponentPlan(Type type, Func<Component> create)
{
    public Type Type { get; } = type;

    public Func<Component> Create { get; } = create;

    public List<Action<Component, SceneBuildContext>> Settings { get; } = new();
}

/// <summary>The objects of a scene being built, by name, for settings that refer to them.</summary>
internal sealed class SceneBuildContext(Dictionary<string, GameObject> objects)
{
    public GameObject Object(string name) => objects[name];
}
