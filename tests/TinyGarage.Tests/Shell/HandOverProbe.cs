using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Components;

namespace TinyGarage.Tests.Shell;

/// <summary>
/// Sits beside a scene controller and notes, at every backdrop hand-over, where both panels are. Listed before
/// the controller it sees the panels as they arrive; listed after it, as the controller left them.
/// </summary>
public sealed class HandOverProbe : Component
{
    public static readonly List<HandOver> Seen = new();

    public string label = "";

    public void moveBackgrounds1() => Note(nameof(moveBackgrounds1));

    public void moveBackground2() => Note(nameof(moveBackground2));

    private void Note(string method) =>
        Seen.Add(new HandOver(label, method, Engine.Clock.Time, Engine.Find("BG").Transform.Position, Engine.Find("BG1").Transform.Position));

    public sealed record HandOver(string Label, string Method, double Time, Vector3 Bg, Vector3 Bg1);
}
