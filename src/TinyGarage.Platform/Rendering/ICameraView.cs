using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Rendering;

/// <summary>What the scene is seen through: the loaded scene's main camera and the window's view of it.</summary>
public interface ICameraView
{
    /// <summary>The main camera of the loaded scene.</summary>
    Camera MainCamera { get; }

    /// <summary>The window and camera view that screen points are converted through.</summary>
    ScreenView View { get; }
}
