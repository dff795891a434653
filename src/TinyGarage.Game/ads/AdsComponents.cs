using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game;

/// <summary>The components of this folder that scene files may name.</summary>
public static class AdsComponents
{
    public static void Register(ComponentRegistry registry)
    {
    }
}
