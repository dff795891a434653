using System.Numerics;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform;

// The built-in components (sprites, animators, colliders, particles, audio) and how the frame steps and draws them.
public sealed partial class Engine
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<SpriteAnimator> _animators = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private DrawEntry[] _drawOrder = new DrawEntry[64];
    // By a renderer's place in _renderers: where it stands in the drawing order, and its sprite's matrix this frame.
    private int[] _drawPlace = new int[64];
    private Matrix3x2[] _drawMatrix = new Matrix3x2[64];
    private int _drawOrderCount = -1;
    private bool _compactPlatform;
    private WorldPass3D? _worldPass;

    /// <summary>How many renderers the last Render drew (sprites and particle systems).</summary>
    public int DrawnLastFrame { get; private set; }

    private void RegisterPlatformComponent(Component c)
    {
        switch (c)
        {
            case ParticleSystem p:
                _particleSystems.Add(p);
                _renderers.Add(p);
                _drawOrderCount = -1;
                break;
            case Renderer r:
                _renderers.Add(r);
                _drawOrderCount = -1;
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
        _drawOrderCount = -1;
        _animators.RemoveAll(static a => a.IsDestroyed);
        _particleSystems.RemoveAll(static p => p.IsDestroyed);
    }

    internal void StepAnimators(in Timing.FrameTime time)
    {
        float dt = time.Delta;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsDestroyed && !a.PendingRemoval)
                a.Advance(dt);
        }
    }

    internal void StepParticles(in Timing.FrameTime time)
    {
        float dt = time.Delta;
        for (int i = 0; i < _particleSystems.Count; i++)
        {
            var p = _particleSystems[i];
            if (!p.IsDestroyed && !p.PendingRemoval)
                p.Simulate(dt, Physics3D);
        }
    }

    private void DrawScene(IRenderer renderer)
    {
        if (MainCamera.Perspective)
            (_worldPass ??= new WorldPass3D(this)).Draw(renderer);
        // The drawing order is kept from frame to frame (it changes little), every renderer in it with this
        // frame's sort keys, read once a frame (a world depth reads the parent's kept matrix); a change to the list
        // of renderers starts it afresh.
        int count = _renderers.Count;
        if (_drawOrderCount != count)
        {
            if (_drawOrder.Length < count)
            {
                int size = Math.Max(count, _drawOrder.Length * 2);
                _drawOrder = new DrawEntry[size];
                _drawPlace = new int[size];
                _drawMatrix = new Matrix3x2[size];
            }
            for (int i = 0; i < count; i++)
            {
                _drawOrder[i] = new DrawEntry(_renderers[i], i, 0, 0, 0, false);
                _drawPlace[i] = i;
            }
            Array.Clear(_drawOrder, count, _drawOrder.Length - count);
            _drawOrderCount = count;
        }
        // The keys and the sprites' matrices are read in the order the renderers were made, which is the order
        // their objects lie in memory; the drawing order mixes objects from all over the scene.
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var r = _renderers[i];
            ref var entry = ref _drawOrder[_drawPlace[i]];
            bool drawn = !(r.IsDestroyed || r.PendingRemoval || r.GameObject.PendingDestroy || !r.Enabled || !r.GameObject.ActiveInHierarchy)
                && r is not ParticleSystem { Is3D: true };
            entry = drawn ? new DrawEntry(r, i, r.SortingOrder, r.Transform.KeptPosition.Z, r.GameObject.Order, true) : entry with { Drawn = false };
            if (!drawn)
                continue;
            n++;
            if (r is SpriteRenderer { Picture: not null } sprite)
            {
                var m = sprite.DrawMatrix;
                _drawMatrix[i] = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            }
        }
        // With a comparison kept in a field: sorting with an IComparer wraps it in a new delegate every call.
        NearlySorted.Sort(_drawOrder.AsSpan(0, count), DrawOrder);
        for (int i = 0; i < count; i++)
            _drawPlace[_drawOrder[i].Index] = i;
        var visitor = new ParticleDrawer(renderer);
        for (int i = 0; i < count; i++)
        {
            if (!_drawOrder[i].Drawn)
                continue;
            switch (_drawOrder[i].Renderer)
            {
                case SpriteRenderer s when s.Picture is not null:
                    var m = _drawMatrix[_drawOrder[i].Index];
                    if (m.M11 == 0 && m.M12 == 0 || m.M21 == 0 && m.M22 == 0)
                        break;
                    renderer.DrawSprite(new SpriteDraw(s.Picture, m, s.Color, s.FlipX));
                    break;
                case ParticleSystem p:
                    p.ForEachParticle(ref visitor);
                    break;
            }
        }
        DrawnLastFrame = n;
    }

    private struct ParticleDrawer(IRenderer renderer) : IParticleVisitor
    {
        public readonly void Visit(ArtPicture? picture, Vector3 position, float size, float rotationDegrees, Color tint) =>
            renderer.DrawParticle(new ParticleDraw(picture, new Vector2(position.X, position.Y), size, rotationDegrees, tint));
    }

    private readonly record struct DrawEntry(Renderer Renderer, int Index, int SortingOrder, float Z, long SceneOrder, bool Drawn);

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
