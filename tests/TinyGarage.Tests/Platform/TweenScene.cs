using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Platform;

/// <summary>A box to animate and a listener for completion calls, both able to count them.</summary>
public static class TweenScene
{
    private const string Yaml = """
        index: 0
        name: tween fixture
        objects:
          - name: Box
            sprite: { collection: cars, picture: tyre, order: 1 }
            components: [ { type: CompletionCounter } ]
          - name: Listener
            components: [ { type: CompletionCounter } ]
          - name: Mute
        """;

    public static TestGame Create() => TestGame.FromYaml(Yaml, extraComponents: r => r.Add<CompletionCounter>());
}
