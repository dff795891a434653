/*
 * Passes the host's calls straight to the engine, and ends the run itself: the first Render draws,
 * prints the "first-frame" figure and raises QuitRequested.
 */
using System.Numerics;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.WindowBench;

/// <summary>The game's own loop, stopped as soon as its first frame has been drawn and shown.</summary>
public sealed class FirstFrameLoop(Engine engine) : IGameLoop
{
    /// <summary>
    /// False until the first Render returns, and never reset after that.
    /// </summary>
    public bool QuitRequested { get; private set; }

    public void SetWindowSize(int width, int height) => engine.SetWindowSize(width, height);

    public void PointerDown(Vector2 screen) => engine.PointerDown(screen);

    public void PointerMove(Vector2 screen) => engine.PointerMove(screen);

    public void PointerUp(Vector2 screen) => engine.PointerUp(screen);

    public void BackPressed() => engine.BackPressed();

    public void BackReleased() => engine.BackReleased();

    public void SetPaused(bool paused) => engine.SetPaused(paused);

    public void Step(float deltaSeconds) => engine.Step(deltaSeconds);

    public void Render(IRenderer renderer)
    {
        engine.Render(renderer);
        // Comes after the engine's drawing call, so the line appears only once that has returned;
        // the 0 is a constant, not a measured time.
        ChildResult.Print("first-frame", 0);
        QuitRequested = true;
    }
}
