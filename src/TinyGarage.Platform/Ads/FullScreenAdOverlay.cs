using System.Numerics;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Texts;

namespace TinyGarage.Platform.Ads;

/// <summary>
/// The full-screen ad of either network: it covers the whole view, takes every press, stops game time when
/// its network asks for that, and shows a close button after at most five seconds. A video counts as watched
/// once it has played to its end; closing it earlier skips it. An ad that comes up within
/// <see cref="TapGuardSeconds"/> of a tap (a double tap on Play, say) takes no tap for that long, so the second
/// tap of a child does not land on it. The back key closes it once its close button shows.
/// </summary>
internal sealed class FullScreenAdOverlay(AdNetworks networks) : IOverlay
{
    public const float CloseButtonSize = 0.7f;

    /// <summary>How soon after a tap an ad must come up to ignore taps, and for how long it then does, in seconds.</summary>
    public const float TapGuardSeconds = 1f;

    private FullScreenAd? _current;
    private double _elapsed;
    private bool _ended;
    private bool _guarded;

    public bool IsShown => _current is not null;

    public bool BlocksInput => true;

    public bool PausesGame => _current?.PausesGame ?? false;

    public FullScreenAd? Current => _current;

    /// <summary>Seconds the current ad has been on screen.</summary>
    public float Elapsed => (float)_elapsed;

    public bool CanClose => _current is not null && (_ended || _elapsed >= networks.Settings.CloseAfter - Timing.FrameClock.Epsilon);

    /// <summary>Centre of the close button in world units (top right of the view).</summary>
    public Vector2 CloseButtonCenter
    {
        get
        {
            var screen = AdScreen.Of(networks.Camera);
            return new Vector2(screen.Right - 0.55f, screen.Top - 0.55f);
        }
    }

    /// <summary>The close button, once it may be pressed.</summary>
    public int FocusPoints(Span<Vector2> points)
    {
        if (!CanClose || points.Length == 0)
            return 0;
        points[0] = CloseButtonCenter;
        return 1;
    }

    public bool TryPresent(FullScreenAd ad)
    {
        if (_current is not null)
            return false;
        _current = ad;
        _elapsed = 0;
        _ended = false;
        _guarded = networks.SecondsSinceLastPress() <= TapGuardSeconds + Timing.FrameClock.Epsilon;
        networks.Log.Info($"Showing {ad.Description} ad: {ad.Creative.Title}");
        return true;
    }

    public void Update(float realDeltaSeconds)
    {
        if (_current is not { } ad)
            return;
        _elapsed += realDeltaSeconds;
        if (ad.IsVideo && !_ended && _elapsed >= networks.Settings.VideoSeconds - Timing.FrameClock.Epsilon)
        {
            _ended = true;
            ad.VideoEnded?.Invoke();
        }
    }

    public bool PointerDown(Vector2 world)
    {
        if (_current is not { } ad)
            return false;
        if (CanClose && AdScreen.Inside(world, CloseButtonCenter, new Vector2(CloseButtonSize + 0.2f)))
        {
            Close();
            return true;
        }
        if (IsGuarded)
            return true;
        networks.Tapped(ad.Creative, ad.Description);
        return true;
    }

    /// <summary>True while taps on the ad are ignored (it came up right after a tap).</summary>
    public bool IsGuarded => _current is not null && _guarded && _elapsed < TapGuardSeconds - Timing.FrameClock.Epsilon;

    /// <summary>The back key closes the ad once it can be closed, as its close button does; before that it does nothing.</summary>
    public bool BackPressed()
    {
        if (_current is null)
            return false;
        if (CanClose)
            Close();
        return true;
    }

    public void PointerUp(Vector2 world)
    {
    }

    private void Close()
    {
        if (_current is not { } ad)
            return;
        bool watched = !ad.IsVideo || _ended;
        _current = null;
        ad.Closed?.Invoke(watched);
    }

    public void Draw(IRenderer renderer, in ScreenView view)
    {
        if (_current is not { } ad)
            return;
        var screen = AdScreen.Of(networks.Camera);
        var c = screen.Center;
        var full = new Vector2(screen.HalfWidth * 2f, screen.HalfHeight * 2f);
        var creative = ad.Creative;

        // A dark frame all round sets the ad apart from the game it covers.
        renderer.DrawRect(c, full, AdArt.FrameGrey);
        renderer.DrawRect(c, full - new Vector2(0.24f), creative.Background, 0.18f);
        DrawBubbles(renderer, creative, c, full);

        float labelHeight = 0.38f;
        var language = networks.Language;
        float labelWidth = AdArt.LabelWidth(language, ad.TestAd, labelHeight);
        AdArt.Label(renderer, language, ad.TestAd, new Vector2(screen.Left + 0.3f + labelWidth / 2f, screen.Top - 0.45f), labelHeight);
        renderer.DrawText(creative.Advertiser, new Vector2(screen.Left + 0.5f + labelWidth, screen.Top - 0.45f), 0.26f, Color.White.WithAlpha(0.85f), TextAlign.Left);

        AdArt.Icon(renderer, creative, c + new Vector2(0, 1.0f), 1.5f);
        renderer.DrawText(creative.Title, c + new Vector2(0, -0.2f), AdArt.FitHeight(creative.Title, full.X - 1.5f, 0.62f), Color.White);
        renderer.DrawText(creative.Tagline, c + new Vector2(0, -0.78f), AdArt.FitHeight(creative.Tagline, full.X - 1.5f, 0.32f), Color.White.WithAlpha(0.9f));
        AdArt.Button(renderer, creative.CallToAction, c + new Vector2(0, -1.55f), new Vector2(2.4f, 0.62f), creative.Accent, AdArt.Ink);

        if (ad.IsVideo)
            DrawProgress(renderer, ad, screen);
        DrawClose(renderer);
    }

    private void DrawProgress(IRenderer renderer, FullScreenAd ad, AdScreen screen)
    {
        float length = MathF.Max(0.01f, networks.Settings.VideoSeconds);
        float done = Math.Clamp(Elapsed / length, 0f, 1f);
        float width = screen.HalfWidth * 2f - 1.2f;
        var bar = new Vector2(screen.Center.X, screen.Bottom + 0.35f);
        renderer.DrawRect(bar, new Vector2(width, 0.12f), Color.White.WithAlpha(0.3f), 0.06f);
        if (done > 0)
            renderer.DrawRect(new Vector2(bar.X - width / 2f + width * done / 2f, bar.Y), new Vector2(width * done, 0.12f), Color.White, 0.06f);
        int left = (int)MathF.Ceiling(MathF.Max(0f, length - Elapsed));
        var language = networks.Language;
        string text = ad.Kind == FullScreenAdKind.RewardedVideo
            ? (_ended ? language[GameText.RewardEarned] : CountdownLine(language, true, left))
            : (_ended ? language[GameText.ThanksForWatching] : CountdownLine(language, false, left));
        renderer.DrawText(text, bar + new Vector2(0, 0.3f), 0.24f, Color.White);
    }

    private void DrawClose(IRenderer renderer)
    {
        var center = CloseButtonCenter;
        if (CanClose)
        {
            renderer.DrawRect(center, new Vector2(CloseButtonSize), AdArt.Ink.WithAlpha(0.75f), CloseButtonSize / 2f);
            renderer.DrawRect(center, new Vector2(CloseButtonSize - 0.08f), Color.White, (CloseButtonSize - 0.08f) / 2f);
            renderer.DrawText("X", center, 0.38f, AdArt.Ink);
            return;
        }
        int wait = (int)MathF.Ceiling(MathF.Max(0f, networks.Settings.CloseAfter - Elapsed));
        renderer.DrawRect(center, new Vector2(CloseButtonSize), AdArt.Ink.WithAlpha(0.45f), CloseButtonSize / 2f);
        renderer.DrawText(SecondsText(wait), center, 0.34f, Color.White);
    }

    // The countdowns are drawn every frame; their texts are made once per second shown and kept, for one language.
    private readonly Dictionary<int, string> _countdownLines = new();
    private Language? _countdownLanguage;
    private static readonly string?[] Seconds = new string?[100];

    private string CountdownLine(Language language, bool rewarded, int left)
    {
        if (!ReferenceEquals(language, _countdownLanguage))
        {
            _countdownLines.Clear();
            _countdownLanguage = language;
        }
        int key = left * 2 + (rewarded ? 1 : 0);
        if (!_countdownLines.TryGetValue(key, out var line))
        {
            line = language.Format(rewarded ? GameText.RewardCountdown : GameText.VideoCountdown, left);
            _countdownLines[key] = line;
        }
        return line;
    }

    private static string SecondsText(int seconds) =>
        (uint)seconds < (uint)Seconds.Length
            ? Seconds[seconds] ??= seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void DrawBubbles(IRenderer renderer, AdCreative creative, Vector2 c, Vector2 full)
    {
        var tint = creative.Accent.WithAlpha(0.22f);
        ReadOnlySpan<(float X, float Y, float D)> bubbles =
        [
            (-0.38f, 0.22f, 1.6f), (0.36f, 0.28f, 1.1f), (-0.3f, -0.3f, 0.9f), (0.4f, -0.25f, 1.9f), (0.05f, 0.38f, 0.5f), (-0.44f, -0.05f, 0.6f),
        ];
        foreach (var (x, y, d) in bubbles)
            renderer.DrawRect(c + new Vector2(full.X * x, full.Y * y), new Vector2(d), tint, d / 2f);
    }
}
