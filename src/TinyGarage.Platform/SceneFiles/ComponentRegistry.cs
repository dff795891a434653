using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.SceneFiles;

/// <summary>
/// The component types a scene file may name, by name. The game lists its components explicitly; the
/// built-in sprite, animator, collider, button, audio and particle components have keys of their own in scene files.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, (Type Type, Func<Component> Create)> _types = new(StringComparer.Ordinal);

    public ComponentRegistry Add<T>(string? name = null)
        where T : Component, new()
    {
        _types.Add(name ?? typeof(T).Name, (typeof(T), static () => new T()));
        return this;
    }

    public bool TryGet(string name, out Type type, out Func<Component> create)
    {
        if (_types.TryGetValue(name, out var entry))
        {
            type = entry.Type;
            create = entry.Create;
            return true;
        }
        type = typeof(Component);
        create = static () => throw new InvalidOperationException();
        return false;
    }

    public IEnumerable<string> Names => _types.Keys;

    public Type? Find(string name) => _types.TryGetValue(name, out var e) ? e.Type : null;
}
