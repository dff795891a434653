using System.Numerics;

namespace TinyGarage.Platform.Physics;

/// <summary>
/// The 2D colliders of the world: pointer hit tests, and trigger contacts (a pair meets when one of the two is a
/// trigger; its components get OnTriggerEnter2D with the other collider on the frame they start to overlap).
/// </summary>
public sealed class TriggerSystem
{
    private readonly Engine _engine;
    private readonly List<Collider2D> _colliders = new();
    private readonly HashSet<(Collider2D, Collider2D)> _touching = new();
    private readonly List<(Collider2D, Collider2D)> _ended = new();

    internal TriggerSystem(Engine engine) => _engine = engine;

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal void Register(Collider2D c) => _colliders.Add(c);

    internal void Unregister(Collider2D c)
    {
        _colliders.Remove(c);
        _touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    /// <summary>The topmost collider under a world point: highest sorting order, then nearest (lowest z), then latest.</summary>
    public Collider2D? HitTest(Vector2 world)
    {
        Collider2D? best = null;
        int bestOrder = int.MinValue;
        float bestZ = float.MaxValue;
        long bestSceneOrder = long.MinValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var obj = c.GameObject;
            if (!c.Enabled || c.IsDestroyed || c.PendingRemoval || obj.PendingDestroy || !obj.ActiveInHierarchy || !c.Contains(world))
                continue;
            var renderer = obj.GetComponent<Renderer>();
            int order = renderer?.SortingOrder ?? 0;
            float z = obj.Transform.Position.Z;
            bool better = order > bestOrder
                || (order == bestOrder && (z < bestZ || (z == bestZ && obj.Order > bestSceneOrder)));
            if (!better)
                continue;
            best = c;
            bestOrder = order;
            bestZ = z;
            bestSceneOrder = obj.Order;
        }
        return best;
    }

    internal void Step()
    {
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!a.IsTrigger || !Live(a))
                continue;
            var boundsA = a.WorldBounds;
            for (int j = 0; j < n; j++)
            {
                if (i == j)
                    continue;
                var b = _colliders[j];
                if (!Live(b) || (b.IsTrigger && j < i))
                    continue;
                bool overlap = Overlaps(boundsA, b.WorldBounds);
                var key = (a, b);
                if (overlap)
                {
                    if (_touching.Add(key))
                        Enter(a, b);
                }
                else
                {
                    _touching.Remove(key);
                }
            }
        }
        if (_touching.Count > 0)
        {
            _ended.Clear();
            foreach (var pair in _touching)
            {
                if (!Live(pair.Item1) || !Live(pair.Item2))
                    _ended.Add(pair);
            }
            foreach (var pair in _ended)
                _touching.Remove(pair);
        }
    }

    private void Enter(Collider2D trigger, Collider2D other)
    {
        // Both sides hear about it, as a trigger contact is reported to each object.
        Notify(trigger.GameObject, other);
        Notify(other.GameObject, trigger);
    }

    private void Notify(GameObject obj, Collider2D other)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed || c.PendingRemoval || !c.Started)
                continue;
            try
            {
                c.OnTriggerEnter2D(other);
            }
            catch (Exception e)
            {
                _engine.ReportFault(c, "OnTriggerEnter2D", e);
            }
        }
    }

    private static bool Live(Collider2D c) =>
        c.Enabled && !c.IsDestroyed && !c.PendingRemoval && !c.GameObject.PendingDestroy && c.GameObject.ActiveInHierarchy
        && c.Transform.LossyScale.X != 0 && c.Transform.LossyScale.Y != 0;

    private static bool Overlaps(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
