using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Hosting;

/// <summary>
/// The one way components reach the systems that keep them: when a component joins a live object the engine
/// hands it here, and it is attached to every system that keeps its type (asked once per type); when it leaves,
/// it is detached from them. While a system of the frame steps, components added meanwhile wait in a batch and
/// are attached once that system's step is over (<see cref="Flush"/>), in the order they were added, so that no
/// system's list changes while it is walked. Outside the frame's steps (a scene being built, a test between
/// frames) a component is attached at once.
/// </summary>
internal sealed class ComponentSystems(IComponentSystem[] systems)
{
    private readonly Dictionary<Type, IComponentSystem[]> _byType = new();
    private readonly List<Component> _batch = new();

    /// <summary>Set while a system of the frame steps: components added then wait for <see cref="Flush"/>.</summary>
    internal bool Batching { get; set; }

    /// <summary>How many added components wait to be attached.</summary>
    internal int Waiting => _batch.Count;

    internal void Add(Component component)
    {
        if (Batching)
            _batch.Add(component);
        else
            Attach(component);
    }

    /// <summary>Attaches the waiting components, in the order they were added (those gone meanwhile are left out).</summary>
    internal void Flush()
    {
        for (int i = 0; i < _batch.Count; i++)
        {
            var c = _batch[i];
            if (!c.IsDestroyed)
                Attach(c);
        }
        _batch.Clear();
    }

    internal void Remove(Component component)
    {
        if (!component.InSystems)
            return;
        component.InSystems = false;
        var kept = Of(component.GetType());
        for (int i = 0; i < kept.Length; i++)
            kept[i].Detach(component);
    }

    private void Attach(Component component)
    {
        component.InSystems = true;
        var kept = Of(component.GetType());
        for (int i = 0; i < kept.Length; i++)
            kept[i].Attach(component);
    }

    // The lookup on its own: a lambda capturing the type in this method would make its closure on every call.
    private IComponentSystem[] Of(Type type) => _byType.TryGetValue(type, out var kept) ? kept : Sort(type);

    private IComponentSystem[] Sort(Type type)
    {
        var kept = Array.FindAll(systems, s => s.Keeps(type));
        _byType.Add(type, kept);
        return kept;
    }
}
