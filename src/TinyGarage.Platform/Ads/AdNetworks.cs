using System.Numerics;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Texts;

namespace TinyGarage.Platform.Ads;

/// <summary>
/// The two simulated ad networks of one engine, their settings and their clock. Nothing here reaches the
/// network: ads are made-up products drawn by the game window. Loads, close buttons and videos run on the
/// networks' clock, which advances with the engine's frames (also while a full-screen ad pauses game time),
/// so a headless test drives them with its fixed frame step.
/// </summary>
public sealed class AdNetworks
{
    private readonly List<(double Due, long Order, Action Work)> _scheduled = new();
    private readonly List<(double Due, long Order, Action Work)> _due = new();
    private long _nextOrder;
    private int _nextCreative;
    private Random? _random;
    private readonly Func<Language> _language;

    internal AdNetworks(Log log, ICameraView camera, FaultReport fault, Func<Language>? language = null)
    {
        Log = log;
        Camera = camera;
        _language = language ?? (() => Languages.English);
        Events = new AdEventQueue(log, fault);
        Primary = new PrimaryAds(this);
        Secondary = new SecondaryAds(this);
        BannerOverlay = new BannerOverlay(this);
        FullScreen = new FullScreenAdOverlay(this);
    }

    public AdSettings Settings { get; } = new();

    public PrimaryAds Primary { get; }

    public SecondaryAds Secondary { get; }

    /// <summary>Seconds of frames the networks have seen.</summary>
    public double Time { get; private set; }

    /// <summary>True while a full-screen ad of either network covers the game.</summary>
    public bool IsShowingFullScreen => FullScreen.IsShown;

    /// <summary>Where the full-screen ad's close button is (world units), for a press that closes it.</summary>
    public Vector2 CloseButtonPoint => FullScreen.CloseButtonCenter;

    /// <summary>True once the full-screen ad on screen shows its close button.</summary>
    public bool CanCloseFullScreen => FullScreen.CanClose;

    /// <summary>Loads and retries waiting for their time.</summary>
    public int PendingWork => _scheduled.Count;

    /// <summary>
    /// Shows the grown-up check before an ad's click; the action runs only once it is passed. Set by the engine;
    /// without one, no click ever counts.
    /// </summary>
    internal Action<Action> AskGrownUp { get; set; } = static _ => { };

    /// <summary>Real seconds since the last press anywhere (set by the engine; without one, long ago).</summary>
    internal Func<double> SecondsSinceLastPress { get; set; } = static () => double.PositiveInfinity;

    /// <summary>Where the networks say what they do.</summary>
    internal Log Log { get; }

    /// <summary>The view ads are laid out in.</summary>
    internal ICameraView Camera { get; }

    /// <summary>The language the ads' labels and countdowns are in, at the moment.</summary>
    internal Language Language => _language();

    internal AdEventQueue Events { get; }

    internal BannerOverlay BannerOverlay { get; }

    internal FullScreenAdOverlay FullScreen { get; }

    /// <summary>Runs work on the main thread once that many seconds of the networks' clock have passed.</summary>
    internal void Schedule(float delaySeconds, Action work)
    {
        _scheduled.Add((Time + Math.Max(0f, delaySeconds), _nextOrder++, work));
    }

    /// <summary>
    /// One frame of the networks, stepped by the frame before anything else (also while a full-screen ad pauses
    /// game time): the due work, then the events raised so far go to their handlers on the main thread.
    /// </summary>
    internal void Tick(float deltaSeconds)
    {
        Time += deltaSeconds;
        if (AnyDue())
        {
            // Taken out before any runs, so work scheduled by work waits for a later frame; the lists are kept
            // from frame to frame, so a due frame makes nothing either.
            double now = Time;
            var due = _due;
            int kept = 0;
            for (int i = 0; i < _scheduled.Count; i++)
            {
                var item = _scheduled[i];
                if (IsDue(item.Due, now))
                    due.Add(item);
                else
                    _scheduled[kept++] = item;
            }
            _scheduled.RemoveRange(kept, _scheduled.Count - kept);
            due.Sort(DueOrder.Instance);
            try
            {
                for (int i = 0; i < due.Count; i++)
                    due[i].Work();
            }
            finally
            {
                due.Clear();
            }
        }
        Events.Pump();
    }

    /// <summary>Due work in the order it falls due, and work due together in the order it was scheduled.</summary>
    private sealed class DueOrder : IComparer<(double Due, long Order, Action Work)>
    {
        public static readonly DueOrder Instance = new();

        public int Compare((double Due, long Order, Action Work) a, (double Due, long Order, Action Work) b) =>
            a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
    }

    private static bool IsDue(double due, double now) => now >= due - Timing.FrameClock.Epsilon;

    // Most frames have nothing due; checking first keeps them free of allocations.
    private bool AnyDue()
    {
        foreach (var item in _scheduled)
        {
            if (IsDue(item.Due, Time))
                return true;
        }
        return false;
    }

    /// <summary>Whether a load gets an ad; the message says why not.</summary>
    internal bool Fills(out string message)
    {
        if (Settings.AlwaysFail)
        {
            message = "No fill: the network has no ad for this request";
            return false;
        }
        _random ??= new Random(Settings.RandomKey);
        if (_random.NextDouble() < Settings.FillRate)
        {
            message = "";
            return true;
        }
        message = "No fill";
        return false;
    }

    /// <summary>The next product of the rotation.</summary>
    internal AdCreative NextCreative()
    {
        var creatives = Settings.Creatives;
        if (creatives.Count == 0)
            return AdCreative.DefaultCatalog()[0];
        var creative = creatives[_nextCreative % creatives.Count];
        _nextCreative++;
        return creative;
    }

    /// <summary>
    /// A tap on an ad leads out of the game, so a grown-up is asked first; only a passed check is the ad's
    /// click. The desktop opens nothing outside the game, so the click is only written down.
    /// </summary>
    internal void Tapped(AdCreative creative, string where) =>
        AskGrownUp(() => Log.Info($"Ad tapped: {creative.Title} ({where}); nothing opens outside the game"));
}
