using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Texts;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The focus: a big, bright, moving ring on one of the things that can be touched now (<see cref="FocusTargets"/>),
/// moved and pressed by the actions of <see cref="ActionInput"/>. When a step ends it goes by itself to what the
/// child does next, so Enter alone, again and again, plays the whole game. Leaving the workshop and quitting ask
/// for a "yes" that the focus offers next. Drawn above every other overlay.
/// </summary>
public sealed class FocusRing : IOverlay
{
    private const float RingThickness = 0.13f;
    private const float RingPadding = 0.18f;
    private static readonly Color RingColor = new(1f, 0.86f, 0.1f, 1f);
    private static readonly Color RingEdge = new(0.12f, 0.1f, 0.3f, 0.9f);
    private static readonly Color PlaceColor = new(0.35f, 0.9f, 1f, 0.35f);
    private static readonly Color YesFace = new(0.2f, 0.72f, 0.3f, 1f);
    private static readonly Vector2 YesSize = new(1.5f, 0.9f);

    private readonly Engine _engine;
    private readonly TapCarry _carry;
    private readonly FocusTargets _builder;
    private readonly List<FocusTarget> _targets = new();
    private int _focus = -1;
    private FocusTarget _focused;
    private FocusTarget _primary;
    private bool _hasPrimary;
    private bool _confirm;
    private bool _confirmQuit;
    private FocusTarget _confirmAnchor;
    private bool _releasePending;
    private Vector2 _releaseAt;
    private Vector2 _ringAt;
    private Vector2 _ringSize;
    private bool _ringPlaced;
    private float _time;
    private FocusTarget _told;
    private bool _toldAny;

    public FocusRing(Engine engine, TapCarry carry)
    {
        _engine = engine;
        _carry = carry;
        _builder = new FocusTargets(engine, carry);
    }

    /// <summary>What the focus can go to now, in its order (rebuilt every frame).</summary>
    public IReadOnlyList<FocusTarget> Targets => _targets;

    /// <summary>The target the focus shows, if any.</summary>
    public FocusTarget? Focused => _focus >= 0 ? _targets[_focus] : null;

    /// <summary>Whether the focus shows what the game asks for next (not something the child moved it to).</summary>
    public bool OnNextStep => _focus == 0 && _hasPrimary;

    /// <summary>Whether the "yes" for leaving the workshop or quitting is offered.</summary>
    public bool Confirming => _confirm;

    public bool IsShown => true;

    public bool BlocksInput => false;

    public bool PausesGame => false;

    public bool PointerDown(Vector2 world) => false;

    public void PointerUp(Vector2 world)
    {
    }

    /// <summary>Each frame, on real time, before the actions: the carry's next step, then the targets afresh.</summary>
    public void Update(float realDeltaSeconds)
    {
        _time += realDeltaSeconds;
        var overlays = _engine.Overlays;
        if (overlays.Count > 0 && overlays[^1] != this)
        {
            // Drawn last, above the ads and the grown-up check.
            _engine.RemoveOverlay(this);
            _engine.AddOverlay(this);
        }
        if (_releasePending)
        {
            _releasePending = false;
            _engine.Pointer.GuideRelease(_carry.ScreenOf(_releaseAt));
        }
        if (!GamePaused())
            _carry.Step(realDeltaSeconds);
        Rebuild();
        Tell();
        if (_focus >= 0)
        {
            var t = _targets[_focus];
            var size = t.Size + new Vector2(RingPadding * 2);
            if (!_ringPlaced)
            {
                (_ringAt, _ringSize, _ringPlaced) = (t.World, size, true);
            }
            else
            {
                float k = MathF.Min(1f, realDeltaSeconds * 14f);
                _ringAt += (t.World - _ringAt) * k;
                _ringSize += (size - _ringSize) * k;
            }
        }
    }

    /// <summary>An action of the input layer.</summary>
    public void Handle(InputAction action)
    {
        switch (action)
        {
            case InputAction.Act:
                Act();
                break;
            case InputAction.Back:
                Back();
                break;
            case InputAction.Next:
                MoveTo(_targets.Count == 0 ? -1 : _focus < 0 ? 0 : (_focus + 1) % _targets.Count);
                break;
            case InputAction.Previous:
                MoveTo(_targets.Count == 0 ? -1 : _focus <= 0 ? _targets.Count - 1 : _focus - 1);
                break;
            default:
                MoveTo(Toward(action));
                break;
        }
        Tell();
    }

    private readonly Dictionary<(FocusKind Kind, string What, bool OnNextStep), string> _lines = new();

    // One log line each time the focus comes to something else, so a run can be followed from its log alone.
    private void Tell()
    {
        if (_focus < 0)
        {
            _toldAny = false;
            return;
        }
        var now = _targets[_focus];
        if (_toldAny && now.SameAs(_told))
            return;
        (_told, _toldAny) = (now, true);
        string what = now.Object?.Name ?? (now.Kind == FocusKind.Yes ? "yes" : now.Overlay?.FocusPointName(now.Place) ?? "close button");
        // Each line is made once: the ring comes to the same things round after round.
        var key = (now.Kind, what, OnNextStep);
        if (!_lines.TryGetValue(key, out var line))
            _lines[key] = line = key.OnNextStep ? $"Focus: {now.Kind} {what} (next step)" : $"Focus: {now.Kind} {what}";
        _engine.Log.Info(line);
    }

    private void MoveTo(int index)
    {
        if (index < 0)
            return;
        var before = _focus >= 0 ? _targets[_focus] : default;
        _focus = index;
        _focused = _targets[index];
        // Moving on past the "yes" (or away from what asked for it) takes the question back.
        if (_confirm && _focused.Kind != FocusKind.Yes && (before.Kind == FocusKind.Yes || before.SameAs(_confirmAnchor)))
            _confirm = false;
    }

    // Up and down go to the nearest row above or below (the one most in line there), not to a far row that
    // happens to stand straight above; left and right go along the row, and only where the row ends to what lies
    // most that way.
    private int Toward(InputAction direction)
    {
        if (_targets.Count == 0)
            return -1;
        if (_focus < 0)
            return 0;
        var from = _targets[_focus].World;
        bool vertical = direction is InputAction.Up or InputAction.Down;
        var want = direction switch
        {
            InputAction.Up => new Vector2(0, 1),
            InputAction.Down => new Vector2(0, -1),
            InputAction.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        // Another row begins half a row's height away; across, anything ahead counts.
        float ahead = vertical ? ReadingOrder.RowHeight / 2f : 0.05f;
        float nearest = float.MaxValue;
        bool inRow = false;
        for (int i = 0; i < _targets.Count; i++)
        {
            var d = _targets[i].World - from;
            float along = Vector2.Dot(d, want);
            if (i == _focus || along <= ahead)
                continue;
            nearest = MathF.Min(nearest, along);
            inRow |= !vertical && MathF.Abs(d.Y) < ReadingOrder.RowHeight;
        }
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            var d = _targets[i].World - from;
            float along = Vector2.Dot(d, want);
            if (i == _focus || along <= ahead)
                continue;
            float across = MathF.Abs(want.X * d.Y - want.Y * d.X);
            if (vertical ? along > nearest + ReadingOrder.RowHeight : inRow && across >= ReadingOrder.RowHeight)
                continue;
            // Straight ahead first: what lies off to the side counts double its distance.
            float score = along + across * 2f;
            if (score < bestScore)
                (best, bestScore) = (i, score);
        }
        return best < 0 ? _focus : best;
    }

    private void Act()
    {
        if (_focus < 0)
            return;
        var t = _targets[_focus];
        switch (t.Kind)
        {
            case FocusKind.Press:
                if (t.Object is { } obj && FocusTargets.IsWorkshopBack(_engine, obj))
                {
                    (_confirm, _confirmQuit, _confirmAnchor) = (true, false, t);
                    return;
                }
                Tap(t);
                break;
            case FocusKind.Lift:
                _carry.Lift(t.Object!);
                break;
            case FocusKind.Place:
                _carry.CarryTo(t.Place);
                break;
            case FocusKind.PutBack:
                _carry.PutBack();
                break;
            case FocusKind.Stop:
                _carry.Stop();
                break;
            case FocusKind.Yes:
                _confirm = false;
                if (_confirmQuit)
                    _engine.Quit();
                else
                    _engine.Messages.Send(_engine.Find("repairScene"), "BackbuttonBtnAction");
                break;
            case FocusKind.OverlayPoint:
                _engine.Pointer.GuidePress(null, _carry.ScreenOf(t.World));
                (_releasePending, _releaseAt) = (true, t.World);
                break;
        }
    }

    private void Tap(in FocusTarget t)
    {
        if (t.Object is not { IsDestroyed: false } obj)
            return;
        // The grown-ups' sound switch wants a hold from a finger; a press of the focus is as deliberate as M.
        if (FocusTargets.IsSoundSwitch(obj))
        {
            _engine.ToggleSound();
            return;
        }
        // A button that acts only when held: no hold is ever needed here, its handler is sent as its hold would.
        if (obj.GetComponent<HoldButton>() is { Enabled: true } held)
        {
            _engine.Messages.Send(held.target ?? obj, held.handler);
            return;
        }
        var at = obj.Transform.Position;
        var world = new Vector2(at.X, at.Y);
        _engine.Pointer.GuidePress(obj, _carry.ScreenOf(world));
        (_releasePending, _releaseAt) = (true, world);
    }

    private void Back()
    {
        if (_carry.IsCarrying)
        {
            _carry.Stop();
            return;
        }
        if (_carry.Lifted is not null)
        {
            _carry.PutBack();
            return;
        }
        if (!_builder.OverlayTakesInput() && _engine.SceneIndex == SceneIndex.MainMenu)
        {
            (_confirm, _confirmQuit, _confirmAnchor) = (true, true, _focus >= 0 ? _targets[_focus] : default);
            return;
        }
        if (!_builder.OverlayTakesInput() && _engine.SceneIndex == SceneIndex.Workshop)
        {
            for (int i = 0; i < _targets.Count; i++)
            {
                if (_targets[i].Object is { } obj && FocusTargets.IsWorkshopBack(_engine, obj))
                {
                    MoveTo(i);
                    (_confirm, _confirmQuit, _confirmAnchor) = (true, false, _targets[i]);
                    return;
                }
            }
        }
        _engine.BackPressed();
    }

    private void Rebuild()
    {
        int primaries = _builder.Build(_targets);
        if (_confirm)
            InsertYes();
        bool hadPrimary = _hasPrimary;
        var oldPrimary = _primary;
        _hasPrimary = primaries > 0;
        _primary = _hasPrimary ? _targets[0] : default;
        // A toy that rubbed one spot clean by itself and has more to rub: the focus stays with it.
        if (hadPrimary && oldPrimary.Kind is FocusKind.Stop && IndexOfLift(oldPrimary.Object) is int again and > 0)
        {
            _focus = again;
            _focused = _targets[again];
            _engine.Actions.RestartScan();
            return;
        }
        if (_hasPrimary && (!hadPrimary || !oldPrimary.SameAs(_primary)))
        {
            // A step ended: the focus goes by itself to what comes next, and the scan starts its step afresh.
            _focus = 0;
            _focused = _targets[0];
            _engine.Actions.RestartScan();
            return;
        }
        _focus = IndexOf(_focused);
        if (_focus < 0 && _hasPrimary)
            _focus = 0;
        if (_focus >= 0)
            _focused = _targets[_focus];
        else
            _ringPlaced = false;
    }

    private void InsertYes()
    {
        int anchor = _confirmQuit ? -1 : IndexOf(_confirmAnchor);
        if (!_confirmQuit && anchor < 0)
        {
            _confirm = false;
            return;
        }
        var near = anchor >= 0 ? _targets[anchor].World : Vector2.Zero;
        var place = anchor >= 0
            ? near + new Vector2(near.X < 0 ? 1.8f : -1.8f, near.Y > 0 ? -0.4f : 0.4f)
            : new Vector2(0, 1.6f);
        int at = _confirmQuit ? (_focus >= 0 ? Math.Min(_focus + 1, _targets.Count) : 0) : anchor + 1;
        _targets.Insert(at, new FocusTarget(FocusKind.Yes, null, place, YesSize));
    }

    private int? IndexOfLift(GameObject? obj)
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Kind == FocusKind.Lift && ReferenceEquals(_targets[i].Object, obj))
                return i;
        }
        return null;
    }

    private int IndexOf(in FocusTarget target)
    {
        if (target.Kind == FocusKind.Yes)
        {
            for (int i = 0; i < _targets.Count; i++)
            {
                if (_targets[i].Kind == FocusKind.Yes)
                    return i;
            }
            return -1;
        }
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].SameAs(target))
                return i;
        }
        return -1;
    }

    private bool GamePaused()
    {
        var overlays = _engine.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsShown && overlays[i].PausesGame)
                return true;
        }
        return false;
    }

    public void Draw(IRenderer renderer, in ScreenView view)
    {
        if (_carry.Lifted is { IsDestroyed: false } lifted)
        {
            var places = _carry.Places;
            float glow = 0.75f + 0.25f * MathF.Sin(_time * 5f);
            for (int i = 0; i < places.Count; i++)
                renderer.DrawRect(places[i].Centre, places[i].Size, PlaceColor.WithAlpha(PlaceColor.A * glow), 0.2f);
            var wobble = new Vector2(MathF.Sin(_time * 11f), MathF.Cos(_time * 13f)) * 0.04f;
            var size = CarryPlaces.IsSprinkler(lifted) ? new Vector2(1.2f) : CarryPlaces.SizeOf(lifted);
            Frame(renderer, CarryPlaces.FlatPointOf(lifted) + wobble, size + new Vector2(0.1f), 0.06f, PlaceColor.WithAlpha(0.9f), RingEdge);
        }
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Kind != FocusKind.Yes)
                continue;
            renderer.DrawRect(_targets[i].World, YesSize, YesFace, 0.3f);
            renderer.DrawText(_engine.Language[GameText.Yes], _targets[i].World, 0.5f, Color.White);
            renderer.DrawText(_engine.Language[_confirmQuit ? GameText.QuitQuestion : GameText.LeaveQuestion], _targets[i].World + new Vector2(0, 0.75f), 0.32f, RingEdge.WithAlpha(1f));
        }
        if (_focus < 0 || !_ringPlaced)
            return;
        // Big and bright, so it is seen at a glance; it glides from one thing to the next and otherwise stands
        // still, so it never flickers beside what the child is looking at.
        var (at, shown) = InsideView(_ringAt, _ringSize, RingThickness + 0.08f, view);
        Frame(renderer, at, shown, RingThickness, RingColor, RingEdge);
    }

    /// <summary>
    /// The ring round something at the scene's edge is pulled in to the edge, so the whole ring shows (a ring
    /// cut off by the edge looks like a ring round something else).
    /// </summary>
    private static (Vector2 Centre, Vector2 Size) InsideView(Vector2 centre, Vector2 size, float thickness, in ScreenView view)
    {
        var bound = new Vector2(view.HalfWidth, view.HalfHeight) - new Vector2(thickness / 2f);
        var low = Vector2.Max(centre - size / 2f, view.CameraCenter - bound);
        var high = Vector2.Min(centre + size / 2f, view.CameraCenter + bound);
        if (high.X <= low.X || high.Y <= low.Y)
            return (centre, size);
        return ((low + high) / 2f, high - low);
    }

    private static void Frame(IRenderer renderer, Vector2 centre, Vector2 size, float thickness, Color face, Color edge)
    {
        Bars(renderer, centre, size, thickness + 0.08f, edge);
        Bars(renderer, centre, size, thickness, face);
    }

    private static void Bars(IRenderer renderer, Vector2 c, Vector2 size, float t, Color color)
    {
        var half = size / 2f;
        renderer.DrawRect(new Vector2(c.X, c.Y + half.Y), new Vector2(size.X + t, t), color, t / 2f);
        renderer.DrawRect(new Vector2(c.X, c.Y - half.Y), new Vector2(size.X + t, t), color, t / 2f);
        renderer.DrawRect(new Vector2(c.X - half.X, c.Y), new Vector2(t, size.Y + t), color, t / 2f);
        renderer.DrawRect(new Vector2(c.X + half.X, c.Y), new Vector2(t, size.Y + t), color, t / 2f);
    }
}
