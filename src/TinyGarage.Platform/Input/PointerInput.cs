using System.Numerics;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Input;

/// <summary>
/// The one pointer (the finger, or the mouse on the desktop). Events queue up between frames and are handled
/// at the start of the next one: a press goes to the topmost collider under the pointer (highest sorting order,
/// then nearest, then latest in scene order); drags and the release go to the components that got the press.
/// The scene is only what the view shows: a press outside it reaches overlays alone, and a release outside it
/// (off the window, or a press the window ends) lets go at the last place the held pointer had inside the scene.
/// The back key goes to the shown overlays first (the topmost that takes it), else to the game's back handler.
/// </summary>
public sealed class PointerInput
{
    private readonly ICameraView _view;
    private readonly IReadOnlyList<IOverlay> _overlays;
    private readonly Physics.TriggerSystem _colliders;
    private readonly Action _back;
    private readonly FaultReport _fault;
    private readonly PointerEvent[] _queue = new PointerEvent[64];
    private readonly List<Component> _receivers = new(16);
    private int _queued;
    private IOverlay? _overlayPress;
    private long _pressFrame = -1;
    private long _frame;
    private Vector2 _lastInside;
    private bool _realPressTaken;
    private bool _guidedPress;
    private double _pressTime;
    private double _now;
    private Vector2 _pressWorld;
    private bool _pressInScene;

    /// <summary>A press released within this long, this close to where it began, is a tap.</summary>
    public const float TapSeconds = 0.5f;

    public const float TapDistance = 0.3f;

    /// <summary>What plays taps instead of drags, if the game has one.</summary>
    public IPointerGuide? Guide { get; set; }

    /// <summary>A pointer that presses the overlays first, then the colliders; the back key runs <paramref name="back"/>.</summary>
    internal PointerInput(ICameraView view, IReadOnlyList<IOverlay> overlays, Physics.TriggerSystem colliders, Action back, FaultReport fault)
    {
        _view = view;
        _overlays = overlays;
        _colliders = colliders;
        _back = back;
        _fault = fault;
    }

    /// <summary>Screen position in window pixels.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>The pointer's world point at the camera's depth (z of the camera plane).</summary>
    public Vector3 WorldPoint
    {
        get
        {
            var camera = _view.MainCamera;
            var view = _view.View with
            {
                CameraCenter = new Vector2(camera.Position.X, camera.Position.Y),
                HalfHeight = camera.HalfHeight,
            };
            var p = view.ScreenToWorld(ScreenPosition);
            return new Vector3(p, camera.Perspective ? 0 : camera.Position.Z);
        }
    }

    public bool IsHeld { get; private set; }

    /// <summary>The back key is held down, and no overlay took its press.</summary>
    public bool BackHeld { get; private set; }

    /// <summary>Real time (<see cref="Hosting.Engine.RealTime"/>) of the last press, anywhere.</summary>
    public double LastPressRealTime { get; private set; } = double.NegativeInfinity;

    /// <summary>The real-time clock presses are stamped with.</summary>
    internal Func<double>? RealClock { get; set; }

    /// <summary>The primary button went down during this frame.</summary>
    public bool WentDown { get; private set; }

    /// <summary>The primary button went up during this frame.</summary>
    public bool WentUp { get; private set; }

    /// <summary>The object the current press went to, if any.</summary>
    public GameObject? PressedObject { get; private set; }

    internal void Enqueue(PointerEventKind kind, Vector2 screen) => Enqueue(new PointerEvent(kind, screen, false, null));

    /// <summary>The guide's finger goes down on an object (or, with none, on whatever is topmost at the point).</summary>
    public void GuidePress(GameObject? target, Vector2 screen) => Enqueue(new PointerEvent(PointerEventKind.Down, screen, true, target));

    public void GuideMove(Vector2 screen) => Enqueue(new PointerEvent(PointerEventKind.Move, screen, true, null));

    public void GuideRelease(Vector2 screen) => Enqueue(new PointerEvent(PointerEventKind.Up, screen, true, null));

    private void Enqueue(in PointerEvent e)
    {
        if (_queued == _queue.Length)
        {
            // Keep the newest events: merge runs of moves by dropping the oldest move.
            int drop = Array.FindIndex(_queue, 0, _queued, e => e.Kind == PointerEventKind.Move);
            if (drop < 0)
                return;
            Array.Copy(_queue, drop + 1, _queue, drop, _queued - drop - 1);
            _queued--;
        }
        _queue[_queued++] = e;
    }

    internal void EnqueueBack() => Enqueue(PointerEventKind.Back, ScreenPosition);

    internal void EnqueueBackUp() => Enqueue(PointerEventKind.BackUp, ScreenPosition);

    /// <summary>Forgets the current press without a release (the scene is being replaced).</summary>
    internal void Cancel()
    {
        _receivers.Clear();
        PressedObject = null;
    }

    /// <summary>While a full-screen overlay pauses the game, only overlays see the pointer.</summary>
    internal void ProcessOverlayOnly()
    {
        WentDown = WentUp = false;
        for (int i = 0; i < _queued; i++)
        {
            var (kind, screen, _, _) = _queue[i];
            ScreenPosition = screen;
            var world = new Vector2(WorldPoint.X, WorldPoint.Y);
            if (kind == PointerEventKind.Down)
            {
                IsHeld = true;
                StampPress();
                _overlayPress = TopOverlayTaking(world);
                Cancel();
            }
            else if (kind == PointerEventKind.Up)
            {
                IsHeld = false;
                _overlayPress?.PointerUp(world);
                _overlayPress = null;
            }
            else if (kind == PointerEventKind.Back)
            {
                // The game stands still under the overlay: the key is the overlay's or no one's.
                OverlayTakesBack();
                BackHeld = false;
            }
            else if (kind == PointerEventKind.BackUp)
            {
                BackHeld = false;
            }
        }
        _queued = 0;
    }

    internal void Process(in Timing.FrameTime time)
    {
        _frame = time.FrameCount;
        _now = time.Time;
        WentDown = WentUp = false;
        for (int i = 0; i < _queued; i++)
        {
            var (kind, screen, guided, target) = _queue[i];
            if (!guided && kind is not (PointerEventKind.Back or PointerEventKind.BackUp) && !TakeReal(kind, screen))
                continue;
            switch (kind)
            {
                case PointerEventKind.Down:
                    ScreenPosition = _lastInside = screen;
                    WentDown = true;
                    IsHeld = true;
                    _guidedPress = guided;
                    if (target is not null)
                        PressOn(target);
                    else
                        Press();
                    break;
                case PointerEventKind.Move:
                    ScreenPosition = screen;
                    if (IsInsideScene(screen))
                        _lastInside = screen;
                    break;
                case PointerEventKind.Up:
                    // Let go off the scene is the end of a drag, never a tap, however few frames saw it (a slow
                    // frame can see the press and the release with no move between them).
                    bool offScene = IsHeld && !IsInsideScene(screen);
                    ScreenPosition = offScene ? _lastInside : screen;
                    WentUp = true;
                    IsHeld = false;
                    bool tap = !guided && !offScene && IsTap();
                    var tapped = PressedObject;
                    var at = WorldPoint;
                    Release();
                    if (tap && tapped is not { IsDestroyed: true })
                        Guide?.Tapped(tapped, new Vector2(at.X, at.Y));
                    break;
                case PointerEventKind.Back:
                    BackHeld = !OverlayTakesBack();
                    if (BackHeld)
                        _back();
                    break;
                case PointerEventKind.BackUp:
                    BackHeld = false;
                    break;
            }
        }
        _queued = 0;
        if (IsHeld && _pressFrame != _frame && _receivers.Count > 0)
            Drag();
    }

    /// <summary>
    /// Whether a real pointer event reaches the scene: not while the guide's finger is down, nor for a press the
    /// guide took (and that press's moves and release).
    /// </summary>
    private bool TakeReal(PointerEventKind kind, Vector2 screen)
    {
        var guide = Guide;
        if (guide is null)
            return true;
        if (kind == PointerEventKind.Down)
        {
            ScreenPosition = screen;
            var world = WorldPoint;
            if (guide.TakesRealPress(new Vector2(world.X, world.Y)))
            {
                _realPressTaken = true;
                return false;
            }
            _realPressTaken = false;
            return !guide.HoldsPointer;
        }
        if (_realPressTaken)
        {
            if (kind == PointerEventKind.Up)
                _realPressTaken = false;
            return false;
        }
        return !guide.HoldsPointer;
    }

    private bool IsTap()
    {
        if (_guidedPress || _overlayPress is not null || !_pressInScene || _now - _pressTime > TapSeconds + Timing.FrameClock.Epsilon)
            return false;
        var world = WorldPoint;
        return Vector2.Distance(new Vector2(world.X, world.Y), _pressWorld) <= TapDistance;
    }

    /// <summary>A press straight onto one object, past the overlays and whatever lies above it.</summary>
    private void PressOn(GameObject target)
    {
        _receivers.Clear();
        _overlayPress = null;
        _pressFrame = _frame;
        StampPress();
        PressedObject = target.IsDestroyed ? null : target;
        if (PressedObject is null)
            return;
        foreach (var c in target.ComponentList)
        {
            if (c.Enabled && !c.IsDestroyed && !c.PendingRemoval)
                _receivers.Add(c);
        }
        for (int i = 0; i < _receivers.Count; i++)
            Call(_receivers[i], 0);
    }

    private bool OverlayTakesBack()
    {
        var overlays = _overlays;
        for (int i = overlays.Count - 1; i >= 0; i--)
        {
            var o = overlays[i];
            if (o.IsShown && o.BackPressed())
                return true;
        }
        return false;
    }

    private void StampPress() => LastPressRealTime = RealClock?.Invoke() ?? double.NegativeInfinity;

    private IOverlay? TopOverlayTaking(Vector2 world)
    {
        var overlays = _overlays;
        for (int i = overlays.Count - 1; i >= 0; i--)
        {
            var o = overlays[i];
            if (o.IsShown && (o.PointerDown(world) || o.BlocksInput))
                return o;
        }
        return null;
    }

    private void Press()
    {
        _receivers.Clear();
        PressedObject = null;
        _pressFrame = _frame;
        _pressTime = _now;
        StampPress();
        var world = WorldPoint;
        _pressWorld = new Vector2(world.X, world.Y);
        _pressInScene = IsInsideScene(ScreenPosition);
        _overlayPress = TopOverlayTaking(new Vector2(world.X, world.Y));
        if (_overlayPress is not null || !IsInsideScene(ScreenPosition))
            return;
        var hit = _colliders.HitTest(new Vector2(world.X, world.Y));
        if (hit is null)
            return;
        PressedObject = hit.GameObject;
        foreach (var c in hit.GameObject.ComponentList)
        {
            if (c.Enabled && !c.IsDestroyed && !c.PendingRemoval)
                _receivers.Add(c);
        }
        for (int i = 0; i < _receivers.Count; i++)
            Call(_receivers[i], 0);
    }

    /// <summary>Whether a window point lies on the scene's viewport (not on the letterbox or the banner's strip).</summary>
    public bool IsInsideScene(Vector2 screen)
    {
        var (x, y, w, h) = _view.View.Viewport;
        return screen.X >= x && screen.X <= x + w && screen.Y >= y && screen.Y <= y + h;
    }

    private void Drag()
    {
        for (int i = 0; i < _receivers.Count; i++)
            Call(_receivers[i], 1);
    }

    private void Release()
    {
        if (_overlayPress is not null)
        {
            var world = WorldPoint;
            _overlayPress.PointerUp(new Vector2(world.X, world.Y));
            _overlayPress = null;
            return;
        }
        for (int i = 0; i < _receivers.Count; i++)
            Call(_receivers[i], 2);
        _receivers.Clear();
        PressedObject = null;
    }

    private void Call(Component c, int what)
    {
        // A component removed (or whose object went) while its press is held gets nothing more for that press.
        if (c.IsDestroyed || c.PendingRemoval || c.GameObject.PendingDestroy || !c.Enabled)
            return;
        try
        {
            switch (what)
            {
                case 0:
                    c.OnPointerDown();
                    break;
                case 1:
                    c.OnPointerDrag();
                    break;
                default:
                    c.OnPointerUp();
                    break;
            }
        }
        catch (Exception e)
        {
            _fault(c, what switch { 0 => "OnPointerDown", 1 => "OnPointerDrag", _ => "OnPointerUp" }, e);
        }
    }
}

/// <summary>One queued pointer event: from the real pointer, or from the guide (which may press on one object).</summary>
internal readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Screen, bool Guided, GameObject? Target);
