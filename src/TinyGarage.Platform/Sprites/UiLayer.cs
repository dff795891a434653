/*
 * Holds the registered panel parts in _elements and rebuilds _visible, sorted bottom to top, for
 * each draw and each press. Draw walks that list forwards and PointerDown walks it backwards, so
 * the part drawn last is the first offered the press.
 */
using System.Numerics;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform.Sprites;

/// <summary>
/// Draws the screen panel parts of the live scene above its sprites (by order, then scene order), and passes
/// a press to the topmost part that takes taps; other presses go on to the game.
/// </summary>
internal sealed class UiLayer : IOverlay
{
    private readonly List<UiElement> _elements = new();
    private readonly List<UiElement> _visible = new();

    public bool IsShown => _elements.Count > 0;

    public bool BlocksInput => false;

    public bool PausesGame => false;

    public int Count => _elements.Count;

    public void Add(UiElement element)
    {
        if (!_elements.Contains(element))
            _elements.Add(element);
    }

    public void Remove(UiElement element) => _elements.Remove(element);

    public bool PointerDown(Vector2 world)
    {
        CollectVisible();
        for (int i = _visible.Count - 1; i >= 0; i--)
        {
            var e = _visible[i];
            if (e.Tapped is { } tapped && e.Contains(world))
            {
                // The handler is already in a local, so the shared list can be emptied before the
                // call; a handler that causes another draw or press then disturbs no walk.
                _visible.Clear();
                tapped();
                return true;
            }
        }
        _visible.Clear();
        return false;
    }

    public void PointerUp(Vector2 world)
    {
    }

    public void Update(float realDeltaSeconds)
    {
    }

    public void Draw(IRenderer renderer, in ScreenView view)
    {
        CollectVisible();
        foreach (var e in _visible)
        {
            var (center, size) = e.Box;
            e.Draw(renderer, center, size);
        }
        _visible.Clear();
    }

    private void CollectVisible()
    {
        _visible.Clear();
        foreach (var e in _elements)
        {
            if (e.IsVisible)
                _visible.Add(e);
        }
        // List.Sort is not stable, so the object's order settles ties. Parts with (Order, object
        // order) of (1, 5), (0, 9), (1, 2) come out as (0, 9), (1, 2), (1, 5).
        _visible.Sort(static (a, b) =>
        {
            int c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.GameObject.Order.CompareTo(b.GameObject.Order);
        });
    }
}
