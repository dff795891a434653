using System.Diagnostics;
using System.Numerics;
using TinyGarage.Desktop;
using TinyGarage.Platform;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.WindowBench;

/// <summary>
/// Passes every draw on to the window's renderer and notes when the frame's drawing ends: raylib's batch flushed
/// (what EndDrawing does first) and drawn to the end (glFinish), before the renderer presents it. What follows,
/// the buffer swap and raylib's wait for the next 1/60 s, is not the game's time.
/// </summary>
public sealed class TimingRenderer(IRenderer inner) : IRenderer
{
    /// <summary>Stopwatch timestamp at which the last frame's drawing was finished.</summary>
    public long DrawEnded { get; private set; }

    public void BeginFrame(in ScreenView view, Color background)
    {
        Draw3DTicks = 0;
        inner.BeginFrame(view, background);
    }

    public void BeginOverlays() => inner.BeginOverlays();

    public void DrawSprite(in SpriteDraw sprite) => inner.DrawSprite(sprite);

    public void DrawParticle(in ParticleDraw particle) => inner.DrawParticle(particle);

    public void DrawRect(Vector2 center, Vector2 size, Color color, float cornerRadius = 0) => inner.DrawRect(center, size, color, cornerRadius);

    public void DrawText(string text, Vector2 position, float height, Color color, TextAlign align = TextAlign.Center) =>
        inner.DrawText(text, position, height, color, align);

    /// <summary>Stopwatch ticks spent in the 3D pass since the frame began.</summary>
    public long Draw3DTicks { get; private set; }

    public void Draw3D(I3DScene scene)
    {
        long start = Stopwatch.GetTimestamp();
        inner.Draw3D(scene);
        Draw3DTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The main thread's processor time (ns) at that moment.</summary>
    public long DrawEndedCpu { get; private set; }

    public void EndFrame()
    {
        // The window's renderer may hold a frame's draws until its end: the frame is timed when it says all of
        // it is drawn (its batch flushed, still inside its clipping), and drawn to the end here.
        if (inner is RaylibRenderer raylib)
        {
            raylib.FrameDrawn = _drawn ??= Drawn;
            inner.EndFrame();
            raylib.FrameDrawn = null;
            return;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Drawn();
        inner.EndFrame();
    }

    private Action? _drawn;

    private void Drawn()
    {
        GraphicsFinish.Wait();
        DrawEnded = Stopwatch.GetTimestamp();
        DrawEndedCpu = ThreadClock.Nanoseconds;
    }
}
