using System.Numerics;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform.Hosting;

/// <summary>
/// What a host (the desktop window, a headless test) drives once per frame:
/// feed input, step, render. Screen positions are window pixels, y down.
/// </summary>
public interface IGameLoop
{
    /// <summary>Tells the game the current window size in pixels (the view letterboxes inside it).</summary>
    void SetWindowSize(int width, int height);

    void PointerDown(Vector2 screen);

    void PointerMove(Vector2 screen);

    void PointerUp(Vector2 screen);

    /// <summary>The phone's back key (Esc on the desktop).</summary>
    void BackPressed();

    /// <summary>The back key is let go (a host that cannot tell sends it right after the press).</summary>
    void BackReleased()
    {
    }

    /// <summary>Window minimised or restored: game time and sound stop while paused.</summary>
    void SetPaused(bool paused);

    /// <summary>The grown-ups' sound switch (M on the desktop): music and sounds off, or on again.</summary>
    void ToggleSound()
    {
    }

    /// <summary>Runs one frame of the given length in seconds.</summary>
    void Step(float deltaSeconds);

    void Render(IRenderer renderer);

    /// <summary>Set when the game asked to quit (back key on the main menu).</summary>
    bool QuitRequested { get; }
}
