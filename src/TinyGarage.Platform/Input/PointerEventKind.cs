/*
 * Selects how PointerInput handles each queued event.
 */
namespace TinyGarage.Platform.Input;

public enum PointerEventKind
{
    Down,
    /// <summary>
    /// A full queue drops its oldest move.
    /// </summary>
    Move,
    Up,
    Back,
    BackUp,
}
