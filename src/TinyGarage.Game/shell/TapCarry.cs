using System.Numerics;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Shell;

/// <summary>
/// Taps instead of drags. A tap (or a press of the focus) lifts a part, tool or toy; a tap on one of its places
/// sends it there by itself: the guide's own finger presses on it, travels to the place a frame at a time and,
/// where the work is rubbing, scrubs there at a child's rubbing speed until the work is done, then lets go. The
/// scene's own press, drag and release handlers run all the while, exactly as for a finger. A tap elsewhere puts
/// a lifted part back; a tap while it moves stops it (it stays lifted).
/// </summary>
public sealed class TapCarry : IPointerGuide
{
    /// <summary>How fast a part travels to its place, in world units a second.</summary>
    public const float TravelSpeed = 6f;

    /// <summary>One rubbing stroke back and forth, in seconds: about two a second, as a child rubs.</summary>
    public const float StrokeSeconds = 0.5f;

    /// <summary>The longest a tool rubs by itself before it gives up (a place whose work never ends).</summary>
    public const float LongestRub = 30f;

    private readonly Engine _engine;
    private readonly List<CarryPlace> _places = new();
    private GameObject? _lifted;
    private CarryPlace _goal;
    private bool _carrying;
    private bool _pressed;
    private bool _workshopTool;
    private Vector2 _finger;
    private float _rubbed;

    public TapCarry(Engine engine) => _engine = engine;

    /// <summary>The part lifted or moving, if any.</summary>
    public GameObject? Lifted => _lifted;

    public bool IsCarrying => _carrying;

    /// <summary>The places of the lifted part (empty when nothing is lifted).</summary>
    public IReadOnlyList<CarryPlace> Places => _places;

    public bool HoldsPointer => _pressed;

    /// <summary>Times something was lifted and carries that were started, since the start (for the log's figures).</summary>
    public int Carries { get; private set; }

    public void Tapped(GameObject? pressed, Vector2 world)
    {
        if (_lifted is not null)
            return;
        if (pressed is not null && CarryPlaces.CanLift(pressed))
        {
            Lift(pressed);
            return;
        }
        // In the fire yard a tap on the ground sends the sprinkler there, to spray until the next tap.
        if (pressed is null && FindSprinkler() is { } sprinkler)
        {
            Lift(sprinkler);
            SprayAt(world);
        }
    }

    private GameObject? FindSprinkler()
    {
        var objects = _engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsDestroyed && CarryPlaces.IsSprinkler(objects[i]))
                return objects[i];
        }
        return null;
    }

    private void SprayAt(Vector2 world)
    {
        _places.Clear();
        _places.Add(CarryPlaces.SprinklerSpot(world));
        CarryTo(0);
    }

    public bool TakesRealPress(Vector2 world)
    {
        // With touch switched off (a child on a switch who also brushes the screen), the scene hears no finger;
        // the grown-ups' things (the settings button, the check, an ad's close button) still do.
        if ((_engine.Actions.Ways & InputWays.Touch) == 0 && !ForGrownUps(world))
            return true;
        if (_lifted is null)
            return false;
        if (_carrying)
        {
            Stop();
            return true;
        }
        for (int i = 0; i < _places.Count; i++)
        {
            if (_places[i].Contains(world))
            {
                CarryTo(i);
                return true;
            }
        }
        // Anywhere on the ground will do for the sprinkler.
        if (CarryPlaces.IsSprinkler(_lifted))
        {
            SprayAt(world);
            return true;
        }
        // A press on the lifted part itself (off its places) is a drag as ever: the child takes it by the hand.
        if (_lifted.GetComponent<Collider2D>() is { } collider && collider.Contains(world))
        {
            PutBack();
            return false;
        }
        PutBack();
        return true;
    }

    private bool ForGrownUps(Vector2 world)
    {
        var overlays = _engine.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsShown && overlays[i].BlocksInput)
                return true;
        }
        return _engine.SceneIndex == SceneIndex.MainMenu && SettingsPage.IsOnCornerButton(world);
    }

    public void Lift(GameObject obj)
    {
        if (!CarryPlaces.CanLift(obj))
            return;
        _lifted = obj;
        _carrying = false;
        _workshopTool = obj.GetComponent<Drag>() is not null;
        CarryPlaces.PlacesOf(obj, _places);
    }

    public void PutBack()
    {
        Stop();
        _lifted = null;
        _places.Clear();
    }

    /// <summary>Sends the lifted part to one of its places.</summary>
    public void CarryTo(int place)
    {
        if (_lifted is null || (uint)place >= (uint)_places.Count)
            return;
        _goal = _places[place];
        _carrying = true;
        _arrived = false;
        _rubbed = 0;
        Carries++;
    }

    /// <summary>Stops a part moving by itself: the finger lets go where it is, and the part stays lifted.</summary>
    public void Stop()
    {
        if (_pressed)
            _engine.Pointer.GuideRelease(ScreenOf(_finger));
        _pressed = false;
        if (_carrying && _lifted is not null && CarryPlaces.CanLift(_lifted))
            CarryPlaces.PlacesOf(_lifted, _places);
        _carrying = false;
    }

    /// <summary>One frame of game time: the finger's next point. Called before the input step.</summary>
    public void Step(float delta)
    {
        var obj = _lifted;
        if (obj is null)
            return;
        if (obj.IsDestroyed || obj.Engine != _engine || (!_carrying && !CarryPlaces.CanLift(obj)))
        {
            // Its scene went, or its turn ended some other way.
            _pressed = false;
            PutBack();
            return;
        }
        if (!_carrying)
            return;
        if (!_pressed)
        {
            _finger = CarryPlaces.FlatPointOf(obj);
            _engine.Pointer.GuidePress(obj, ScreenOf(_finger));
            _pressed = true;
            return;
        }
        if (_arrived || CarryPlaces.IsDone(obj, _goal, _workshopTool))
        {
            Finish();
            return;
        }
        var to = _goal.Centre - _finger;
        float step = TravelSpeed * delta;
        if (_rubbed == 0 && to.Length() > step)
        {
            _finger += Vector2.Normalize(to) * step;
        }
        else if (!_goal.Rubs)
        {
            // Arrived: the next frame lets go, once the scene has had this frame's drag.
            _finger = _goal.Centre;
            _arrived = true;
        }
        else
        {
            _rubbed += delta;
            if (_rubbed > LongestRub && !_goal.UntilStopped)
            {
                Finish();
                return;
            }
            var stroke = CarryPlaces.StrokeOf(_goal);
            float phase = _rubbed / StrokeSeconds * MathF.Tau;
            _finger = _goal.Centre + new Vector2(stroke.X * MathF.Sin(phase), stroke.Y * MathF.Sin(2 * phase));
        }
        _engine.Pointer.GuideMove(ScreenOf(_finger));
    }

    private bool _arrived;

    private void Finish()
    {
        if (_pressed)
            _engine.Pointer.GuideRelease(ScreenOf(_finger));
        _pressed = false;
        _carrying = false;
        _arrived = false;
        _lifted = null;
        _places.Clear();
    }

    /// <summary>The window point over a world point, through the loaded scene's camera.</summary>
    public Vector2 ScreenOf(Vector2 world)
    {
        var camera = _engine.MainCamera;
        var view = _engine.View with { CameraCenter = new Vector2(camera.Position.X, camera.Position.Y), HalfHeight = camera.HalfHeight };
        return view.WorldToScreen(world);
    }
}
