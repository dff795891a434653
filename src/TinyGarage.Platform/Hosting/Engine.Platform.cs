using System.Numerics;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform;

// The built-in components (sprites, animators, colliders, particles, audio) and how the frame steps and draws them.
public sealed partial class Engine
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<SpriteAnimator> _animators = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private DrawEntry[] _drawOrder = new DrawEntry[64];
    private bool _compactPlatform;

    /// <summary>How many renderers the last Render drew (sprites and particle systems).</summary>
    public int DrawnLastFrame { get; private set; }

    private void RegisterPlatformComponent(Component c)
    {
        switch (c)
        {
            case ParticleSystem p:
                _particleSystems.Add(p);
                _renderers.Add(p);
                break;
            case Renderer r:
                _renderers.Add(r);
                break;
            case SpriteAnimator a:
                _animators.Add(a);
                break;
            case Collider2D col:
                Physics2D.Register(col);
                break;
            case AudioSource s:
                Audio.Register(s);
                break;
        }
    }

    private void UnregisterPlatformComponent(Component c)
    {
        switch (c)
        {
            case Renderer or SpriteAnimator:
                _compactPlatform = true;
                break;
            case Collider2D col:
                Physics2D.Unregister(col);
                break;
            case AudioSource s:
                Audio.Unregister(s);
                break;
        }
    }

    private void CompactPlatformLists()
    {
        if (!_compactPlatform)
            return;
        _compactPlatform = false;
        _renderers.RemoveAll(static r => r.IsDestroyed);
        _animators.RemoveAll(static a => a.IsDestroyed);
        _particleSystems.RemoveAll(static p => p.IsDestroyed);
    }

    private void StepPlatform(float dt)
    {
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsDestroyed && !a.PendingRemoval)
                a.Advance(dt);
        }
        for (int i = 0; i < _particleSystems.Count; i++)
        {
            var p = _particleSystems[i];
            if (!p.IsDestroyed && !p.PendingRemoval)
                p.Simulate(dt, Physics3D);
        }
        Physics2D.Step();
        Physics3D.Step(dt);
        Audio.Step();
    }

    private void DrawScene(IRenderer renderer)
    {
        if (MainCamera.Perspective)
            Physics3D.DrawWorld(renderer);
        int n = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsDestroyed || r.PendingRemoval || r.GameObject.PendingDestroy || !r.Enabled || !r.GameObject.ActiveInHierarchy)
                continue;
            if (r is ParticleSystem { Is3D: true })
                continue;
            if (n == _drawOrder.Length)
                Array.Resize(ref _drawOrder, n * 2);
            // The sort keys are read once a frame: a world depth walks the parents' matrices.
            _drawOrder[n++] = new DrawEntry(r, r.SortingOrder, r.Transform.Position.Z, r.GameObject.Order);
        }
        // With a comparison kept in a field: sorting with an IComparer wraps it in a new delegate every call.
        _drawOrder.AsSpan(0, n).Sort(DrawOrder);
        var visitor = new ParticleDrawer(renderer);
        for (int i = 0; i < n; i++)
        {
            switch (_drawOrder[i].Renderer)
            {
                case SpriteRenderer s when s.Picture is not null:
                    var m = s.DrawMatrix;
                    if (m.M11 == 0 && m.M12 == 0 || m.M21 == 0 && m.M22 == 0)
                        break;
                    renderer.DrawSprite(new SpriteDraw(s.Picture, new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42), s.Color, s.FlipX));
                    break;
                case ParticleSystem p:
                    p.ForEachParticle(ref visitor);
                    break;
            }
        }
        Array.Clear(_drawOrder, 0, n);
        DrawnLastFrame = n;
    }

    private struct ParticleDrawer(IRenderer renderer) : IParticleVisitor
    {
        public readonly void Visit(ArtPicture? picture, Vector3 position, float size, float rotationDegrees, Color tint) =>
            renderer.DrawParticle(new ParticleDraw(picture, new Vector2(position.X, position.Y), size, rotationDegrees, tint));
    }

    private readonly record struct DrawEntry(Renderer Renderer, int SortingOrder, float Z, long SceneOrder);

    private static readonly Comparison<DrawEntry> DrawOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0)
            return c;
        // Nearer (lower z) draws later, on top.
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.SceneOrder.CompareTo(b.SceneOrder);
    };
}
