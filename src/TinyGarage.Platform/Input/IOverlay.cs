using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform.Input;

/// <summary>
/// Something the platform draws above the game and that may take the pointer first
/// (a full-screen ad, the grown-up gate before a link leaves the game).
/// </summary>
public interface IOverlay
{
    /// <summary>True while the overlay is shown; a shown overlay that blocks input takes every press.</summary>
    bool IsShown { get; }

    bool BlocksInput { get; }

    /// <summary>True while game time must stand still (a full-screen ad with the pause option).</summary>
    bool PausesGame { get; }

    /// <summary>Offers a press at a world point; returns true when the overlay took it.</summary>
    bool PointerDown(System.Numerics.Vector2 world);

    void PointerUp(System.Numerics.Vector2 world);

    /// <summary>Offers the back key to a shown overlay; true when it took it (nothing else then hears it).</summary>
    bool BackPressed() => false;

    /// <summary>Called every frame with the real frame time, also while the game is paused by an overlay.</summary>
    void Update(float realDeltaSeconds);

    void Draw(IRenderer renderer, in ScreenView view);

    /// <summary>
    /// Where a press of the game's focus may act on this overlay now (a close button), in world units, most
    /// wanted first; returns how many were written. None by default.
    /// </summary>
    int FocusPoints(Span<System.Numerics.Vector2> points) => 0;

    /// <summary>What the focus point of that number (as <see cref="FocusPoints"/> wrote it) is, for the log.</summary>
    string FocusPointName(int point) => "close button";

    /// <summary>How big the thing at that focus point is, in world units (the ring goes round it).</summary>
    System.Numerics.Vector2 FocusPointSize(int point) => new(0.75f);
}
