using System.Globalization;
using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Texts;

namespace TinyGarage.Game.Shell;

/// <summary>
/// The grown-ups' settings page: a small button in the main menu's corner, behind the grown-up check, opens it.
/// On it: the ways of input (several can be on, never none), the scan step, the debounce and the sound. Each
/// change works at once and is kept in the settings file (or for the run, when the file cannot be written).
/// While shown it takes every press; its buttons are the focus's targets too.
/// </summary>
public sealed class SettingsPage : IOverlay
{
    public const float ScanStep = 0.25f;
    public const float DebounceStep = 0.1f;

    // Buttons of the page: 0–4 the ways, then scan −/+, debounce −/+, sound, done.
    public const int ScanLess = 5, ScanMore = 6, DebounceLess = 7, DebounceMore = 8, SoundButton = 9, DoneButton = 10;
    private const int Buttons = 11;
    private const int NoButton = -1;

    // In the top left corner beside the sound switch, the other thing there for grown-ups: on the sky, clear of the
    // sun, the logo and every button (the clouds drift by behind it, as behind the switch).
    private static readonly Vector2 CornerButtonPlace = new(-4.1f, 2.8f);
    private static readonly Vector2 CornerButtonSize = new(1.5f, 0.52f);
    private const float CornerOutline = 0.02f;
    private static readonly Vector2 PanelSize = new(9.6f, 6.0f);
    private static readonly Vector2 WaySize = new(1.75f, 0.8f);
    private static readonly Vector2 StepSize = new(0.8f, 0.7f);
    private static readonly Vector2 DoneSize = new(2f, 0.7f);
    private static readonly Color Shade = new(0.05f, 0.05f, 0.12f, 0.6f);
    private static readonly Color Panel = new(1f, 0.97f, 0.88f, 1f);
    private static readonly Color Ink = new(0.2f, 0.16f, 0.3f, 1f);
    private static readonly Color OnFace = new(0.2f, 0.62f, 0.32f, 1f);
    private static readonly Color OffFace = new(0.62f, 0.66f, 0.72f, 1f);
    private static readonly Color KeyFace = new(0.32f, 0.62f, 0.95f, 1f);
    // The sound switch's colours: its grey-blue face, dark outline and soft shadow.
    private static readonly Color CornerFace = new(0.663f, 0.706f, 0.761f, 1f);
    private static readonly Color CornerInk = new(0.169f, 0.176f, 0.259f, 1f);
    private static readonly Color CornerShadow = new(0.169f, 0.176f, 0.259f, 0.2f);
    private static readonly string[] PointNames =
    [
        "Done", "way touch", "way keyboard", "way one switch", "way two switches", "way gamepad",
        "scan shorter", "scan longer", "debounce shorter", "debounce longer", "sound",
    ];

    private readonly Engine _engine;
    private readonly SettingsFile? _file;
    private readonly string[] _texts = new string[2];
    private bool _open;
    private bool _savedForRunOnly;
    private int _pressed = NoButton;

    /// <summary>A page over the settings in use; <paramref name="file"/> null keeps changes for the run (tests, tools).</summary>
    public SettingsPage(Engine engine, GameSettings settings, SettingsFile? file)
    {
        _engine = engine;
        _file = file;
        Settings = settings;
        ShowTexts();
    }

    public GameSettings Settings { get; private set; }

    // The engine's language, which may change while the game runs.
    private Language L => _engine.Language;

    public bool IsOpen => _open;

    // The corner button is shown on the main menu; the page wherever it was opened.
    public bool IsShown => _open || (_engine.SceneIndex == SceneIndex.MainMenu && _engine.Gate is not { IsShown: true });

    public bool BlocksInput => _open;

    public bool PausesGame => false;

    /// <summary>World centre of the menu's corner button.</summary>
    public static Vector2 CornerButton => CornerButtonPlace;

    /// <summary>Size of the menu's corner button in world units.</summary>
    public static Vector2 CornerButtonExtent => CornerButtonSize;

    /// <summary>Whether a world point of the main menu is on the corner button that opens the page.</summary>
    public static bool IsOnCornerButton(Vector2 world) => Inside(world, CornerButtonPlace, CornerButtonSize + new Vector2(0.2f));

    /// <summary>World centre of a page button (<see cref="ScanLess"/> and so on; 0 to 4 are the ways).</summary>
    public static Vector2 ButtonCentre(int button) => button switch
    {
        < 5 => new Vector2(-3.8f + button * 1.9f, 1.3f),
        ScanLess => new Vector2(1.4f, 0.1f),
        ScanMore => new Vector2(3.6f, 0.1f),
        DebounceLess => new Vector2(1.4f, -0.8f),
        DebounceMore => new Vector2(3.6f, -0.8f),
        SoundButton => new Vector2(2.5f, -1.7f),
        _ => new Vector2(0, -2.55f),
    };

    private static Vector2 SizeOf(int button) => button switch
    {
        < 5 => WaySize,
        SoundButton => new Vector2(1.4f, 0.7f),
        DoneButton => DoneSize,
        _ => StepSize,
    };

    /// <summary>Opens the page (the grown-up check has been passed).</summary>
    public void Open()
    {
        _open = true;
        _pressed = NoButton;
        _engine.Log.Info("Settings page opened");
    }

    public void Close()
    {
        _open = false;
        _pressed = NoButton;
    }

    public bool PointerDown(Vector2 world)
    {
        if (_open)
        {
            _pressed = ButtonAt(world);
            return true;
        }
        if (!IsOnCornerButton(world))
            return false;
        _engine.AskGrownUp(Open);
        return true;
    }

    public void PointerUp(Vector2 world)
    {
        int pressed = _pressed;
        _pressed = NoButton;
        if (_open && pressed != NoButton && ButtonAt(world) == pressed)
            Press(pressed);
    }

    /// <summary>What a button of the page does.</summary>
    public void Press(int button)
    {
        var s = Settings;
        switch (button)
        {
            case < 5:
                var way = GameSettings.WayNames[button].Way;
                var ways = s.Ways ^ way;
                // Never none: the last way that is on stays on.
                if (ways == InputWays.None)
                    return;
                s = s with { Ways = ways };
                break;
            case ScanLess or ScanMore:
                s = s with { ScanSeconds = Math.Clamp(s.ScanSeconds + (button == ScanMore ? ScanStep : -ScanStep), GameSettings.MinScan, GameSettings.MaxScan) };
                break;
            case DebounceLess or DebounceMore:
                float d = MathF.Round((s.DebounceSeconds + (button == DebounceMore ? DebounceStep : -DebounceStep)) * 10f) / 10f;
                s = s with { DebounceSeconds = Math.Clamp(d, GameSettings.MinDebounce, GameSettings.MaxDebounce) };
                break;
            case SoundButton:
                s = s with { Sound = !s.Sound };
                break;
            default:
                Close();
                return;
        }
        Change(s);
    }

    /// <summary>Puts new settings to work at once and keeps them.</summary>
    public void Change(GameSettings settings)
    {
        Settings = settings;
        settings.ApplyTo(_engine);
        ShowTexts();
        if (_file is not null && !_file.Save(settings))
            _savedForRunOnly = true;
    }

    /// <summary>
    /// Open: every button of the page, Done first, so a grown-up who only looks gets out with one press. Closed,
    /// on the menu: the corner button that opens it (the focus puts it last, after everything a child uses).
    /// </summary>
    public int FocusPoints(Span<Vector2> points)
    {
        var (centre, k) = Frame();
        if (!_open)
        {
            if (!IsShown || points.Length == 0)
                return 0;
            points[0] = centre + CornerButtonPlace * k;
            return 1;
        }
        int n = Math.Min(points.Length, Buttons);
        for (int i = 0; i < n; i++)
            points[i] = centre + ButtonCentre(ButtonOfFocusPoint(i)) * k;
        return n;
    }

    public string FocusPointName(int point) => !_open ? "Grown-ups button" : point >= 0 && point < Buttons ? PointNames[point] : "";

    public Vector2 FocusPointSize(int point)
    {
        var (_, k) = Frame();
        return (_open ? SizeOf(ButtonOfFocusPoint(point)) : CornerButtonSize) * k;
    }

    /// <summary>The page button (<see cref="DoneButton"/>, the ways, and so on) of a focus point of the open page.</summary>
    public static int ButtonOfFocusPoint(int point) => point == 0 ? DoneButton : point - 1;

    public void Update(float realDeltaSeconds)
    {
        // The page belongs to the menu: a scene change (the back key, a link) closes it.
        if (_open && _engine.SceneIndex != SceneIndex.MainMenu)
            Close();
    }

    public void Draw(IRenderer renderer, in ScreenView view)
    {
        var (centre, k) = Frame();
        if (!_open)
        {
            DrawCornerButton(renderer, centre + CornerButtonPlace * k, k);
            return;
        }
        renderer.DrawRect(centre, new Vector2(view.HalfWidth * 2f, view.HalfHeight * 2f), Shade);
        renderer.DrawRect(centre, PanelSize * k, Panel, 0.35f * k);
        renderer.DrawText(L[GameText.SettingsTitle], centre + new Vector2(0, 2.5f) * k, 0.42f * k, Ink);
        renderer.DrawText(L[GameText.WaysLabel], centre + new Vector2(0, 1.95f) * k, 0.26f * k, Ink);
        for (int i = 0; i < 5; i++)
        {
            bool on = (Settings.Ways & GameSettings.WayNames[i].Way) != 0;
            Key(renderer, i, on ? OnFace : OffFace, L[PlayTexts.WayLabels[i]], 0.2f, centre, k);
        }
        Row(renderer, L[GameText.ScanLabel], _texts[0], 0.1f, centre, k);
        Key(renderer, ScanLess, KeyFace, "-", 0.45f, centre, k);
        Key(renderer, ScanMore, KeyFace, "+", 0.45f, centre, k);
        Row(renderer, L[GameText.DebounceLabel], _texts[1], -0.8f, centre, k);
        Key(renderer, DebounceLess, KeyFace, "-", 0.45f, centre, k);
        Key(renderer, DebounceMore, KeyFace, "+", 0.45f, centre, k);
        renderer.DrawText(L[GameText.SoundLabel], centre + new Vector2(-4.4f, -1.7f) * k, 0.26f * k, Ink, TextAlign.Left);
        Key(renderer, SoundButton, Settings.Sound ? OnFace : OffFace, L[Settings.Sound ? GameText.On : GameText.Off], 0.3f, centre, k);
        Key(renderer, DoneButton, KeyFace, L[GameText.Done], 0.32f, centre, k);
        if (_savedForRunOnly)
            renderer.DrawText(L[GameText.KeptForRun], centre + new Vector2(0, -2.05f) * k, 0.18f * k, Ink);
    }

    // Drawn as the sound switch beside it is: a soft shadow, a dark outline round a grey-blue face, dark letters.
    private void DrawCornerButton(IRenderer renderer, Vector2 place, float k)
    {
        float radius = CornerButtonSize.Y / 2f * k;
        var outline = new Vector2(CornerOutline * 2f * k);
        renderer.DrawRect(place + new Vector2(0, -0.03f * k), CornerButtonSize * k + outline, CornerShadow, radius);
        renderer.DrawRect(place, CornerButtonSize * k + outline, CornerInk, radius);
        renderer.DrawRect(place, CornerButtonSize * k - outline, CornerFace, radius - CornerOutline * k);
        string text = L[GameText.SettingsButton];
        float height = MathF.Min(0.26f, (CornerButtonSize.X - 0.3f) / (Math.Max(1, text.Length) * 0.62f)) * k;
        renderer.DrawText(text, place, height, CornerInk);
    }

    private void Key(IRenderer renderer, int button, Color face, string text, float height, Vector2 centre, float k)
    {
        var place = centre + ButtonCentre(button) * k;
        renderer.DrawRect(place, SizeOf(button) * k, _pressed == button ? face.WithAlpha(0.7f) : face, 0.2f * k);
        renderer.DrawText(text, place, height * k, Color.White);
    }

    private static void Row(IRenderer renderer, string label, string value, float y, Vector2 centre, float k)
    {
        renderer.DrawText(label, centre + new Vector2(-4.4f, y) * k, 0.26f * k, Ink, TextAlign.Left);
        renderer.DrawText(value, centre + new Vector2(2.5f, y) * k, 0.3f * k, Ink);
    }

    // The texts change only with the settings, so drawing makes no strings.
    private void ShowTexts()
    {
        _texts[0] = Settings.ScanSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s";
        _texts[1] = Settings.DebounceSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    }

    private (Vector2 Centre, float Scale) Frame()
    {
        var camera = _engine.MainCamera;
        return (new Vector2(camera.Position.X, camera.Position.Y), camera.HalfHeight / ScreenView.DefaultHalfHeight);
    }

    private int ButtonAt(Vector2 world)
    {
        var (centre, k) = Frame();
        for (int i = 0; i < Buttons; i++)
        {
            if (Inside(world, centre + ButtonCentre(i) * k, SizeOf(i) * k))
                return i;
        }
        return NoButton;
    }

    private static bool Inside(Vector2 point, Vector2 centre, Vector2 size) =>
        MathF.Abs(point.X - centre.X) <= size.X / 2f && MathF.Abs(point.Y - centre.Y) <= size.Y / 2f;
}
