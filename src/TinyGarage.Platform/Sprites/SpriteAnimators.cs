/*
 * Holds the animators in the order attached and moves them on by the frame's Delta, sweeping out
 * destroyed ones before the walk.
 */
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Platform.Sprites;

/// <summary>The frame's sprite animators: each advances its clip by the frame's length, in creation order.</summary>
internal sealed class SpriteAnimators : IComponentSystem
{
    private readonly List<SpriteAnimator> _animators = new();
    private bool _detached;

    public bool Keeps(Type type) => typeof(SpriteAnimator).IsAssignableFrom(type);

    public void Attach(Component component) => _animators.Add((SpriteAnimator)component);

    /// <summary>
    /// Only sets a mark, so the list keeps its length until the next Step.
    /// </summary>
    public void Detach(Component component) => _detached = true;

    internal void Step(in FrameTime time)
    {
        if (_detached)
        {
            _detached = false;
            _animators.RemoveAll(static a => a.IsDestroyed);
        }
        float dt = time.Delta;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            // The sweep drops only destroyed animators, so one pending removal is still listed and
            // must be skipped.
            if (!a.IsDestroyed && !a.PendingRemoval)
                a.Advance(dt);
        }
    }
}
