using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Tests.Platform;

/// <summary>Fails on purpose: as a button handler, a tween's completion call and a timed sequence; counts its frames.</summary>
public sealed class Grumpy : Component
{
    public int updates;

    public void Explode() => throw new InvalidOperationException("the handler broke");

    public IEnumerator<Wait> Sulk()
    {
        yield return Wait.Seconds(0.1f);
        throw new InvalidOperationException("the sequence broke");
    }

    protected internal override void Update() => updates++;
}
