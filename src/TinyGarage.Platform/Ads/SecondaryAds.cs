namespace TinyGarage.Platform.Ads;

/// <summary>
/// The second network: full-screen videos by placement. After it is initialised it loads every placement and
/// tells its listeners when one is ready; a shown placement loads its next video by itself, and a failed load
/// is tried again later. Listeners are kept in a list that is replaced as a whole on every change.
/// </summary>
public sealed class SecondaryAds
{
    private readonly AdNetworks _networks;
    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    private ISecondaryAdsListener[] _listeners = [];

    internal SecondaryAds(AdNetworks networks) => _networks = networks;

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    public int ListenerCount => Volatile.Read(ref _listeners).Length;

    public IReadOnlyList<ISecondaryAdsListener> Listeners => Volatile.Read(ref _listeners);

    public string DefaultPlacementId => _networks.Settings.SecondaryDefaultPlacement;

    public void AddListener(ISecondaryAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        while (true)
        {
            var old = Volatile.Read(ref _listeners);
            if (Array.IndexOf(old, listener) >= 0)
                return;
            var next = new ISecondaryAdsListener[old.Length + 1];
            old.CopyTo(next, 0);
            next[^1] = listener;
            if (Interlocked.CompareExchange(ref _listeners, next, old) == old)
                return;
        }
    }

    public void RemoveListener(ISecondaryAdsListener listener)
    {
        while (true)
        {
            var old = Volatile.Read(ref _listeners);
            int index = Array.IndexOf(old, listener);
            if (index < 0)
                return;
            var next = new ISecondaryAdsListener[old.Length - 1];
            Array.Copy(old, 0, next, 0, index);
            Array.Copy(old, index + 1, next, index, old.Length - index - 1);
            if (Interlocked.CompareExchange(ref _listeners, next, old) == old)
                return;
        }
    }

    /// <summary>Starts the network for a game and begins loading every placement; later calls change nothing.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        _networks.Log.Info($"Secondary ads: initialised for game {gameId}" + (testMode ? " in test mode" : ""));
        foreach (var setting in _networks.Settings.SecondaryPlacements)
        {
            if (setting.Id.Length == 0 || _placements.ContainsKey(setting.Id))
                continue;
            var placement = new Placement(setting.Id, setting.Rewarded);
            _placements.Add(setting.Id, placement);
            StartLoad(placement);
        }
    }

    /// <summary>Whether the default placement has a video ready.</summary>
    public bool IsReady() => IsReady(DefaultPlacementId);

    public bool IsReady(string placementId) =>
        IsInitialized && _placements.TryGetValue(placementId, out var p) && p.State == PlacementState.Ready;

    public void Show() => Show(DefaultPlacementId);

    /// <summary>Plays the placement's video over the game; one that cannot play reports an error and a failed finish.</summary>
    public void Show(string placementId)
    {
        if (!IsInitialized || !_placements.TryGetValue(placementId, out var placement))
        {
            Fail(placementId, IsInitialized ? $"Placement {placementId} does not exist" : "The network is not initialised");
            return;
        }
        if (placement.State != PlacementState.Ready || placement.Creative is null)
        {
            Fail(placementId, $"Placement {placementId} is not ready");
            return;
        }
        var ad = new FullScreenAd
        {
            Creative = placement.Creative,
            TestAd = TestMode,
            Kind = placement.Rewarded ? FullScreenAdKind.RewardedVideo : FullScreenAdKind.Video,
            // The network's videos play in a screen of their own, so the game always stands still under them.
            PausesGame = true,
            Description = "video " + placementId,
            Closed = watched =>
            {
                Notify("OnSecondaryAdFinished", l => l.OnSecondaryAdFinished(placementId, watched ? ShowResult.Finished : ShowResult.Skipped));
                StartLoad(placement);
            },
        };
        if (!_networks.FullScreen.TryPresent(ad))
        {
            Fail(placementId, "Another full-screen ad is on screen");
            return;
        }
        placement.State = PlacementState.Showing;
        Notify("OnSecondaryAdStarted", l => l.OnSecondaryAdStarted(placementId));
    }

    private void Fail(string placementId, string message)
    {
        Notify("OnSecondaryAdError", l => l.OnSecondaryAdError(message));
        Notify("OnSecondaryAdFinished", l => l.OnSecondaryAdFinished(placementId, ShowResult.Failed));
    }

    private void StartLoad(Placement placement)
    {
        placement.State = PlacementState.Loading;
        placement.Creative = null;
        _networks.Schedule(_networks.Settings.LoadSeconds, () =>
        {
            if (_networks.Fills(out string message))
            {
                placement.Creative = _networks.NextCreative();
                placement.State = PlacementState.Ready;
                Notify("OnSecondaryAdReady", l => l.OnSecondaryAdReady(placement.Id));
                return;
            }
            placement.State = PlacementState.Waiting;
            Notify("OnSecondaryAdError", l => l.OnSecondaryAdError($"Placement {placement.Id} could not load: {message}"));
            _networks.Schedule(_networks.Settings.SecondaryRetrySeconds, () => StartLoad(placement));
        });
    }

    // Raised on a worker thread; the listeners present when it reaches the main thread are called there.
    private void Notify(string callback, Action<ISecondaryAdsListener> call)
    {
        var events = _networks.Events;
        events.Raise(() =>
        {
            foreach (var listener in Volatile.Read(ref _listeners))
                events.Call(listener, callback, () => call(listener));
        });
    }

    private enum PlacementState
    {
        Loading,
        Ready,
        Showing,
        Waiting,
    }

    private sealed class Placement(string id, bool rewarded)
    {
        public string Id { get; } = id;

        public bool Rewarded { get; } = rewarded;

        public PlacementState State { get; set; }

        public AdCreative? Creative { get; set; }
    }
}
