/*
 * Walks up from the program's base directory to the first folder that has both the solution file
 * and content/scenes, then loads the catalog from there. Both values are lazy, so asking for the
 * scenes first finds the root.
 */
using TinyGarage.Game;
using TinyGarage.Platform.SceneFiles;

namespace TinyGarage.Monkey;

/// <summary>The repository's content folder and its scenes, loaded once per process and shared by every engine.</summary>
public static class GameContent
{
    /// <summary>
    /// Lazy keeps an exception from its factory, so a failed search is rethrown on later reads, not
    /// repeated.
    /// </summary>
    private static readonly Lazy<string> Root = new(FindContentRoot);

    private static readonly Lazy<SceneCatalog> Catalog = new(() => SceneCatalog.Load(Root.Value, GameRegistry.Create()));

    public static string ContentRoot => Root.Value;

    public static SceneCatalog Scenes => Catalog.Value;

    private static string FindContentRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TinyGarage.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content", "scenes")))
                return Path.Combine(dir.FullName, "content");
            dir = dir.Parent;
        }
        throw new DirectoryNotFoundException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
