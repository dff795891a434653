/*
 * Turns each callback of the second ad network into one line of text and stores the calling
 * thread's id beside it. Both lists grow together in Note, so the same index in Calls and Threads
 * describes the same call.
 */
using TinyGarage.Platform.Ads;

namespace TinyGarage.Tests.Ads;

/// <summary>A second-network listener that writes down every call and the thread it came on.</summary>
public sealed class RecordingListener : ISecondaryAdsListener
{
    public List<string> Calls { get; } = new();

    public List<int> Threads { get; } = new();

    public void OnSecondaryAdReady(string placementId) => Note("ready " + placementId);

    public void OnSecondaryAdError(string message) => Note("error " + message);

    public void OnSecondaryAdStarted(string placementId) => Note("started " + placementId);

    public void OnSecondaryAdFinished(string placementId, ShowResult result) => Note($"finished {placementId} {result}");

    private void Note(string call)
    {
        Calls.Add(call);
        // Must be read inside the callback, where the current thread is still the caller's.
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}
