using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Input;

/// <summary>
/// What plays taps instead of drags: it is told of every quick tap on an object, may take a real press before the
/// scene sees it (the tap that says where a lifted part goes, or the one that stops a part moving by itself), and
/// moves the pointer itself through <see cref="PointerInput.GuidePress"/>, <see cref="PointerInput.GuideMove"/>
/// and <see cref="PointerInput.GuideRelease"/>, so the scene's drag frames run as if a finger moved it.
/// </summary>
public interface IPointerGuide
{
    /// <summary>True while the guide's own finger is down: the real pointer's moves and releases are not the scene's.</summary>
    bool HoldsPointer { get; }

    /// <summary>A real press at a world point, before the scene sees it; true when the guide takes it (the scene never sees it, nor its release).</summary>
    bool TakesRealPress(Vector2 world);

    /// <summary>
    /// A real press and release, short and with little movement: a tap, on an object or (null) on no collider of
    /// the scene; never one an overlay took.
    /// </summary>
    void Tapped(GameObject? pressed, Vector2 world);
}
