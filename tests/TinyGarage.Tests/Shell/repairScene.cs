using System.Diagnostics.CodeAnalysis;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Tests.Shell;

/// <summary>Stands in for the workshop's controller (the back key finds controllers by their type name).</summary>
[SuppressMessage("Style", "IDE1006", Justification = "the back key finds the workshop's controller by the name the game gives it")]
public sealed class repairScene : Component
{
    public int BackTaps { get; private set; }

    public void BackbuttonBtnAction() => BackTaps++;
}
