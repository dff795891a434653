/*
 * Looks a component type up by reflection on the first request and keeps the answer in a cache
 * shared by the whole process, so later calls to Of cost one dictionary lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace TinyGarage.Platform.Scenes;

/// <summary>What a component type overrides, found once per type, so the frame skips empty callbacks.</summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    private ComponentTraits(Type type)
    {
        HasUpdate = Overrides(type, "Update");
    }

    public bool HasUpdate { get; }

    public static ComponentTraits Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTraits(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // Update inherited unchanged still reports Component as its declaring type, so it counts
        // as not overridden.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
