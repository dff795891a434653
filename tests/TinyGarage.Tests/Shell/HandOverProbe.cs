using System.Numerics;
using TinyGarage.Game.Shell;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Tests.Shell;

/// <summary>
/// A controller with the finale's backdrop (speed 5) that notes, at every hand-over, where both panels are: once
/// as they arrive, and once as the backdrop left them.
/// </summary>
public sealed class HandOverProbe : Component
{
    public static readonly List<HandOver> Seen = new();

    private BackdropLoop? _backdrop;

    private BackdropLoop Backdrop => _backdrop ??= new BackdropLoop(this, 5f, Bg1Centred, BgCentred);

    protected internal override void Start() => Backdrop.Begin();

    public void Bg1Centred()
    {
        Note("arriving", nameof(Bg1Centred));
        Backdrop.OnBg1Centred();
        Note("handed", nameof(Bg1Centred));
    }

    public void BgCentred()
    {
        Note("arriving", nameof(BgCentred));
        Backdrop.OnBgCentred();
        Note("handed", nameof(BgCentred));
    }

    private void Note(string label, string method) =>
        Seen.Add(new HandOver(label, method, Engine.Clock.Time, Engine.Find("BG").Transform.Position, Engine.Find("BG1").Transform.Position));

    public sealed record HandOver(string Label, string Method, double Time, Vector3 Bg, Vector3 Bg1);
}
