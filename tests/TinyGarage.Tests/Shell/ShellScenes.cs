using TinyGarage.Game;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Shell;

/// <summary>
/// Games over a chosen set of scenes: real scene files by index and small stand-ins for scenes a flow
/// leads to, so a test of one scene's way out does not depend on the scene behind it.
/// </summary>
public static class ShellScenes
{
    /// <summary>The text of the real scene file with that build index.</summary>
    public static string Real(int index)
    {
        string dir = Path.Combine(TestGame.ContentRoot, "scenes");
        string file = Directory.GetFiles(dir, $"{index}_*.yaml").Single();
        return File.ReadAllText(file);
    }

    /// <summary>A scene with nothing in it but one marker object.</summary>
    public static string Stub(int index) => $"""
        index: {index}
        name: stand-in {index}
        objects:
          - name: StandIn{index}
        """;

    /// <summary>A game over these scene texts, started in the first one.</summary>
    public static TestGame Game(Action<ComponentRegistry>? extraComponents, params string[] scenes)
    {
        var catalog = SceneCatalog.Empty(TestGame.Art, TestGame.Sounds);
        var registry = GameRegistry.Create();
        extraComponents?.Invoke(registry);
        int first = -1;
        foreach (var (text, i) in scenes.Select((t, i) => (t, i)))
        {
            var scene = catalog.AddFromText(text, $"scene{i}.yaml", registry);
            if (first < 0)
                first = scene.Index;
        }
        return new TestGame(first, 1, catalog);
    }

    public static TestGame Game(params string[] scenes) => Game(null, scenes);
}
