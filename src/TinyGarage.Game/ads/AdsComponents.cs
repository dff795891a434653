using TinyGarage.Platform.SceneFiles;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Ads;

/// <summary>The components of this folder that scene files may name.</summary>
public static class AdsComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<AdsController>();
        registry.Add<NativeAdPanel>();
        // The parts that native ad panels are laid out with.
        registry.Add<UiImage>();
        registry.Add<UiText>();
    }
}
