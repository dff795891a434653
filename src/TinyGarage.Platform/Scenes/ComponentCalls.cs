namespace TinyGarage.Platform.Scenes;

/// <summary>
/// The components' own calls of the frame: the first-frame calls (Start) of components created since the last
/// first-frame phase, then the every-frame calls (Update) of those that have one. It keeps every component.
/// </summary>
internal sealed class ComponentCalls(FaultReport fault) : IComponentSystem
{
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _updatable = new();
    private bool _detached;

    public bool Keeps(Type type) => true;

    public void Attach(Component component)
    {
        _pendingStart.Add(component);
        if (ComponentTraits.Of(component.GetType()).HasUpdate)
            _updatable.Add(component);
    }

    public void Detach(Component component) => _detached = true;

    internal void RunStarts()
    {
        int count = _pendingStart.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.PendingRemoval || c.GameObject.PendingDestroy)
                continue;
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy)
            {
                _pendingStart[kept++] = c;
                continue;
            }
            c.Started = true;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                fault(c, "Start", e);
            }
        }
        // Components created during this phase join it once it is over, and so wait for the next frame's; a scene
        // loaded at once from a first-frame call (a test may do that) adds its components here on the spot.
        int added = _pendingStart.Count - count;
        for (int i = 0; i < added; i++)
            _pendingStart[kept + i] = _pendingStart[count + i];
        _pendingStart.RemoveRange(kept + added, _pendingStart.Count - kept - added);
    }

    internal void RunUpdates()
    {
        if (_detached)
        {
            _detached = false;
            _updatable.RemoveAll(static c => c.IsDestroyed);
        }
        int count = _updatable.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updatable[i];
            if (!c.Started || !c.Enabled || c.IsDestroyed || c.PendingRemoval)
                continue;
            var obj = c.GameObject;
            if (obj.PendingDestroy || !obj.ActiveInHierarchy)
                continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                fault(c, "Update", e);
            }
        }
    }
}
