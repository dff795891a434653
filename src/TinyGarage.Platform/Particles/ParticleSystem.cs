using System.Numerics;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Particles;

/// <summary>
/// A particle emitter simulated in world space: emission rate and bursts, lifetime, start colour, size and
/// speed, an emitter shape, gravity, colour and size over lifetime. Playing and stopping also play and stop the
/// systems on child objects; stopped, a system emits no more while its live particles finish.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // Each particle's values together, so a step and a drawing read one run of memory.
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        /// <summary>
        /// Age and Life are in seconds; a particle is removed in the step where Age reaches Life.
        /// </summary>
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
        public Color Color;
    }

    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;
    // Room for a family of systems from the start, so the first play makes nothing.
    private readonly List<ParticleSystem> _family = new(8);

    public ArtPicture? Picture { get; set; }

    public bool PlayOnStart { get; set; }

    public bool Looping { get; set; } = true;

    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while emitting (the emission rate over time, as a constant).</summary>
    public float EmissionRate { get; set; } = 10f;

    public IReadOnlyList<(float Time, int Count)> Bursts { get; set; } = [];

    public int MaxParticles
    {
        get => _particles.Length;
        set => Resize(Math.Max(1, value));
    }

    /// <summary>
    /// X and Y are the lower and upper ends of a range from which each new particle draws its own
    /// value; Speed, Size and RotationSpeed work the same way.
    /// </summary>
    public Vector2 Lifetime { get; set; } = new(1, 1);

    public Vector2 Speed { get; set; } = new(1, 1);

    public Vector2 Size { get; set; } = new(0.1f, 0.1f);

    public Vector2 RotationSpeed { get; set; }

    /// <summary>Colour given to newly emitted particles.</summary>
    public Color StartColor { get; set; } = Color.White;

    public (Color From, Color To) ColorOverLifetime { get; set; } = (Color.White, Color.White);

    public (float From, float To) SizeOverLifetime { get; set; } = (1, 1);

    public Vector3 Gravity { get; set; }

    public ParticleShape Shape { get; set; } = new();

    /// <summary>Drawn by the 3D pass of a perspective scene instead of the 2D sprite pass.</summary>
    public bool Is3D { get; set; }

    /// <summary>Particles hit 3D colliders and report collision events.</summary>
    public bool CollidesWithWorld { get; set; }

    /// <summary>Emitting (played and not stopped).</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting => IsPlaying;

    public int ParticleCount => _count;

    public ParticleSystem()
    {
        Resize(100);
    }

    /// <summary>
    /// Covers just the emitter's own position, with no extent for particles that have flown away
    /// from it.
    /// </summary>
    public override Bounds Bounds
    {
        get
        {
            var p = Transform.Position;
            return new Bounds(p, p);
        }
    }

    /// <summary>Starts emitting from the beginning of a cycle, with the systems on child objects.</summary>
    public void Play(bool withChildren = true)
    {
        ForFamily(withChildren, static s => s.PlaySelf());
    }

    /// <summary>Stops emitting (with child systems); live particles live out their life.</summary>
    public void Stop(bool withChildren = true)
    {
        ForFamily(withChildren, static s => s.IsPlaying = false);
    }

    /// <summary>
    /// Emission state is untouched, so a playing system goes on filling from the first slot.
    /// </summary>
    public void Clear() => _count = 0;

    private void ForFamily(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        _family.Clear();
        GameObject.GetComponentsInChildren(_family);
        foreach (var s in _family)
            action(s);
        // Emptied again so that the list doesn't keep child systems alive after they are
        // destroyed.
        _family.Clear();
    }

    private void PlaySelf()
    {
        IsPlaying = true;
        _cycleTime = 0;
        _emitCarry = 0;
        _nextBurst = 0;
    }

    // A system whose particles hit the world has its room for their events made with the scene, so its first
    // splash makes nothing.
    protected internal override void Awake()
    {
        if (CollidesWithWorld)
            Scene.System<Physics.PhysicsWorld3D>().ExpectParticleEvents(this, MaxParticles);
    }

    /// <summary>
    /// Starts this system alone; children start by their own PlayOnStart.
    /// </summary>
    protected internal override void Start()
    {
        if (PlayOnStart)
            PlaySelf();
    }

    private void Resize(int capacity)
    {
        // Shrinking keeps the particles in the lowest slots and drops the others.
        Array.Resize(ref _particles, capacity);
        _count = Math.Min(_count, capacity);
    }

    internal void Simulate(float dt, Physics.PhysicsWorld3D? world)
    {
        if (dt <= 0)
            return;
        // An inactive object stops emitting and its cycle stands still, but particles already born
        // keep moving and ageing.
        bool active = GameObject.ActiveInHierarchy;
        if (IsPlaying && active)
            Emit(dt);
        var gravityStep = Gravity * dt;
        bool collides = CollidesWithWorld && world is not null;
        var particles = _particles;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last live particle fills the gap, which keeps the array packed without
                // shifting it. Stepping i back makes the moved particle get its own step; without
                // that it would miss this frame. Order among particles is therefore not kept.
                p = particles[--count];
                i--;
                continue;
            }
            p.Velocity += gravityStep;
            var from = p.Position;
            var to = from + p.Velocity * dt;
            if (collides && world!.ParticleHit(this, from, to, out var hitPoint, out var normal))
            {
                // Placed slightly off the surface along the normal, so the next step's path does
                // not begin on the collider.
                to = hitPoint + normal * 0.01f;
                p.Velocity = Vector3.Reflect(p.Velocity, normal) * 0.2f;
                // At most 0.15 seconds remain after a hit. Shortening Life also jumps the
                // over-lifetime blend ahead: at age 0.3 of 1, Life becomes 0.45 and the blend goes
                // from 0.3 to about 0.67.
                p.Life = Math.Min(p.Life, p.Age + 0.15f);
            }
            p.Position = to;
            p.Rotation += p.Spin * dt;
        }
        _count = count;
    }

    private void Emit(float dt)
    {
        float before = _cycleTime;
        _cycleTime += dt;
        int n = 0;
        var bursts = Bursts;
        // Entries are taken in list order, so Bursts must be sorted by time: one that is not yet
        // due holds back those behind it.
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= _cycleTime + 1e-6f && bursts[_nextBurst].Time >= before - 1e-6f)
            n += bursts[_nextBurst++].Count;
        // At 10 per second and steps of 0.016, each step adds 0.16; the seventh reaches 1.12,
        // emits one particle and keeps 0.12.
        _emitCarry += EmissionRate * dt;
        if (_emitCarry >= 1f)
        {
            // A rate set absurdly high at run time emits at most a full system's worth in a frame.
            int k = (int)MathF.Min(_emitCarry, MaxParticles + 1f);
            n += k;
            _emitCarry -= k;
        }
        if (_emitCarry < 0)
            _emitCarry = 0;
        for (int i = 0; i < n; i++)
            Spawn();
        if (_cycleTime >= Duration)
        {
            if (Looping)
            {
                // The overshoot is carried into the next cycle, so cycles don't drift with frame
                // length: 1.016 of a duration of 1 restarts at 0.016.
                _cycleTime -= Duration;
                _nextBurst = 0;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length)
            return;
        var random = Scene.Random;
        var shape = Shape;
        var rotation = Transform.Rotation;
        Vector3 offset = Vector3.Zero;
        switch (shape.Kind)
        {
            case ParticleShapeKind.Circle:
            case ParticleShapeKind.Cone:
                float a = random.Range(0f, MathF.Tau);
                float r = shape.Radius * MathF.Sqrt(random.Value);
                offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                break;
            case ParticleShapeKind.Box:
                offset = new Vector3(random.Range(-0.5f, 0.5f) * shape.BoxSize.X, random.Range(-0.5f, 0.5f) * shape.BoxSize.Y, 0);
                break;
        }
        Vector3 direction;
        if (shape.Direction3D is { } d3)
        {
            var spread = shape.AngleDegrees * MathF.PI / 180f;
            var jitter = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * MathF.Sin(spread);
            direction = Vector3.Normalize(Vector3.Normalize(d3) + jitter);
            offset = new Vector3(offset.X, 0, offset.Y);
        }
        else if (shape.Kind == ParticleShapeKind.Circle && shape.AngleDegrees >= 180f)
        {
            direction = offset.LengthSquared() > 1e-8f ? Vector3.Normalize(offset) : RandomDirection2D(random, 0, 180);
        }
        else
        {
            direction = RandomDirection2D(random, shape.DirectionDegrees, shape.AngleDegrees);
        }
        ref var p = ref _particles[_count++];
        p.Position = Transform.Position + Vector3.Transform(offset, rotation);
        p.Velocity = Vector3.Transform(direction, rotation) * random.Range(Speed.X, Speed.Y);
        p.Age = 0;
        p.Life = MathF.Max(0.01f, random.Range(Lifetime.X, Lifetime.Y));
        p.Size = random.Range(Size.X, Size.Y);
        p.Rotation = random.Range(0f, 360f);
        p.Spin = random.Range(RotationSpeed.X, RotationSpeed.Y);
        p.Color = StartColor;
    }

    private static Vector3 RandomDirection2D(GameRandom random, float directionDegrees, float spreadDegrees)
    {
        float angle = (directionDegrees + random.Range(-spreadDegrees, spreadDegrees)) * MathF.PI / 180f;
        return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
    }

    /// <summary>Hands every live particle to a drawer (2D sprites or 3D billboards).</summary>
    internal void ForEachParticle<TDrawer>(ref TDrawer drawer)
        where TDrawer : struct, IParticleVisitor
    {
        var (c0, c1) = ColorOverLifetime;
        var (s0, s1) = SizeOverLifetime;
        var picture = Picture;
        var particles = _particles;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.Life > 0 ? p.Age / p.Life : 1f;
            var over = new Color(c0.R + (c1.R - c0.R) * t, c0.G + (c1.G - c0.G) * t, c0.B + (c1.B - c0.B) * t, c0.A + (c1.A - c0.A) * t);
            var start = p.Color;
            // The lifetime colour multiplies the birth colour, so white leaves it unchanged.
            var tint = new Color(start.R * over.R, start.G * over.G, start.B * over.B, start.A * over.A);
            // Size is scaled likewise: 0.2 at half its life, going from 1 to 0, draws at 0.1.
            float size = p.Size * (s0 + (s1 - s0) * t);
            drawer.Visit(picture, p.Position, size, p.Rotation, tint);
        }
    }
}

/// <summary>Receives particles without allocating (a struct visitor).</summary>
internal interface IParticleVisitor
{
    void Visit(ArtPicture? picture, Vector3 position, float size, float rotationDegrees, Color tint);
}
