/*
 * Adds the shell's component types to the registry the caller passes in, one generic call per
 * type, and keeps no state itself.
 */
using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Game.Shell;

/// <summary>The components of this folder that scene files may name.</summary>
public static class ShellComponents
{
    /// <summary>
    /// SettingsPage and TapCarry are absent because they are plain classes built around an Engine,
    /// not Component types.
    /// </summary>
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<BgSoundController>();
        registry.Add<MainMenu>();
        registry.Add<SoundSwitch>();
        registry.Add<HoldButton>();
        registry.Add<CarHonk>();
        registry.Add<SelectionScene>();
        registry.Add<storyScene>();
        registry.Add<Final_Scene>();
    }
}
