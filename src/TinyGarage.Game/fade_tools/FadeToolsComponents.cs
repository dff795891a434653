using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Game.FadeTools;

/// <summary>The components of this folder that scene files may name.</summary>
public static class FadeToolsComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<DragAlphaDEC>();
        registry.Add<DragAlphaIN>();
        registry.Add<DragAlphaDECMulti>();
        registry.Add<DragAlphaINCMulti>();
        registry.Add<FadeCheer>();
        registry.Add<FollowShownCar>();
    }
}
