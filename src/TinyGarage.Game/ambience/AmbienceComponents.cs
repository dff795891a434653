/*
 * Fills the caller's registry with this namespace's component types, one Add call per type, so a
 * new component needs its own line here before scene files can name it.
 */
using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Game.Ambience;

/// <summary>The components of this folder that scene files may name.</summary>
public static class AmbienceComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<Fire>();
        registry.Add<Sprinkler>();
        registry.Add<BarrelLid>();
        registry.Add<DropletImpactAudio>();
        registry.Add<SprinklerAudio>();
        registry.Add<FireAudio>();
        registry.Add<FadeInAudio>();
        registry.Add<MoonRotation>();
        registry.Add<BillboardMoon>();
        registry.Add<ReticleMovement>();
        registry.Add<FireYardScene>();
        // Depends on Fire above: its Update returns early unless its fire object carries one with
        // a particle element.
        registry.Add<FireOutMoment>();
    }
}
