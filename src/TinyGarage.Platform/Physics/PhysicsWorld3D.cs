using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Physics;

/// <summary>
/// 3D colliders, rays and rigid bodies for perspective scenes.
/// <para>Rays: <see cref="PointerRay"/> runs from the main camera through the pointer; <see cref="RaycastAll(Ray3D, float)"/>
/// returns every hit along a ray, nearest first, skipping colliders on the "IgnoreRaycast" layer.</para>
/// <para>Particles of systems that collide with the world stop at colliders; each hit is a collision event of
/// that system for the current frame (<see cref="CollisionEventCount"/>, <see cref="GetCollisionEvents"/>).
/// After the particles have moved, the components on each emitting object get
/// <see cref="Component.OnParticleCollision"/> once per object hit in the frame, then rigid bodies are stepped.</para>
/// </summary>
public sealed class PhysicsWorld3D : IComponentSystem
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly Timing.FrameClock _clock;
    private readonly Rendering.ICameraView _view;
    private readonly Func<Vector2> _pointerScreen;
    private readonly FaultReport _fault;
    private readonly List<Collider3D> _colliders = new();
    private readonly List<Rigidbody3D> _bodies = new();
    // Keyed by the emitting particle system.
    private readonly Dictionary<Component, EventLog> _events = new();
    private readonly List<EventLog> _touched = new();
    private readonly List<Component> _gone = new();
    private readonly List<GameObject> _seen = new();
    private readonly List<Component> _receivers = new();
    private readonly Func<long> _transformChanges;

    internal PhysicsWorld3D(Timing.FrameClock clock, Rendering.ICameraView view, Func<Vector2> pointerScreen, Func<long> transformChanges, FaultReport fault)
    {
        _clock = clock;
        _transformChanges = transformChanges;
        _view = view;
        _pointerScreen = pointerScreen;
        _fault = fault;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The colliders rays and particles can meet (live or not), in creation order.</summary>
    public IReadOnlyList<Collider3D> Colliders => _colliders;

    bool IComponentSystem.Keeps(Type type) => typeof(Collider3D).IsAssignableFrom(type) || typeof(Rigidbody3D).IsAssignableFrom(type);

    void IComponentSystem.Attach(Component component)
    {
        if (component is Rigidbody3D body)
        {
            _bodies.Add(body);
            return;
        }
        _colliders.Add((Collider3D)component);
        _byNameStale = true;
        _sweepStale = true;
    }

    void IComponentSystem.Detach(Component component)
    {
        if (component is Rigidbody3D body)
        {
            _bodies.Remove(body);
            return;
        }
        _colliders.Remove((Collider3D)component);
        _byNameStale = true;
        _sweepStale = true;
    }

    // The colliders by their objects' names (as they were named when the list of colliders last changed).
    private readonly Dictionary<string, List<Collider3D>> _byName = new(StringComparer.Ordinal);
    private bool _byNameStale = true;

    // ----- rays -----

    /// <summary>The ray from the main camera through the pointer's screen position.</summary>
    public Ray3D PointerRay() => ScreenPointToRay(_pointerScreen());

    /// <summary>
    /// The ray from the main camera through a window pixel. Perspective: from the camera position through the
    /// pixel's point on the view (vertical field of view, 16:9 viewport). Orthographic: straight along +z.
    /// </summary>
    public Ray3D ScreenPointToRay(Vector2 screen)
    {
        var camera = _view.MainCamera;
        var view = _view.View;
        if (!camera.Perspective)
        {
            var flat = (view with { CameraCenter = new Vector2(camera.Position.X, camera.Position.Y), HalfHeight = camera.HalfHeight }).ScreenToWorld(screen);
            return new Ray3D(new Vector3(flat, camera.Position.Z), Vector3.UnitZ);
        }
        var (x, y, w, h) = view.Viewport;
        float nx = w > 0 ? (screen.X - x - w / 2f) / (w / 2f) : 0f;
        float ny = h > 0 ? -(screen.Y - y - h / 2f) / (h / 2f) : 0f;
        var (forward, right, up) = CameraBasis(camera);
        float tanHalf = TanHalfFov(camera);
        return new Ray3D(camera.Position, forward + right * (nx * tanHalf * Rendering.ScreenView.Aspect) + up * (ny * tanHalf));
    }

    /// <summary>The window pixel a world point is seen at through the main camera; null when it is behind a perspective camera.</summary>
    public Vector2? WorldToScreenPoint(Vector3 world)
    {
        var camera = _view.MainCamera;
        var view = _view.View;
        if (!camera.Perspective)
            return (view with { CameraCenter = new Vector2(camera.Position.X, camera.Position.Y), HalfHeight = camera.HalfHeight }).WorldToScreen(new Vector2(world.X, world.Y));
        var (forward, right, up) = CameraBasis(camera);
        var relative = world - camera.Position;
        float depth = Vector3.Dot(relative, forward);
        if (depth <= 1e-6f)
            return null;
        float tanHalf = TanHalfFov(camera);
        float nx = Vector3.Dot(relative, right) / (depth * tanHalf * Rendering.ScreenView.Aspect);
        float ny = Vector3.Dot(relative, up) / (depth * tanHalf);
        var (x, y, w, h) = view.Viewport;
        return new Vector2(x + w / 2f + nx * w / 2f, y + h / 2f - ny * h / 2f);
    }

    /// <summary>Forward, right and up of a camera looking from its position to its target with world up (x right, y up, z forward).</summary>
    public static (Vector3 Forward, Vector3 Right, Vector3 Up) CameraBasis(Camera camera)
    {
        var forward = camera.Target - camera.Position;
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
        return (forward, right, Vector3.Cross(forward, right));
    }

    private static float TanHalfFov(Camera camera) => MathF.Tan(Math.Clamp(camera.FieldOfViewDegrees, 1f, 170f) * DegToRad / 2f);

    /// <summary>Every hit along a ray within maxDistance, nearest first; colliders on the "IgnoreRaycast" layer are skipped.</summary>
    public RaycastHit3D[] RaycastAll(Ray3D ray, float maxDistance = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit3D>();
        RaycastAll(ray, hits, maxDistance);
        return hits.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Ray3D, float)"/>, into a list the caller keeps (cleared first); returns the count.</summary>
    public int RaycastAll(Ray3D ray, List<RaycastHit3D> into, float maxDistance = float.PositiveInfinity)
    {
        into.Clear();
        var candidates = Candidates(ray, maxDistance);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.IsLive && !c.IgnoresRaycasts && c.Raycast(ray, maxDistance, out var hit))
                into.Add(hit);
        }
        SortByDistance(into);
        return into.Count;
    }

    /// <summary>
    /// As <see cref="RaycastAll(Ray3D, List{RaycastHit3D}, float)"/>, for the colliders of objects with one name
    /// only (the ground under the pointer, say): a ray every frame that looks at those alone, not at every
    /// collider of the world.
    /// </summary>
    public int RaycastAll(Ray3D ray, List<RaycastHit3D> into, string objectName, float maxDistance = float.PositiveInfinity)
    {
        into.Clear();
        if (_byNameStale)
        {
            foreach (var list in _byName.Values)
                list.Clear();
            foreach (var c in _colliders)
            {
                if (!_byName.TryGetValue(c.GameObject.Name, out var list))
                    _byName.Add(c.GameObject.Name, list = new List<Collider3D>());
                list.Add(c);
            }
            _byNameStale = false;
        }
        if (!_byName.TryGetValue(objectName, out var named))
            return 0;
        for (int i = 0; i < named.Count; i++)
        {
            var c = named[i];
            c.KeepBounds();
            if (c.KeptBoundsMiss(ray, maxDistance))
                continue;
            if (c.IsLive && !c.IgnoresRaycasts && string.Equals(c.GameObject.Name, objectName, StringComparison.Ordinal) && c.Raycast(ray, maxDistance, out var hit))
                into.Add(hit);
        }
        SortByDistance(into);
        return into.Count;
    }

    // ----- the quick look: which colliders a ray may meet -----

    // The colliders with a bounding sphere, by the least x of their spheres, and those without one (an endless
    // plane meets rays anywhere). Worked out again only when a collider was added or removed or a transform or a
    // shape has changed since (the engine counts those changes), so a frame of particles shares one.
    private Collider3D[] _sweep = [];
    private float[] _sweepLeft = [];
    private int _sweepCount;
    private float _sweepWidest;
    private readonly List<Collider3D> _unbounded = new();
    private readonly List<Collider3D> _candidates = new();
    private bool _sweepStale = true;
    private long _sweepChanges = -1;

    private void KeepSweep()
    {
        long changes = _transformChanges();
        if (!_sweepStale && changes == _sweepChanges)
            return;
        if (_sweep.Length < _colliders.Count)
        {
            _sweep = new Collider3D[_colliders.Count * 2];
            _sweepLeft = new float[_colliders.Count * 2];
        }
        _unbounded.Clear();
        _sweepCount = 0;
        _sweepWidest = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.WorldIndex = i;
            c.KeepBounds();
            if (!c.Bounded)
            {
                _unbounded.Add(c);
                continue;
            }
            _sweep[_sweepCount] = c;
            _sweepLeft[_sweepCount] = c.BoundsCenter.X - c.BoundsRadius;
            _sweepCount++;
            _sweepWidest = MathF.Max(_sweepWidest, 2 * c.BoundsRadius);
        }
        Array.Sort(_sweepLeft, _sweep, 0, _sweepCount);
        Array.Clear(_sweep, _sweepCount, _sweep.Length - _sweepCount);
        _sweepStale = false;
        _sweepChanges = changes;
    }

    /// <summary>
    /// The colliders whose bounding spheres the ray may meet within maxDistance, in creation order (the others
    /// could not be hit: their spheres lie wholly beside the x the ray covers, or the ray passes wide of them).
    /// The list is the world's own, filled again by the next call.
    /// </summary>
    private List<Collider3D> Candidates(in Ray3D ray, float maxDistance)
    {
        KeepSweep();
        _candidates.Clear();
        _candidates.AddRange(_unbounded);
        float x0 = ray.Origin.X, dx = ray.Direction.X;
        float x1 = dx == 0 || !(maxDistance >= 0) ? x0 : float.IsPositiveInfinity(maxDistance) ? (dx > 0 ? float.PositiveInfinity : float.NegativeInfinity) : x0 + dx * maxDistance;
        float low = MathF.Min(x0, x1), high = MathF.Max(x0, x1);
        // Room for rounding in the points the exact test works out along the ray.
        float room = 1e-3f + 1e-4f * MathF.Max(MathF.Abs(x0), float.IsFinite(x1) ? MathF.Abs(x1) : 0f);
        bool sure = float.IsFinite(x0) && !float.IsNaN(x1) && maxDistance >= 0;
        if (!sure)
        {
            // A ray that cannot be placed in x: every collider, as a plain walk would.
            for (int i = 0; i < _sweepCount; i++)
                _candidates.Add(_sweep[i]);
        }
        else
        {
            low -= room;
            high += room;
            // A sphere reaching x = low starts at low - its width at the least.
            int i = FirstLeftAtLeast(low - _sweepWidest);
            for (; i < _sweepCount && _sweepLeft[i] <= high; i++)
            {
                var c = _sweep[i];
                if (c.BoundsCenter.X + c.BoundsRadius >= low && !c.KeptBoundsMiss(ray, maxDistance))
                    _candidates.Add(c);
            }
        }
        SortByCreation(_candidates);
        return _candidates;
    }

    private int FirstLeftAtLeast(float x)
    {
        int lo = 0, hi = _sweepCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_sweepLeft[mid] < x)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private static void SortByCreation(List<Collider3D> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].WorldIndex > c.WorldIndex)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    // Insertion sort keeps equal distances in creation order.
    private static void SortByDistance(List<RaycastHit3D> into)
    {
        for (int i = 1; i < into.Count; i++)
        {
            var h = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Distance > h.Distance)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = h;
        }
    }

    // ----- particle collisions -----

    /// <summary>Whether a particle moving from one point to another hits a 3D collider this step; a hit is recorded as an event of the system.</summary>
    internal bool ParticleHit(Component system, Vector3 from, Vector3 to, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        var step = to - from;
        float length = step.Length();
        if (length < 1e-9f || _colliders.Count == 0)
            return false;
        var ray = new Ray3D(from, step);
        bool found = false;
        RaycastHit3D nearest = default;
        var candidates = Candidates(ray, length);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!c.IsLive || !c.Raycast(ray, found ? nearest.Distance : length, out var hit))
                continue;
            nearest = hit;
            found = true;
        }
        if (!found)
            return false;
        point = nearest.Point;
        normal = nearest.Normal;
        Record(system, new ParticleCollisionEvent(nearest.Point, nearest.Normal, nearest.Collider));
        return true;
    }

    /// <summary>Makes a particle system's event log ahead of its first hit, with room for that many events a frame.</summary>
    internal void ExpectParticleEvents(Component system, int eventsPerFrame)
    {
        if (!_events.ContainsKey(system))
            _events.Add(system, new EventLog(system, eventsPerFrame));
    }

    private void Record(Component system, ParticleCollisionEvent e)
    {
        long frame = _clock.FrameCount;
        if (!_events.TryGetValue(system, out var log))
        {
            log = new EventLog(system, 0);
            _events.Add(system, log);
        }
        if (log.Frame != frame)
        {
            log.Frame = frame;
            log.Events.Clear();
            _touched.Add(log);
        }
        log.Events.Add(e);
    }

    /// <summary>How many collision events the system's particles made in the current frame (all objects).</summary>
    public int CollisionEventCount(Component system) =>
        _events.TryGetValue(system, out var log) && log.Frame == _clock.FrameCount ? log.Events.Count : 0;

    /// <summary>
    /// Writes the current frame's events of the system whose hit object is <paramref name="other"/> into the buffer,
    /// in the order they happened, as many as fit; the rest of the buffer is left as it was. Returns how many it wrote.
    /// </summary>
    public int GetCollisionEvents(Component system, GameObject other, ParticleCollisionEvent[] into)
    {
        if (!_events.TryGetValue(system, out var log) || log.Frame != _clock.FrameCount)
            return 0;
        int n = 0;
        foreach (var e in log.Events)
        {
            if (n == into.Length)
                break;
            if (ReferenceEquals(e.ColliderObject, other))
                into[n++] = e;
        }
        return n;
    }

    // ----- the frame -----

    internal void Step(in Timing.FrameTime time)
    {
        float deltaSeconds = time.Delta;
        DeliverCollisions();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsDestroyed && !b.PendingRemoval && b.Enabled && b.GameObject.ActiveInHierarchy && !b.GameObject.PendingDestroy)
                b.Step(deltaSeconds, Gravity);
        }
    }

    private void DeliverCollisions()
    {
        if (_touched.Count == 0)
        {
            PurgeEventLogs();
            return;
        }
        for (int i = 0; i < _touched.Count; i++)
        {
            var system = _touched[i].System;
            if (system.IsDestroyed || system.PendingRemoval || system.GameObject.PendingDestroy)
                continue;
            _seen.Clear();
            foreach (var e in _touched[i].Events)
            {
                var other = e.ColliderObject;
                if (other is not null && !_seen.Contains(other))
                    _seen.Add(other);
            }
            foreach (var other in _seen)
                NotifyEmitter(system.GameObject, other);
        }
        _touched.Clear();
        _seen.Clear();
        PurgeEventLogs();
    }

    private void NotifyEmitter(GameObject emitter, GameObject other)
    {
        _receivers.Clear();
        _receivers.AddRange(emitter.Components);
        foreach (var c in _receivers)
        {
            if (!c.Started || !c.Enabled || c.IsDestroyed || c.PendingRemoval || emitter.PendingDestroy || !emitter.ActiveInHierarchy)
                continue;
            try
            {
                c.OnParticleCollision(other);
            }
            catch (Exception e)
            {
                _fault(c, "OnParticleCollision", e);
            }
        }
        _receivers.Clear();
    }

    private void PurgeEventLogs()
    {
        if (_events.Count == 0)
            return;
        // The list is kept, so a scene's end makes nothing here.
        var gone = _gone;
        foreach (var system in _events.Keys)
        {
            if (system.IsDestroyed)
                gone.Add(system);
        }
        foreach (var system in gone)
            _events.Remove(system);
        gone.Clear();
    }

    private sealed class EventLog(Component system, int capacity)
    {
        public Component System { get; } = system;

        public long Frame { get; set; } = -1;

        public List<ParticleCollisionEvent> Events { get; } = new(capacity);
    }
}
