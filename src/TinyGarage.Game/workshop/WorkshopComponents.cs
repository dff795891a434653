/*
 * Passes the workshop's component types to the caller's registry, one generic call per type, and
 * keeps no state itself.
 */
using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Game.Workshop;

/// <summary>The components of this folder that scene files may name.</summary>
public static class WorkshopComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<repairScene>();
        // Also attached at run time: repairScene adds it when a toolbar button brings out a tool.
        registry.Add<Drag>();
        registry.Add<CollisionScript>();
        registry.Add<SecondScrewCue>();
        registry.Add<DragHandCue>();
        registry.Add<WaitAnswer>();
        registry.Add<NotYetCue>();
        registry.Add<IdleHint>();
    }
}
