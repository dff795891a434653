using System.Numerics;
using System.Runtime.InteropServices;
using TinyGarage.Platform.Collections;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Physics;

/// <summary>
/// The 2D colliders of the world: pointer hit tests, and trigger contacts (a pair meets when one of the two is a
/// trigger; its components get OnTriggerEnter2D with the other collider on the frame they start to overlap).
/// </summary>
public sealed class TriggerSystem : IComponentSystem
{
    private readonly FaultReport _fault;
    private readonly List<Collider2D> _colliders = new();
    // Each touching pair (trigger first) with the last frame it was found overlapping.
    private readonly Dictionary<(Collider2D, Collider2D), long> _touching = new();
    private readonly List<(Collider2D, Collider2D)> _ended = new();
    private readonly List<Candidate> _candidates = new();
    private SweepBox[] _boxes = new SweepBox[16];
    // By a collider's place in _colliders: where its box stands in the sweep's order.
    private int[] _boxPlace = new int[16];
    private int _boxCount = -1;
    private long _frame;

    internal TriggerSystem(FaultReport fault) => _fault = fault;

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    bool IComponentSystem.Keeps(Type type) => typeof(Collider2D).IsAssignableFrom(type);

    void IComponentSystem.Attach(Component component)
    {
        _colliders.Add((Collider2D)component);
        _boxCount = -1;
    }

    void IComponentSystem.Detach(Component component)
    {
        var c = (Collider2D)component;
        _colliders.Remove(c);
        _boxCount = -1;
        _ended.Clear();
        foreach (var pair in _touching.Keys)
        {
            if (pair.Item1 == c || pair.Item2 == c)
                _ended.Add(pair);
        }
        foreach (var pair in _ended)
            _touching.Remove(pair);
        _ended.Clear();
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

    /// <summary>
    /// Finds the pairs that start to overlap and tells both sides, in the order of the colliders list (the
    /// trigger's place, then the other's). The colliders are swept along x once a frame to find the pairs that may
    /// meet; only those are tested as the callbacks go (so a callback that moves or hides a collider counts for
    /// the pairs after it), and only pairs that start or stop touching change the set of touching pairs.
    /// </summary>
    internal void Step(in Timing.FrameTime time)
    {
        _frame++;
        int n = _colliders.Count;
        // The boxes stay in last frame's order along x, so sorting them again is nearly free; a change to the
        // list of colliders starts the order afresh.
        if (_boxCount != n)
        {
            if (_boxes.Length < n)
            {
                _boxes = new SweepBox[Math.Max(n, _boxes.Length * 2)];
                _boxPlace = new int[_boxes.Length];
            }
            for (int i = 0; i < n; i++)
            {
                _boxes[i] = new SweepBox(0, 0, 0, 0, i, false, false);
                _boxPlace[i] = i;
            }
            _boxCount = n;
        }
        // The boxes are worked out in the order the colliders were made, which is the order their objects lie in
        // memory; the sweep's order mixes objects from all over the scene.
        bool anyTrigger = false;
        for (int i = 0; i < n; i++)
        {
            ref var box = ref _boxes[_boxPlace[i]];
            var c = _colliders[i];
            if (!Live(c))
            {
                box = box with { Live = false };
                continue;
            }
            var bounds = c.WorldBounds;
            box = new SweepBox(bounds.Min.X, bounds.Max.X, bounds.Min.Y, bounds.Max.Y, box.Index, c.IsTrigger, true);
            anyTrigger |= c.IsTrigger;
        }
        _candidates.Clear();
        if (anyTrigger)
        {
            var boxes = _boxes.AsSpan(0, n);
            NearlySorted.Sort(boxes, ByMinX);
            for (int k = 0; k < boxes.Length; k++)
                _boxPlace[boxes[k].Index] = k;
            for (int i = 0; i < boxes.Length; i++)
            {
                ref readonly var a = ref boxes[i];
                if (!a.Live)
                    continue;
                for (int j = i + 1; j < boxes.Length && boxes[j].MinX < a.MaxX; j++)
                {
                    ref readonly var b = ref boxes[j];
                    if (!b.Live || (!a.Trigger && !b.Trigger) || !(a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY))
                        continue;
                    // The pair as the list order has it: the trigger first; of two triggers, the earlier one.
                    bool aFirst = a.Trigger && (!b.Trigger || a.Index < b.Index);
                    _candidates.Add(aFirst ? new Candidate(a.Index, b.Index) : new Candidate(b.Index, a.Index));
                }
            }
            CollectionsMarshal.AsSpan(_candidates).Sort(ByListOrder);
        }
        for (int k = 0; k < _candidates.Count; k++)
        {
            var (i, j) = _candidates[k];
            if (i >= _colliders.Count || j >= _colliders.Count)
                continue;
            var a = _colliders[i];
            var b = _colliders[j];
            if (!Live(a) || !Live(b))
                continue;
            var key = (a, b);
            if (Overlaps(a.WorldBounds, b.WorldBounds))
            {
                if (_touching.TryAdd(key, _frame))
                    Enter(a, b);
                else
                    _touching[key] = _frame;
            }
        }
        // Pairs touching before and not found overlapping now have ended (or have a collider gone).
        if (_touching.Count > 0)
        {
            _ended.Clear();
            foreach (var (pair, frame) in _touching)
            {
                if (frame != _frame)
                    _ended.Add(pair);
            }
            foreach (var pair in _ended)
                _touching.Remove(pair);
            _ended.Clear();
        }
    }

    private readonly record struct SweepBox(float MinX, float MaxX, float MinY, float MaxY, int Index, bool Trigger, bool Live);

    private readonly record struct Candidate(int First, int Second);

    // Comparisons kept in fields: sorting with a comparer object would wrap it in a new delegate every frame.
    private static readonly Comparison<SweepBox> ByMinX = static (x, y) => x.MinX != y.MinX ? x.MinX.CompareTo(y.MinX) : x.Index.CompareTo(y.Index);

    private static readonly Comparison<Candidate> ByListOrder = static (x, y) => x.First != y.First ? x.First.CompareTo(y.First) : x.Second.CompareTo(y.Second);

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
                _fault(c, "OnTriggerEnter2D", e);
            }
        }
    }

    private static bool Live(Collider2D c) =>
        c.Enabled && !c.IsDestroyed && !c.PendingRemoval && !c.GameObject.PendingDestroy && c.GameObject.ActiveInHierarchy
        && c.Transform.LossyScale.X != 0 && c.Transform.LossyScale.Y != 0;

    private static bool Overlaps(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
