using TinyGarage.Platform.Scenes;

namespace TinyGarage.Tests.Platform;

/// <summary>Counts the completion calls a tween sends it by name, with the game time of each.</summary>
public sealed class CompletionCounter : Component
{
    public List<double> Calls { get; } = new();

    public void Arrived() => Calls.Add(Engine.Clock.Time);
}
