using System.Numerics;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform.Hosting;

/// <summary>
/// The grown-up gate in front of every link that leaves the game: "Ask a grown-up", a sum written in words and
/// three answers in figures. The right answer opens the link and closes the gate; a wrong one or the close
/// button only closes it. While shown it takes every press, but the game under it runs on.
/// </summary>
public sealed class ParentalGate : IOverlay
{
    /// <summary>Button number of the close button in <see cref="ButtonCentre"/>; answers are 0 to 2.</summary>
    public const int CloseButton = 3;

    private const int NoButton = -1;

    private static readonly string[] Words =
    [
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen",
    ];

    // Layout in world units of the default 6.4-unit-high view, relative to its centre.
    private static readonly Vector2 PanelSize = new(7.4f, 4.6f);
    private static readonly Vector2 AnswerSize = new(1.8f, 1.35f);
    private static readonly Vector2 CloseSize = new(0.8f, 0.8f);
    private static readonly float[] AnswerX = [-2.2f, 0f, 2.2f];
    private const float AnswerY = -0.7f;
    private static readonly Vector2 ClosePlace = new(3.2f, 1.8f);

    private static readonly Color Shade = new(0.05f, 0.05f, 0.12f, 0.6f);
    private static readonly Color Panel = new(1f, 0.97f, 0.88f, 1f);
    private static readonly Color Ink = new(0.2f, 0.16f, 0.3f, 1f);
    private static readonly Color AnswerFace = new(0.32f, 0.62f, 0.95f, 1f);
    private static readonly Color AnswerPressed = new(0.2f, 0.45f, 0.8f, 1f);
    private static readonly Color CloseFace = new(0.93f, 0.38f, 0.35f, 1f);

    private readonly Engine _engine;
    private readonly Random _random;
    private readonly int[] _answers = new int[3];
    private Uri? _address;
    private int _pressed = NoButton;

    public ParentalGate(Engine engine, Random? random = null)
    {
        _engine = engine;
        _random = random ?? new Random();
    }

    public bool IsShown => _address is not null;

    public bool BlocksInput => true;

    public bool PausesGame => false;

    /// <summary>The address waiting for a grown-up, while the gate is shown.</summary>
    public Uri? Address => _address;

    /// <summary>The sum in words, e.g. "What is seven plus five?".</summary>
    public string Question { get; private set; } = "";

    /// <summary>The three answers in button order, one of them right.</summary>
    public IReadOnlyList<int> Answers => _answers;

    public int RightAnswer { get; private set; }

    /// <summary>Shows the gate for an address with a new sum; an address already waiting is replaced.</summary>
    public void Open(Uri address)
    {
        _address = address;
        _pressed = NoButton;
        int a = _random.Next(2, 10), b = _random.Next(2, 10);
        RightAnswer = a + b;
        Question = $"What is {Words[a]} plus {Words[b]}?";
        FillAnswers();
    }

    /// <summary>Closes the gate without opening anything.</summary>
    public void Close()
    {
        _address = null;
        _pressed = NoButton;
    }

    /// <summary>World centre of an answer button (0 to 2) or of the close button, in the current view.</summary>
    public Vector2 ButtonCentre(int button)
    {
        var (centre, k) = Frame();
        var local = button == CloseButton ? ClosePlace : new Vector2(AnswerX[button], AnswerY);
        return centre + local * k;
    }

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
        if (pressed == CloseButton || _answers[pressed] != RightAnswer)
        {
            Close();
            return;
        }
        var address = _address!;
        Close();
        try
        {
            _engine.Host.LaunchBrowser(address);
        }
        catch (Exception e)
        {
            // The player cannot be helped here; the game stays where it was.
            _engine.Log.Warning($"Could not open {address}: {e.GetType().Name}: {e.Message}");
        }
    }

    public void Update(float realDeltaSeconds)
    {
    }

    public void Draw(IRenderer renderer, in ScreenView view)
    {
        var centre = view.CameraCenter;
        float k = view.HalfHeight / ScreenView.DefaultHalfHeight;
        renderer.DrawRect(centre, new Vector2(view.HalfWidth * 2f, view.HalfHeight * 2f), Shade);
        renderer.DrawRect(centre, PanelSize * k, Panel, 0.35f * k);
        renderer.DrawText("Ask a grown-up", centre + new Vector2(0, 1.55f) * k, 0.6f * k, Ink);
        renderer.DrawText(Question, centre + new Vector2(0, 0.7f) * k, 0.42f * k, Ink);
        for (int i = 0; i < _answers.Length; i++)
        {
            var place = centre + new Vector2(AnswerX[i], AnswerY) * k;
            renderer.DrawRect(place, AnswerSize * k, _pressed == i ? AnswerPressed : AnswerFace, 0.25f * k);
            renderer.DrawText(_answers[i].ToString(System.Globalization.CultureInfo.InvariantCulture), place, 0.75f * k, Color.White);
        }
        var close = centre + ClosePlace * k;
        renderer.DrawRect(close, CloseSize * k, CloseFace, 0.4f * k);
        renderer.DrawText("X", close, 0.5f * k, Color.White);
        renderer.DrawText("Tap the right answer to go on", centre + new Vector2(0, -1.85f) * k, 0.3f * k, Ink);
    }

    // The view the pointer is read through: the main camera's centre and height.
    private (Vector2 Centre, float Scale) Frame()
    {
        var camera = _engine.MainCamera;
        return (new Vector2(camera.Position.X, camera.Position.Y), camera.HalfHeight / ScreenView.DefaultHalfHeight);
    }

    private int ButtonAt(Vector2 world)
    {
        var (_, k) = Frame();
        if (Inside(world, ButtonCentre(CloseButton), CloseSize * k))
            return CloseButton;
        for (int i = 0; i < _answers.Length; i++)
        {
            if (Inside(world, ButtonCentre(i), AnswerSize * k))
                return i;
        }
        return NoButton;
    }

    private static bool Inside(Vector2 point, Vector2 centre, Vector2 size) =>
        Math.Abs(point.X - centre.X) <= size.X / 2f && Math.Abs(point.Y - centre.Y) <= size.Y / 2f;

    // Two wrong answers near the right one, all three different, in a random order.
    private void FillAnswers()
    {
        int right = RightAnswer;
        int wrong1 = Near(right, -1);
        int wrong2;
        do
            wrong2 = Near(right, wrong1);
        while (wrong2 == wrong1);
        int slot = _random.Next(0, 3);
        int w = 0;
        for (int i = 0; i < 3; i++)
            _answers[i] = i == slot ? right : (w++ == 0 ? wrong1 : wrong2);
    }

    private int Near(int right, int avoid)
    {
        int value;
        do
            value = right + _random.Next(-4, 5);
        while (value == right || value == avoid || value < 0);
        return value;
    }
}
