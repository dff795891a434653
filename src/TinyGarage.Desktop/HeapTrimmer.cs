namespace TinyGarage.Desktop;

/// <summary>
/// Trims the C heap every so many frames, on a worker thread. The graphics driver compiles a shader for every new
/// combination of states a frame draws with (a sparkle blended into a changed part of the kept canvas, say) and
/// frees its working memory after, which the C heap keeps until it is trimmed. Allocates nothing once made.
/// </summary>
internal sealed class HeapTrimmer : IThreadPoolWorkItem
{
    /// <summary>Ten seconds at 60 frames a second.</summary>
    public const int Frames = 600;

    private int _frames;
    private int _running;

    public void AfterFrame()
    {
        if (++_frames < Frames)
            return;
        _frames = 0;
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            MemoryGiveBack.TrimCHeap();
        }
        finally
        {
            Volatile.Write(ref _running, 0);
        }
    }
}
