using TinyGarage.Platform.Content;
using TinyGarage.Platform.Logging;

namespace TinyGarage.Desktop;

/// <summary>
/// One atlas per collection, built the first time one of its pictures is drawn (or drawn ahead on worker threads,
/// see <see cref="Prepare"/>) and rebuilt on a worker thread when
/// the window's pixels per unit drift more than <see cref="RebuildThreshold"/> from what it was drawn for.
/// Until the new pixels arrive the old textures are drawn scaled. Uploads happen on the render thread.
/// </summary>
internal sealed class AtlasCache : IDisposable
{
    /// <summary>Relative change of pixels per unit that is worth redrawing every picture for.</summary>
    public const float RebuildThreshold = 0.15f;

    /// <summary>
    /// Most pixels per world unit an atlas is drawn for: a window 2,304 pixels tall (a 4K screen is 2,160). A
    /// larger window draws the pictures scaled up instead of holding atlases sized for it, which for a
    /// 16,384-pixel window came to gigabytes.
    /// </summary>
    public const float MaxPixelsPerUnit = 360f;

    private readonly ArtLibrary _art;
    private readonly Log _log;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private int _building;
    private bool _uploadedSinceGiveBack;
    private Task? _giveBack;

    public AtlasCache(ArtLibrary art, Log log)
    {
        _art = art;
        _log = log;
    }

    /// <summary>Atlases built or rebuilt so far (for checks and the preview's status line).</summary>
    public int BuildCount { get; private set; }

    /// <summary>
    /// Starts drawing every collection of the library on worker threads for that many pixels per unit, so that
    /// a scene's first frame only uploads its atlases instead of rasterising all its pictures there and then.
    /// The collections named first (the first scene's) are drawn before the others, with every core to
    /// themselves, and the others once the first frame is shown: drawn on every core meanwhile, they took those
    /// cores from the first frame's own drawing. A collection already built or under way is left alone.
    /// </summary>
    public void Prepare(float pixelsPerUnit, IReadOnlyCollection<string>? first = null)
    {
        pixelsPerUnit = MathF.Min(pixelsPerUnit, MaxPixelsPerUnit);
        var started = new List<Task>();
        foreach (var collection in _art.Collections)
        {
            if (first is null || !first.Contains(collection.Name))
                continue;
            if (Start(collection, pixelsPerUnit, Task.CompletedTask) is { } task)
                started.Add(task);
        }
        var othersAfter = first is null ? Task.CompletedTask : Task.WhenAll(Task.WhenAll(started), _firstFrameShown.Task);
        foreach (var collection in _art.Collections)
            Start(collection, pixelsPerUnit, othersAfter);
    }

    private readonly TaskCompletionSource _firstFrameShown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets the collections that wait for the first frame be drawn (now, not on this thread).</summary>
    private void ReleaseOthers()
    {
        if (!_firstFrameShown.Task.IsCompleted)
            _firstFrameShown.TrySetResult();
    }

    private Task? Start(ArtCollection collection, float pixelsPerUnit, Task after)
    {
        if (_entries.ContainsKey(collection.Name) || collection.Pictures.Count == 0)
            return null;
        Interlocked.Increment(ref _building);
        // The first scene's atlases are uploaded as soon as they are drawn; the others wait for their scene
        // compressed, so that the pixels of every scene are not held at once.
        bool waits = !after.IsCompleted;
        var pending = waits
            ? after.ContinueWith(_ => Build(collection, pixelsPerUnit, packed: true), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
            : Task.Run(() => Build(collection, pixelsPerUnit, packed: false));
        _entries.Add(collection.Name, new Entry(collection) { Pending = pending, WaitsForFirstFrame = waits });
        return pending;
    }

    /// <summary>Collections whose drawing ahead has begun, so far.</summary>
    internal int DrawingsBegun => Volatile.Read(ref _drawingsBegun);

    private int _drawingsBegun;

    // Drawing on a worker thread, counted while it runs.
    private AtlasPixels Build(ArtCollection collection, float pixelsPerUnit, bool packed = false)
    {
        Interlocked.Increment(ref _drawingsBegun);
        try
        {
            var pixels = AtlasPixels.Build(collection, pixelsPerUnit, _log);
            return packed ? pixels.Packed() : pixels;
        }
        finally
        {
            Interlocked.Decrement(ref _building);
        }
    }

    /// <summary>
    /// Called once a frame is drawn: once the pixels of every atlas uploaded so far are no longer needed and no
    /// drawing is under way, the memory they took is handed back on a worker thread (once per batch of uploads,
    /// so a scene switch costs one collection, not one a frame).
    /// </summary>
    public void AfterFrame()
    {
        _waitedThisFrameTicks = 0;
        _firstFrameDone = true;
        ReleaseOthers();
        if (_framesToSecondGiveBack > 0 && --_framesToSecondGiveBack == 0 && _giveBack is not { IsCompleted: false })
            _giveBack = Task.Run(MemoryGiveBack.Now);
        if (!_uploadedSinceGiveBack || Volatile.Read(ref _building) > 0 || _giveBack is { IsCompleted: false })
            return;
        _uploadedSinceGiveBack = false;
        _giveBack = Task.Run(MemoryGiveBack.Now);
        // Once more when the new pictures have been drawn a while: the graphics driver compiles what their first
        // frames need and frees its working memory after, which the C heap keeps until it is trimmed.
        _framesToSecondGiveBack = SecondGiveBackFrames;
    }

    private const int SecondGiveBackFrames = 120;
    private int _framesToSecondGiveBack;

    public static bool NeedsRebuild(float builtFor, float current) =>
        builtFor <= 0 || (current > 0 && MathF.Abs(current / builtFor - 1f) > RebuildThreshold);

    /// <summary>The atlas holding a picture, or null when its collection is not in the library.</summary>
    public TextureAtlas? Get(ArtPicture picture, float pixelsPerUnit)
    {
        pixelsPerUnit = MathF.Min(pixelsPerUnit, MaxPixelsPerUnit);
        if (!_entries.TryGetValue(picture.Collection, out var entry))
        {
            var collection = _art.FindCollection(picture.Collection);
            if (collection is null || picture.Index >= collection.Pictures.Count)
            {
                if (_reportedMissing.Add(picture.Collection))
                    _log.Warning($"Picture {picture} is not in the art library; it is not drawn.");
                return null;
            }
            // A collection nobody prepared (the game prepares all of its own) is drawn here and now.
            entry = new Entry(collection);
            entry.Current = TextureAtlas.Upload(AtlasPixels.Build(collection, pixelsPerUnit, _log));
            BuildCount++;
            _uploadedSinceGiveBack = true;
            _entries.Add(picture.Collection, entry);
            return entry.Current;
        }

        if (entry.Current is null)
            return FirstAtlas(entry, pixelsPerUnit);

        if (entry.Pending is { IsCompleted: true } pending)
        {
            entry.Pending = null;
            if (pending.IsCompletedSuccessfully)
            {
                bool smaller = entry.Current is { } old && pending.Result.PixelsPerUnit < old.PixelsPerUnit;
                entry.Current?.Dispose();
                entry.Current = TextureAtlas.Upload(pending.Result);
                BuildCount++;
                _uploadedSinceGiveBack = true;
                if (smaller)
                    GiveBackMemory();
            }
            else
            {
                _log.Error($"Redrawing the {entry.Collection.Name} pictures failed: {pending.Exception?.GetBaseException().Message}");
            }
        }

        if (entry.Pending is null && entry.Current is not null && NeedsRebuild(entry.Current.PixelsPerUnit, pixelsPerUnit))
            StartRebuild(entry, pixelsPerUnit);
        return entry.Current;
    }

    // After an atlas was redrawn smaller, the pixels of the larger one (large arrays, which the collector leaves
    // in place) are collected and compacted at once, so that a window made very large and then small again
    // gives that memory back instead of holding it until some later collection.
    private static void GiveBackMemory() => MemoryGiveBack.Now();

    // Its own method: a lambda capturing Get's parameter would cost Get an allocation on every call.
    private void StartRebuild(Entry entry, float pixelsPerUnit)
    {
        var collection = entry.Collection;
        Interlocked.Increment(ref _building);
        entry.Pending = Task.Run(() => Build(collection, pixelsPerUnit));
    }

    /// <summary>
    /// Longest a frame waits for pictures still being drawn before it goes on without them (they appear in a later
    /// frame): the window's loop keeps reading its events, so closing it or Esc works whatever a picture costs.
    /// The game's first frame waits longer, as its pictures are all it shows.
    /// </summary>
    public static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(500), FirstFrameWait = TimeSpan.FromSeconds(5);

    private long _waitedThisFrameTicks;
    private bool _firstFrameDone;

    // A collection prepared ahead: its first atlas is the prepared one, waited for a while if still being drawn.
    private TextureAtlas? FirstAtlas(Entry entry, float pixelsPerUnit)
    {
        var pending = entry.Pending;
        // A collection the first frame needs that was not named first waits for that frame: it goes now.
        if (entry.WaitsForFirstFrame)
            ReleaseOthers();
        if (pending is not null && !pending.IsCompleted)
        {
            long budget = (_firstFrameDone ? FrameWait : FirstFrameWait).Ticks - _waitedThisFrameTicks;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            bool done = budget > 0 && ((IAsyncResult)pending).AsyncWaitHandle.WaitOne(TimeSpan.FromTicks(budget));
            _waitedThisFrameTicks += System.Diagnostics.Stopwatch.GetElapsedTime(started).Ticks;
            if (!done)
                return null;
        }
        entry.Pending = null;
        AtlasPixels pixels;
        try
        {
            pixels = pending?.GetAwaiter().GetResult().Unpacked() ?? AtlasPixels.Build(entry.Collection, pixelsPerUnit, _log);
        }
        catch (Exception e)
        {
            _log.Error($"Drawing the {entry.Collection.Name} pictures ahead failed ({e.Message}); drawing them now.");
            pixels = AtlasPixels.Build(entry.Collection, pixelsPerUnit, _log);
        }
        entry.Current = TextureAtlas.Upload(pixels);
        BuildCount++;
        _uploadedSinceGiveBack = true;
        return entry.Current;
    }

    /// <summary>Waits for every rebuild under way (tests and shutdown).</summary>
    public void WaitForPending()
    {
        ReleaseOthers();
        foreach (var entry in _entries.Values)
        {
            try
            {
                entry.Pending?.Wait();
            }
            catch (AggregateException)
            {
                // Reported on the next Get.
            }
        }
    }

    /// <summary>Lets go of every atlas; drawings still under way are not waited for (their pixels are dropped).</summary>
    public void Dispose()
    {
        ReleaseOthers();
        _giveBack?.Wait();
        foreach (var entry in _entries.Values)
            entry.Current?.Dispose();
        _entries.Clear();
    }

    private sealed class Entry(ArtCollection collection)
    {
        public ArtCollection Collection { get; } = collection;

        public TextureAtlas? Current { get; set; }

        public Task<AtlasPixels>? Pending { get; set; }

        /// <summary>Drawn ahead once the first frame is shown.</summary>
        public bool WaitsForFirstFrame { get; init; }
    }
}
