using System.Numerics;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Texts;

namespace TinyGarage.Platform.Hosting;

/// <summary>
/// The grown-up gate in front of every link that leaves the game: "Ask a grown-up", a sum of two numbers from 51 to
/// 99 written in words (in the engine's language; the keypad's figures are the same in every one), and a big
/// keypad on which its three-figure answer is typed. The right answer opens the link and closes the gate; a wrong one locks the keypad for a moment and then asks a new sum; the close button only
/// closes the gate. Random taps pass about once in a thousand tries, a grown-up in a few seconds. While shown it
/// takes every press, but the game under it runs on. It also stands before an ad's click: then the right answer
/// runs what the click does instead of opening an address.
/// </summary>
public sealed class ParentalGate : IOverlay
{
    /// <summary>Key numbers in <see cref="ButtonCentre"/>: 0 to 9 are the figures, then the rub-out key and the close button.</summary>
    public const int ClearButton = 10;

    public const int CloseButton = 11;

    /// <summary>How long the keypad stays locked after a wrong answer, in seconds of real time.</summary>
    public const float LockoutSeconds = 3f;

    private const int NoButton = -1;

    private const int Figures = 3;

    // Layout in world units of the default 6.4-unit-high view, relative to its centre.
    private static readonly Vector2 PanelSize = new(7.4f, 6.1f);
    private static readonly Vector2 KeySize = new(1.0f, 0.8f);
    private static readonly Vector2 CloseSize = new(0.8f, 0.8f);
    private static readonly Vector2 ClosePlace = new(3.2f, 2.55f);
    private const float KeyStepX = 1.15f;
    private const float KeyStepY = 0.9f;
    // A little below the typed figures, so the focus's ring round a key of the top row leaves them in view.
    private const float FirstKeyRowY = 0.45f;

    // The title shares its row with the close button, so it stays clear of it on both sides.
    private static readonly float TitleWidth = 2f * (ClosePlace.X - CloseSize.X / 2f - 0.1f);

    private static readonly Color Shade = new(0.05f, 0.05f, 0.12f, 0.6f);
    private static readonly Color Panel = new(1f, 0.97f, 0.88f, 1f);
    private static readonly Color Ink = new(0.2f, 0.16f, 0.3f, 1f);
    private static readonly Color KeyFace = new(0.32f, 0.62f, 0.95f, 1f);
    private static readonly Color KeyPressed = new(0.2f, 0.45f, 0.8f, 1f);
    private static readonly Color KeyLocked = new(0.62f, 0.66f, 0.72f, 1f);
    private static readonly Color CloseFace = new(0.93f, 0.38f, 0.35f, 1f);
    private static readonly string[] KeyLabels = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "<", "X"];
    private static readonly int[] FocusOrder = [CloseButton, 1, 2, 3, 4, 5, 6, 7, 8, 9, ClearButton, 0];
    private static readonly string[] FocusNames =
        ["key 0", "key 1", "key 2", "key 3", "key 4", "key 5", "key 6", "key 7", "key 8", "key 9", "rub-out key", "close button"];

    private readonly Log _log;
    private readonly ICameraView _camera;
    private readonly Action<Uri> _launch;
    private readonly Func<Language> _language;
    private readonly Random _random;
    private readonly char[] _typed = new char[Figures];
    private int _typedCount;
    private string _typedText = "_ _ _";
    private Uri? _address;
    private Action? _passed;
    private int _pressed = NoButton;
    private float _lockout;
    private (int First, int Second) _sum;
    private Language? _questionLanguage;
    private string _question = "";

    /// <summary>
    /// A gate that says what it does in the log, lays itself out in the camera's view and, once a grown-up has
    /// answered, hands the address to <paramref name="launch"/> (the host's browser); it speaks the language
    /// <paramref name="language"/> gives at the moment (English when none is given).
    /// </summary>
    public ParentalGate(Log log, ICameraView camera, Action<Uri> launch, Random? random = null, Func<Language>? language = null)
    {
        _log = log;
        _camera = camera;
        _launch = launch;
        _language = language ?? (() => Languages.English);
        _random = random ?? new Random();
    }

    public bool IsShown => _address is not null || _passed is not null;

    public bool BlocksInput => true;

    public bool PausesGame => false;

    /// <summary>The address waiting for a grown-up, while the gate is shown.</summary>
    public Uri? Address => _address;

    /// <summary>
    /// The sum in words as shown, in the engine's language: "What is sixty-four plus fifty-eight?", "Wie viel ist
    /// vierundsechzig plus achtundfünfzig?". Made again only when the language changes.
    /// </summary>
    public string Question
    {
        get
        {
            if (_sum.First == 0)
                return "";
            var language = _language();
            if (!ReferenceEquals(_questionLanguage, language))
            {
                _questionLanguage = language;
                _question = _questionLanguage.SumQuestion(_sum.First, _sum.Second);
            }
            return _question;
        }
    }

    public int RightAnswer { get; private set; }

    /// <summary>The figures typed so far (up to three).</summary>
    public string Typed => new(_typed, 0, _typedCount);

    /// <summary>Whether the keypad is locked after a wrong answer (the close button still works).</summary>
    public bool IsLockedOut => _lockout > 0;

    /// <summary>Shows the gate for an address with a new sum; an address already waiting is replaced.</summary>
    public void Open(Uri address)
    {
        _address = address;
        _passed = null;
        _pressed = NoButton;
        _lockout = 0;
        NewQuestion();
    }

    /// <summary>Shows the gate with a new sum for something else than an address: the right answer runs <paramref name="passed"/>.</summary>
    public void Open(Action passed)
    {
        _address = null;
        _passed = passed;
        _pressed = NoButton;
        _lockout = 0;
        NewQuestion();
    }

    /// <summary>Closes the gate without opening anything.</summary>
    public void Close()
    {
        _address = null;
        _passed = null;
        _pressed = NoButton;
        _lockout = 0;
    }

    /// <summary>World centre of a key (0 to 9, <see cref="ClearButton"/>) or of the close button, in the current view.</summary>
    public Vector2 ButtonCentre(int button)
    {
        var (centre, k) = Frame();
        return centre + LocalPlace(button) * k;
    }

    // Keys as on a phone: 1 2 3 / 4 5 6 / 7 8 9 / rub-out 0.
    private static Vector2 LocalPlace(int button)
    {
        if (button == CloseButton)
            return ClosePlace;
        int row, column;
        if (button == 0)
            (row, column) = (3, 1);
        else if (button == ClearButton)
            (row, column) = (3, 0);
        else
            (row, column) = ((button - 1) / 3, (button - 1) % 3);
        return new Vector2((column - 1) * KeyStepX, FirstKeyRowY - row * KeyStepY);
    }

    /// <summary>
    /// The close button first, so a child who reached the check by the focus and presses on gets straight back
    /// out; then the keys in reading order (1 2 3, 4 5 6, 7 8 9, rub-out 0), for a grown-up who moves the focus
    /// to the figures of the answer. Pressing on without moving never types a figure. While the keypad is locked
    /// after a wrong answer only the close button can be touched, so the focus goes back to it: a child who
    /// typed three figures by pressing on gets out with the next press instead of trying again.
    /// </summary>
    public int FocusPoints(Span<Vector2> points)
    {
        if (!IsShown)
            return 0;
        int n = Math.Min(points.Length, IsLockedOut ? 1 : FocusOrder.Length);
        for (int i = 0; i < n; i++)
            points[i] = ButtonCentre(FocusOrder[i]);
        return n;
    }

    public string FocusPointName(int point) => point >= 0 && point < FocusOrder.Length ? FocusNames[FocusOrder[point]] : "";

    public Vector2 FocusPointSize(int point)
    {
        var (_, k) = Frame();
        return (point == 0 ? CloseSize : KeySize) * k;
    }

    /// <summary>The key (0 to 9, <see cref="ClearButton"/>, <see cref="CloseButton"/>) of a focus point.</summary>
    public static int KeyOfFocusPoint(int point) => FocusOrder[point];

    public bool PointerDown(Vector2 world)
    {
        if (!IsShown)
            return false;
        _pressed = ButtonAt(world);
        return true;
    }

    public void PointerUp(Vector2 world)
    {
        int pressed = _pressed;
        _pressed = NoButton;
        // Like any button: it acts when the finger comes up where it went down.
        if (!IsShown || pressed == NoButton || ButtonAt(world) != pressed)
            return;
        if (pressed == CloseButton)
        {
            Close();
            return;
        }
        if (IsLockedOut)
            return;
        if (pressed == ClearButton)
        {
            if (_typedCount > 0)
                _typedCount--;
            ShowTyped();
            return;
        }
        _typed[_typedCount++] = (char)('0' + pressed);
        ShowTyped();
        if (_typedCount < Figures)
            return;
        if ((_typed[0] - '0') * 100 + (_typed[1] - '0') * 10 + (_typed[2] - '0') != RightAnswer)
        {
            _lockout = LockoutSeconds;
            return;
        }
        var address = _address;
        var passed = _passed;
        Close();
        if (passed is not null)
        {
            passed();
            return;
        }
        try
        {
            _launch(address!);
        }
        catch (Exception e)
        {
            // The player cannot be helped here; the game stays where it was.
            _log.Warning($"Could not open {address}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The back key closes the gate, as its close button does.</summary>
    public bool BackPressed()
    {
        if (!IsShown)
            return false;
        Close();
        return true;
    }

    public void Update(float realDeltaSeconds)
    {
        if (_lockout <= 0)
            return;
        _lockout -= realDeltaSeconds;
        if (_lockout <= 0)
        {
            _lockout = 0;
            NewQuestion();
        }
    }

    public void Draw(IRenderer renderer, in ScreenView view)
    {
        var centre = view.CameraCenter;
        float k = view.HalfHeight / ScreenView.DefaultHalfHeight;
        renderer.DrawRect(centre, new Vector2(view.HalfWidth * 2f, view.HalfHeight * 2f), Shade);
        renderer.DrawRect(centre, PanelSize * k, Panel, 0.35f * k);
        var language = _language();
        float width = (PanelSize.X - 0.5f) * k;
        string title = language[GameText.AskAGrownUp], notQuite = language[GameText.NotQuite], typeIt = language[GameText.TypeTheAnswer];
        renderer.DrawText(title, centre + new Vector2(0, 2.5f) * k, FitHeight(title, TitleWidth * k, 0.5f * k), Ink);
        renderer.DrawText(Question, centre + new Vector2(0, 1.95f) * k, FitHeight(Question, width, 0.36f * k), Ink);
        renderer.DrawText(IsLockedOut ? notQuite : _typedText, centre + new Vector2(0, 1.42f) * k, IsLockedOut ? FitHeight(notQuite, width, 0.3f * k) : 0.5f * k, Ink);
        for (int i = 0; i <= ClearButton; i++)
        {
            var place = centre + LocalPlace(i) * k;
            var face = IsLockedOut ? KeyLocked : _pressed == i ? KeyPressed : KeyFace;
            renderer.DrawRect(place, KeySize * k, face, 0.2f * k);
            renderer.DrawText(KeyLabels[i], place, 0.5f * k, Color.White);
        }
        var close = centre + ClosePlace * k;
        renderer.DrawRect(close, CloseSize * k, CloseFace, 0.4f * k);
        renderer.DrawText(KeyLabels[CloseButton], close, 0.5f * k, Color.White);
        renderer.DrawText(typeIt, centre + new Vector2(0, -2.84f) * k, FitHeight(typeIt, width, 0.24f * k), Ink);
    }

    // Bold text is about 0.62 of its height wide per character: a longer line is drawn smaller to stay on the panel.
    private static float FitHeight(string text, float width, float wanted) => MathF.Min(wanted, width / (text.Length * 0.62f));

    // The view the pointer is read through: the main camera's centre and height.
    private (Vector2 Centre, float Scale) Frame()
    {
        var camera = _camera.MainCamera;
        return (new Vector2(camera.Position.X, camera.Position.Y), camera.HalfHeight / ScreenView.DefaultHalfHeight);
    }

    private int ButtonAt(Vector2 world)
    {
        var (_, k) = Frame();
        if (Inside(world, ButtonCentre(CloseButton), CloseSize * k))
            return CloseButton;
        for (int i = 0; i <= ClearButton; i++)
        {
            if (Inside(world, ButtonCentre(i), KeySize * k))
                return i;
        }
        return NoButton;
    }

    private static bool Inside(Vector2 point, Vector2 centre, Vector2 size) =>
        Math.Abs(point.X - centre.X) <= size.X / 2f && Math.Abs(point.Y - centre.Y) <= size.Y / 2f;

    private void NewQuestion()
    {
        int a = _random.Next(51, 100), b = _random.Next(51, 100);
        RightAnswer = a + b;
        _sum = (a, b);
        _questionLanguage = null;
        // What the gate asks, for whoever reads the game's output (in English, as every log line); the answer is not written.
        _log.Info("Grown-up check: " + Languages.English.SumQuestion(a, b));
        _typedCount = 0;
        ShowTyped();
    }

    /// <summary>The typed figures with blanks for the missing ones, made when they change rather than every frame.</summary>
    private void ShowTyped() =>
        _typedText = _typedCount switch
        {
            0 => "_ _ _",
            1 => $"{_typed[0]} _ _",
            2 => $"{_typed[0]} {_typed[1]} _",
            _ => $"{_typed[0]} {_typed[1]} {_typed[2]}",
        };

    /// <summary>A number in English words, as the log writes the sum: "seven", "fifteen", "thirty", "sixty-four".</summary>
    public static string InWords(int n) => Languages.English.InWords(n);
}
