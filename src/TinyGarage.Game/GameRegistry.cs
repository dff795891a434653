/*
 * Builds the component registry by passing one new instance through each feature area's own
 * Register method in turn, so the component names themselves are kept in those areas and not here.
 */
using TinyGarage.Game.Ads;
using TinyGarage.Game.Ambience;
using TinyGarage.Game.Effects;
using TinyGarage.Game.FadeTools;
using TinyGarage.Game.Shell;
using TinyGarage.Game.Workshop;
using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Game;

/// <summary>Every component of the game, by the name scene files use.</summary>
public static class GameRegistry
{
    /// <summary>
    /// Nothing is cached: each call fills and returns a new registry, so a caller that needs the
    /// same instance again must keep it.
    /// </summary>
    public static ComponentRegistry Create()
    {
        var registry = new ComponentRegistry();
        ShellComponents.Register(registry);
        WorkshopComponents.Register(registry);
        FadeToolsComponents.Register(registry);
        EffectsComponents.Register(registry);
        AmbienceComponents.Register(registry);
        AdsComponents.Register(registry);
        return registry;
    }
}
