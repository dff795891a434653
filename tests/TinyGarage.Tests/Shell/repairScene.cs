using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Tests.Shell;

/// <summary>Stands in for the workshop's controller (the back key finds controllers by their type name).</summary>
public sealed class repairScene : Component
{
    public int BackTaps { get; private set; }

    public void BackbuttonBtnAction() => BackTaps++;
}
