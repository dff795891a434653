using System.Collections.Concurrent;
using Raylib_cs;
using TinyGarage.Desktop;

namespace TinyGarage.WindowTests.Support;

/// <summary>
/// Raylib keeps one window and its OpenGL context on the thread that opened it, but xunit may run each test on a
/// different thread. Every raylib call of these tests therefore runs on one dedicated thread owned by this fixture.
/// </summary>
public sealed class RaylibSession : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private bool _windowOpen;

    public RaylibSession()
    {
        _thread = new Thread(() =>
        {
            foreach (var action in _work.GetConsumingEnumerable())
                action();
        })
        {
            IsBackground = true,
            Name = "raylib",
        };
        _thread.Start();
        NullAudioConfig.Apply();
    }

    public static bool HasDisplay => DesktopHost.HasDisplay(Environment.GetEnvironmentVariable);

    public const string NoDisplayNote = "No X11 DISPLAY: window test not run (run the tests under xvfb-run to include it).";

    /// <summary>Reports the calling test as skipped, not passed, where there is no display to open a window on.</summary>
    public static void SkipWithoutDisplay()
    {
        if (!HasDisplay)
            Assert.Skip(NoDisplayNote);
    }

    /// <summary>Runs on the raylib thread with the shared 1280x720 window open.</summary>
    public T InWindow<T>(Func<T> body) => Invoke(() =>
    {
        if (!_windowOpen)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(Width, Height, "TinyGarage window tests");
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("InitWindow failed although a display is set");
            _windowOpen = true;
        }
        return body();
    });

    public void InWindow(Action body) => InWindow(() =>
    {
        body();
        return 0;
    });

    /// <summary>Runs on the raylib thread with no window open (for code that opens its own).</summary>
    public T WithoutWindow<T>(Func<T> body) => Invoke(() =>
    {
        CloseWindowIfOpen();
        return body();
    });

    public void Dispose()
    {
        Invoke(() =>
        {
            CloseWindowIfOpen();
            return 0;
        });
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }

    private void CloseWindowIfOpen()
    {
        if (!_windowOpen)
            return;
        Raylib.CloseWindow();
        _windowOpen = false;
    }

    private T Invoke<T>(Func<T> body)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(body());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }
}
