using System.Numerics;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Shell;

/// <summary>
/// What can be touched now, in the order a child follows: first what the game asks for next (the menu's Play,
/// the cars, the story's Next, the workshop part or tool whose turn it is or the button that came on, the
/// finale's Replay), then everything else that can be touched in reading order, Back, and last the grown-ups'
/// own controls (the menu's sound switch and Grown-ups button), so a child on a scan meets them only after
/// everything that is theirs. While a part is lifted: its places, itself (to put it back), Back. While it moves
/// by itself: itself (to stop it). While an overlay takes the input (an ad, the grown-up check, the settings
/// page): that overlay's points alone, its close button first.
/// </summary>
public sealed class FocusTargets
{
    private const int MaxOverlayPoints = 16;

    private static readonly string[] CarNames = ["Car1", "Car2", "Car3", "Car4"];

    private readonly Engine _engine;
    private readonly TapCarry _carry;
    private readonly Vector2[] _overlayPoints = new Vector2[MaxOverlayPoints];

    public FocusTargets(Engine engine, TapCarry carry)
    {
        _engine = engine;
        _carry = carry;
    }

    /// <summary>Whether the workshop's Back button is this object (leaving it asks for a "yes").</summary>
    public static bool IsWorkshopBack(Engine engine, GameObject obj) =>
        engine.SceneIndex == SceneIndex.Workshop && HandlerOf(obj) == "BackbuttonBtnAction";

    /// <summary>The handler a button calls, tapped or held (a held button's handler is sent straight by the focus); empty for none.</summary>
    public static string HandlerOf(GameObject obj) => obj.GetComponent<Button>() is { Enabled: true } button
        ? button.Handler
        : obj.GetComponent<HoldButton>() is { Enabled: true } held ? held.handler : "";

    /// <summary>Whether a shown overlay takes every press (a full-screen ad, the grown-up check).</summary>
    public bool OverlayTakesInput()
    {
        var overlays = _engine.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsShown && overlays[i].BlocksInput)
                return true;
        }
        return false;
    }

    /// <summary>Fills the list afresh; returns how many at its head are what the game asks for next.</summary>
    public int Build(List<FocusTarget> targets)
    {
        targets.Clear();
        if (OverlayTakesInput())
            return OverlayTargets(targets);
        if (_carry.Lifted is { IsDestroyed: false } lifted)
        {
            if (_carry.IsCarrying)
            {
                targets.Add(Target(FocusKind.Stop, lifted));
                return 1;
            }
            var places = _carry.Places;
            for (int i = 0; i < places.Count; i++)
                targets.Add(new FocusTarget(FocusKind.Place, lifted, places[i].Centre, places[i].Size, i));
            targets.Add(Target(FocusKind.PutBack, lifted));
            AddBackButtons(targets);
            return places.Count;
        }
        int primaries = AddPrimaries(targets);
        int others = targets.Count;
        var objects = _engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (Contains(targets, obj) || IsBack(obj))
                continue;
            if (IsPressable(obj))
                targets.Add(Target(FocusKind.Press, obj));
            else if (CarryPlaces.CanLift(obj))
                targets.Add(Target(FocusKind.Lift, obj));
        }
        ReadingOrder.Sort(targets, others, targets.Count - others);
        AddBackButtons(targets);
        AddGrownUpControls(targets);
        return primaries;
    }

    private int OverlayTargets(List<FocusTarget> targets)
    {
        var overlays = _engine.Overlays;
        for (int i = overlays.Count - 1; i >= 0; i--)
        {
            var overlay = overlays[i];
            if (!overlay.IsShown || !overlay.BlocksInput)
                continue;
            AddOverlayPoints(targets, overlay);
            // The topmost overlay that takes the input is the only one that can be touched.
            break;
        }
        return targets.Count;
    }

    private void AddOverlayPoints(List<FocusTarget> targets, IOverlay overlay)
    {
        int n = overlay.FocusPoints(_overlayPoints);
        for (int p = 0; p < n; p++)
            targets.Add(new FocusTarget(FocusKind.OverlayPoint, null, _overlayPoints[p], overlay.FocusPointSize(p), p, overlay));
    }

    // The sound switch, then the points of the overlays that stand over the scene without taking its input.
    private void AddGrownUpControls(List<FocusTarget> targets)
    {
        var objects = _engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (IsSoundSwitch(objects[i]) && IsShownNow(objects[i]))
                targets.Add(Target(FocusKind.Press, objects[i]));
        }
        var overlays = _engine.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsShown && !overlays[i].BlocksInput)
                AddOverlayPoints(targets, overlays[i]);
        }
    }

    /// <summary>Whether the object is the menu's sound switch (a press of the focus toggles the sound, as M does).</summary>
    public static bool IsSoundSwitch(GameObject obj) => obj.GetComponent<SoundSwitch>() is { Enabled: true };

    private int AddPrimaries(List<FocusTarget> targets)
    {
        switch (_engine.SceneIndex)
        {
            case SceneIndex.MainMenu:
                AddIfPressable(targets, "Play_button");
                break;
            case SceneIndex.CarSelection:
                foreach (var name in CarNames)
                    AddIfPressable(targets, name);
                ReadingOrder.Sort(targets, 0, targets.Count);
                break;
            case SceneIndex.StoryIntro:
                AddIfPressable(targets, "Next_button");
                break;
            case SceneIndex.Workshop:
                AddWorkshopStep(targets);
                break;
            case SceneIndex.Finale:
                AddIfPressable(targets, "Replay_button");
                break;
            case SceneIndex.FireYard:
                // The sprinkler is what the yard is for.
                var objects = _engine.Objects;
                for (int i = 0; i < objects.Count; i++)
                {
                    if (CarryPlaces.IsSprinkler(objects[i]))
                    {
                        targets.Add(Target(FocusKind.Lift, objects[i]));
                        break;
                    }
                }
                break;
        }
        return targets.Count;
    }

    // The part or tool whose turn it is, else the toolbar button that came on, else Next once it is in.
    private void AddWorkshopStep(List<FocusTarget> targets)
    {
        var objects = _engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (CarryPlaces.CanLift(objects[i]))
            {
                targets.Add(Target(FocusKind.Lift, objects[i]));
                return;
            }
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (IsPressable(obj) && !IsBack(obj))
                targets.Add(Target(FocusKind.Press, obj));
        }
        ReadingOrder.Sort(targets, 0, targets.Count);
    }

    private void AddIfPressable(List<FocusTarget> targets, string name)
    {
        if (_engine.TryFind(name) is { } obj && IsPressable(obj))
            targets.Add(Target(FocusKind.Press, obj));
    }

    private void AddBackButtons(List<FocusTarget> targets)
    {
        var objects = _engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (IsBack(objects[i]) && IsPressable(objects[i]))
                targets.Add(Target(FocusKind.Press, objects[i]));
        }
    }

    private bool IsPressable(GameObject obj) => HandlerOf(obj).Length > 0 && IsShownNow(obj);

    private bool IsShownNow(GameObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return false;
        if (obj.Transform.LossyScale.X == 0)
            return false;
        // A 3D scene's buttons stand on its flat screen layer, which is always in view.
        return _engine.MainCamera.Perspective || _engine.Sees(obj.Transform.Position);
    }

    private static bool IsBack(GameObject obj) => HandlerOf(obj).Contains("Back", StringComparison.Ordinal);

    private static bool Contains(List<FocusTarget> targets, GameObject obj)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            if (ReferenceEquals(targets[i].Object, obj))
                return true;
        }
        return false;
    }

    private static FocusTarget Target(FocusKind kind, GameObject obj)
    {
        var size = CarryPlaces.IsSprinkler(obj) ? new Vector2(1.2f) : CarryPlaces.SizeOf(obj);
        return new FocusTarget(kind, obj, CarryPlaces.FlatPointOf(obj), size);
    }
}
