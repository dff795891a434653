using TinyGarage.Platform.Hosting;

namespace TinyGarage.Platform.Scenes;

/// <summary>
/// A scene object: a name, a tag, an active flag, a place in the hierarchy, a transform and components.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<GameObject> _children = new();
    internal readonly List<Component> ComponentList = new();
    private GameObject? _parent;

    internal GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = engine.NewTransform(this);
    }

    public Engine Engine { get; }

    /// <summary>The engine as the subsystems below it see it (see <see cref="IScene"/>).</summary>
    public IScene Scene => Engine;

    /// <summary>Something that shapes the object changed (a collider's size): what keeps a world matrix must look again.</summary>
    internal void NoteShapeChange() => Engine.NextTransformChange();

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active and every parent active.</summary>
    public bool ActiveInHierarchy => ActiveSelf && (_parent is null || _parent.ActiveInHierarchy);

    public Transform Transform { get; }

    public GameObject? Parent => _parent;

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The build index of the scene the object was loaded with (or created in).</summary>
    public int SceneIndex { get; internal set; }

    /// <summary>Creation order, for stable draw and hit ordering.</summary>
    internal long Order { get; set; }

    internal bool SurvivesLoads { get; set; }

    /// <summary>Made as a copy of the scene's objects (see Engine.AddSceneCopy), for measuring.</summary>
    internal bool IsCopy { get; set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>
    /// The object's tweens in start order, running or removed and not yet handed back: indices of the engine's tween
    /// runner's records, -1 for none (the runner keeps the list).
    /// </summary>
    internal int FirstTween { get; set; } = -1;

    internal int LastTween { get; set; } = -1;

    /// <summary>The root of the hierarchy the object is in.</summary>
    public GameObject Root => _parent is null ? this : _parent.Root;

    public void SetActive(bool active) => ActiveSelf = active;

    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent)
            return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
                throw new InvalidOperationException($"\"{Name}\" cannot be its own ancestor");
        }
        var world = Transform.Position;
        var worldRotation = Transform.Rotation;
        _parent?._children.Remove(this);
        _parent = parent;
        Transform.Parent = parent?.Transform;
        parent?._children.Add(this);
        if (keepWorldPosition)
        {
            Transform.Position = world;
            Transform.Rotation = worldRotation;
        }
    }

    /// <summary>The first live component of type T, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].IsDestroyed && !list[i].PendingRemoval)
                return match;
        }
        return null;
    }

    /// <summary>The first live component of type T; a missing one is a scene-content fault naming object and scene.</summary>
    public T Require<T>()
        where T : class =>
        GetComponent<T>() ?? throw new MissingSceneContentException(
            $"Object \"{Name}\" in scene {Engine.SceneName(SceneIndex)} has no {typeof(T).Name}");

    /// <summary>Adds every live component of type T on this object and its children (hierarchy order, own first).</summary>
    public void GetComponentsInChildren<T>(List<T> into)
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T match && !c.IsDestroyed && !c.PendingRemoval)
                into.Add(match);
        }
        foreach (var child in _children)
            child.GetComponentsInChildren(into);
    }

    /// <summary>Adds a component now: it is created (with no settings) and gets its first-frame call on the next first-frame phase.</summary>
    public T AddComponent<T>()
        where T : Component, new() => Engine.AddComponent(this, new T(), settings: null);

    /// <summary>Removes a component at the end of the frame; from now on it gets no more calls.</summary>
    public void RemoveComponent(Component component) => Engine.RemoveComponent(component);

    public override string ToString() => Name;
}
