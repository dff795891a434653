using System.Numerics;
using TinyGarage.Platform.Collections;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Platform.Hosting;

/// <summary>
/// The drawing pass of the sprites and the flat particle systems, in their order: by sorting order, then nearer
/// (lower z) on top, then scene order. It keeps every renderer.
/// </summary>
internal sealed class SpritePass : IComponentSystem
{
    private readonly List<Renderer> _renderers = new();
    private DrawEntry[] _drawOrder = new DrawEntry[64];
    // By a renderer's place in _renderers: where it stands in the drawing order, and its sprite's matrix this frame.
    private int[] _drawPlace = new int[64];
    private Matrix3x2[] _drawMatrix = new Matrix3x2[64];
    private int _drawOrderCount = -1;
    private bool _detached;

    /// <summary>How many renderers the last draw drew (sprites and particle systems).</summary>
    internal int DrawnLastFrame { get; private set; }

    public bool Keeps(Type type) => typeof(Renderer).IsAssignableFrom(type);

    public void Attach(Component component)
    {
        _renderers.Add((Renderer)component);
        _drawOrderCount = -1;
    }

    public void Detach(Component component) => _detached = true;

    /// <summary>Drops the renderers gone since the last call (once the frame's destroys are done).</summary>
    internal void Compact()
    {
        if (!_detached)
            return;
        _detached = false;
        _renderers.RemoveAll(static r => r.IsDestroyed);
        _drawOrderCount = -1;
    }

    internal void Draw(IRenderer renderer)
    {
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
