using TinyGarage.Platform.Scenes;

namespace TinyGarage.Tests.Shell;

/// <summary>Stands in for the fire yard's controller (the back key finds controllers by their type name).</summary>
public sealed class FireYardScene : Component
{
    public int BackTaps { get; private set; }

    public void Back_buttonBtnAction() => BackTaps++;
}
