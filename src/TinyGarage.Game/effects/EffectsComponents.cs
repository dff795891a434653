using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game;

/// <summary>The components of this folder that scene files may name.</summary>
public static class EffectsComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<ScaleBtnEffect>();
        registry.Add<ButtonEffect>();
        registry.Add<DownArrowEffect>();
    }
}
