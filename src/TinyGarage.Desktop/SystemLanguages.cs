using TinyGarage.Platform.Texts;

namespace TinyGarage.Desktop;

/// <summary>
/// The user's languages as their system means them, most wanted first: on Windows the preferred display
/// languages, on macOS the preferred languages, elsewhere the environment as gettext reads it. A system that
/// cannot be asked names none, and the game speaks English.
/// </summary>
public static class SystemLanguages
{
    public static IReadOnlyList<string> Read() => Read(DesktopSystems.Current, Environment.GetEnvironmentVariable);

    public static IReadOnlyList<string> Read(DesktopSystem system, Func<string, string?> environment)
    {
        try
        {
            return system switch
            {
                DesktopSystem.Windows => WindowsLanguages.Read(),
                DesktopSystem.MacOS => MacLanguages.Read(),
                _ => GettextLanguages.Read(environment),
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }
}
