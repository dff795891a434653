using System.Numerics;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Shell;

/// <summary>What a press of the focus does to the target it shows.</summary>
public enum FocusKind
{
    /// <summary>A button: tapped.</summary>
    Press,

    /// <summary>A part, tool or toy: lifted, its places shown.</summary>
    Lift,

    /// <summary>A place for the lifted part: it travels there by itself.</summary>
    Place,

    /// <summary>The lifted part itself: put back.</summary>
    PutBack,

    /// <summary>A part moving or rubbing by itself: stopped.</summary>
    Stop,

    /// <summary>The "yes" that confirms leaving the workshop or quitting.</summary>
    Yes,

    /// <summary>A point of a screen overlay (an ad's close button, the grown-up check's keys, the menu's Grown-ups button): tapped.</summary>
    OverlayPoint,
}

/// <summary>
/// One thing the focus can go to now, with where it stands and how big its ring is, in world units. A point of
/// an overlay names the overlay and its number there in <see cref="Place"/>.
/// </summary>
public readonly record struct FocusTarget(FocusKind Kind, GameObject? Object, Vector2 World, Vector2 Size, int Place = -1, IOverlay? Overlay = null)
{
    /// <summary>Two targets are the same thing when kind, object, overlay and place agree (positions move).</summary>
    public bool SameAs(in FocusTarget other) =>
        Kind == other.Kind && ReferenceEquals(Object, other.Object) && ReferenceEquals(Overlay, other.Overlay) && Place == other.Place;
}
