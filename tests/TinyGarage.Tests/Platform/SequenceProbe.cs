/*
 * Supplies the iterators that the sequence tests start on a scene object and then judge by what
 * lands in Marks. Chained, Again and LoadLater add clock seconds, but Frames adds frames passed
 * since it began, so the meaning of an entry depends on the routine that ran.
 */
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Tests.Platform;

/// <summary>Timed routines for the sequence tests; each notes the game time whenever it resumes.</summary>
public sealed class SequenceProbe : Component
{
    public List<double> Marks { get; } = new();

    public float step = 0.3f;

    public int chain = 10;

    public int restarts;

    public IEnumerator<Wait> Chained()
    {
        Marks.Add(Engine.Clock.Time);
        for (int i = 0; i < chain; i++)
        {
            yield return Wait.Seconds(step);
            Marks.Add(Engine.Clock.Time);
        }
    }

    public IEnumerator<Wait> Again()
    {
        yield return Wait.Seconds(step);
        Marks.Add(Engine.Clock.Time);
        restarts++;
        // Each round is a new iterator under the same name, started while this one is still
        // finishing.
        StartSequence(Again(), nameof(Again));
    }

    public IEnumerator<Wait> Frames()
    {
        long first = Engine.Clock.FrameCount;
        yield return Wait.NextFrame;
        Marks.Add(Engine.Clock.FrameCount - first);
        yield return Wait.Seconds(0);
        Marks.Add(Engine.Clock.FrameCount - first);
    }

    public IEnumerator<Wait> LoadLater()
    {
        yield return Wait.Seconds(0.5f);
        Engine.LoadScene(1);
        Marks.Add(Engine.Clock.Time);
        yield return Wait.NextFrame;
        // No clock time is negative, so -1 in Marks shows a resume after the load.
        Marks.Add(-1);
    }

    public void GoOn() => Engine.LoadScene(1);
}
