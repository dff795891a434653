using System.Diagnostics;
using Raylib_cs;

namespace TinyGarage.WindowBench;

/// <summary>
/// A raylib window that draws nothing but its clear colour, opened as the game's host opens its window: the
/// baseline that the game's start-up, frame pacing, processor time and memory are measured against.
/// </summary>
public static class BlankWindow
{
    public static void Open(int width = 1280, int height = 720)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "blank");
        Raylib.SetTargetFPS(60);
        // Opened as the game's window is, then made the size measured (as the game's is, in the same frame).
        if (width != 1280 || height != 720)
            Raylib.SetWindowSize(width, height);
    }

    /// <summary>Opens the window, draws one frame and reports it.</summary>
    public static void FirstFrame()
    {
        Open();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        ChildResult.Print("first-frame", 0);
        Raylib.CloseWindow();
    }

    /// <summary>Frame times of an empty loop for that long.</summary>
    public static FrameStats Pacing(double seconds)
    {
        Open();
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        long last = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            long now = Stopwatch.GetTimestamp();
            if (last != 0)
                stats.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            Frame();
        }
        Raylib.CloseWindow();
        return stats;
    }

    /// <summary>
    /// Draws that many frames, then that many more measured: the whole process's processor time over them (from
    /// the start of the first to the start of the one after the last), their wall time and the resident memory
    /// at the end, as figures.
    /// </summary>
    public static void Measure(int warmFrames, int measuredFrames, int width = 1280, int height = 720)
    {
        Open(width, height);
        for (int i = 0; i < warmFrames && !Raylib.WindowShouldClose(); i++)
            Frame();
        long cpu = ProcessClock.Nanoseconds;
        long wall = Stopwatch.GetTimestamp();
        int frames = 0;
        for (; frames < measuredFrames && !Raylib.WindowShouldClose(); frames++)
            Frame();
        ChildResult.Print("cpu-ns", ProcessClock.Nanoseconds - cpu);
        ChildResult.Print("wall-ms", Stopwatch.GetElapsedTime(wall).TotalMilliseconds);
        ChildResult.Print("frames", frames);
        ChildResult.Print("resident-bytes", ProcessClock.ResidentBytes);
        ChildResult.Print("width", Raylib.GetRenderWidth());
        Raylib.CloseWindow();
    }

    private static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }
}
