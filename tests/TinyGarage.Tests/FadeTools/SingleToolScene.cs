/*
 * Builds the scene as YAML text, loads it through TestGame.FromYaml and wraps the game in a
 * FadeRig, which the tests then drive. The arguments are pasted into the text, so a test can swap
 * the component type or alter a reference without a scene of its own.
 */
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.FadeTools;

/// <summary>
/// A scene for one single-sprite tool: the zone is x 0..2, y -1..1; the tool rests at (-4, -2) at depth 2 and
/// fades "Target" (tinted red, half clear), works with the looping sponge sound and bursts "Stars".
/// </summary>
public static class SingleToolScene
{
    public static FadeRig With(string kind, string spr = "Target", string stars = "Stars", string actionName = "Done", string target = "Receiver", bool second = false)
    {
        // The second tool shares the zone, sprite and stars but has its own sound, and no message
        // or receiver. The closing quotes set the margin, so its lines keep the two spaces that
        // align them with the other objects.
        string secondTool = second
            ? $$"""
              - name: Tool2
                position: [-2, -2.5, 0]
                sprite: { collection: shell, picture: back_button, order: 7 }
                collider: { box: [1.3, 1.3] }
                audio: { clip: sponge, loop: true }
                components:
                  - type: {{kind}}
                    minX: 0
                    minY: -1
                    maxX: 2
                    maxY: 1
                    spr: {{spr}}
                    sound: Tool2
                    stars: {{stars}}
            """
            : "";
        // With two dollar signs only double braces insert values, leaving single braces to YAML.
        // Target sits at (3, 2), outside the zone, so fading depends on where the tool is, not on
        // its distance from the sprite.
        string yaml = $$"""
            index: 0
            name: single fade tool fixture
            objects:
              - name: Target
                position: [3, 2, 0]
                sprite: { collection: shell, picture: home_button, order: 1, color: "#ff000080" }
              - name: Stars
                particles: { order: 5, looping: false, duration: 0.5, bursts: [ { time: 0, count: 5 } ] }
              - name: Receiver
              - name: Tool
                position: [-4, -2, 2]
                sprite: { collection: shell, picture: back_button, order: 7 }
                collider: { box: [1.3, 1.3] }
                audio: { clip: sponge, loop: true }
                components:
                  - type: {{kind}}
                    minX: 0
                    minY: -1
                    maxX: 2
                    maxY: 1
                    actionName: "{{actionName}}"
                    spr: {{spr}}
                    sound: Tool
                    stars: {{stars}}
                    targetObject: {{target}}
            {{secondTool}}
            """;
        return new FadeRig(TestGame.FromYaml(yaml));
    }
}
