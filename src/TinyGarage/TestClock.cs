using System.Globalization;
using TinyGarage.Platform.Hosting;

namespace TinyGarage;

/// <summary>
/// For the window tests only, and only in a Debug build (the shipped program has none of it): runs the game's
/// clock a whole number of times faster, each window frame stepping the game that many times by the frame's
/// length, and says where the clock is, so a test waits on what the game does and not on the wall clock. It says
/// each scene as it starts, every quarter second of the scene's game time, and when a full-screen ad can be closed
/// and when it is gone. Set <see cref="ScaleVariable"/> to the factor (1 keeps real speed and still says all).
/// </summary>
public static class TestClock
{
    public const string ScaleVariable = "TINYGARAGE_TEST_TIME_SCALE";

    /// <summary>What every line the test clock says starts with.</summary>
    public const string LinePrefix = "Test clock: ";

    /// <summary>The engine as the window drives it: itself, unless a Debug build was asked for the test clock.</summary>
    public static IGameLoop Wrap(Engine engine, Func<string, string?> environment)
    {
#if DEBUG
        if (int.TryParse(environment(ScaleVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int scale) && scale is >= 1 and <= 16)
            return new Loop(engine, scale);
#endif
        return engine;
    }

    /// <summary>The line said at a quarter second of a scene's game time.</summary>
    public static string SceneTimeLine(int scene, double seconds) =>
        LinePrefix + "scene " + scene.ToString(CultureInfo.InvariantCulture) + " at " + seconds.ToString("0.00", CultureInfo.InvariantCulture);

    public static string SceneStartLine(int scene) => LinePrefix + "scene " + scene.ToString(CultureInfo.InvariantCulture) + " starts";

    public const string AdCanCloseLine = LinePrefix + "ad can close";

    public const string AdGoneLine = LinePrefix + "ad gone";

#if DEBUG
    private sealed class Loop(Engine engine, int scale) : IGameLoop
    {
        private int _scene = -1;
        private double _sceneStart;
        private int _quarters;
        private bool _adCanClose;
        private bool _adShown;

        public bool QuitRequested => engine.QuitRequested;

        public void SetWindowSize(int width, int height) => engine.SetWindowSize(width, height);

        public void PointerDown(System.Numerics.Vector2 screen) => engine.PointerDown(screen);

        public void PointerMove(System.Numerics.Vector2 screen) => engine.PointerMove(screen);

        public void PointerUp(System.Numerics.Vector2 screen) => engine.PointerUp(screen);

        public void BackPressed() => engine.BackPressed();

        public void BackReleased() => engine.BackReleased();

        public void SetPaused(bool paused) => engine.SetPaused(paused);

        public void ToggleSound() => engine.ToggleSound();

        public void KeyPressed(Platform.Input.InputKey key) => engine.KeyPressed(key);

        public void Render(Platform.Rendering.IRenderer renderer) => engine.Render(renderer);

        public void Step(float deltaSeconds)
        {
            for (int i = 0; i < scale && !engine.QuitRequested; i++)
            {
                engine.Step(deltaSeconds);
                Say();
            }
        }

        private void Say()
        {
            var log = engine.Log;
            if (engine.SceneIndex != _scene)
            {
                _scene = engine.SceneIndex;
                _sceneStart = engine.Clock.Time;
                _quarters = 0;
                log.Info(SceneStartLine(_scene));
            }
            int quarters = (int)Math.Floor((engine.Clock.Time - _sceneStart) * 4 + 1e-6);
            while (_quarters < quarters)
            {
                _quarters++;
                log.Info(SceneTimeLine(_scene, _quarters / 4.0));
            }
            var ads = engine.Ads;
            if (ads.CanCloseFullScreen != _adCanClose)
            {
                _adCanClose = ads.CanCloseFullScreen;
                if (_adCanClose)
                    log.Info(AdCanCloseLine);
            }
            if (ads.IsShowingFullScreen != _adShown)
            {
                _adShown = ads.IsShowingFullScreen;
                if (!_adShown)
                    log.Info(AdGoneLine);
            }
        }
    }
#endif
}
