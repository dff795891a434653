using System.Globalization;
using System.Numerics;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.FadeTools;

/// <summary>
/// A scene for one multi-sprite tool. The tool rests at (-4, -2) (under "Holder" when asked) and carries a
/// child "Tip" half a unit to its right, the usual rectSpr. Target sprites are 1.5 x 1.5 (picture
/// home_button), so a test point fades one within 0.375 of its centre.
/// </summary>
public static class MultiToolScene
{
    public static readonly Vector2 TipOffset = new(0.5f, 0);

    public static string Sprite(string name, float x, float y, float spriteScale = 1, float objectScale = 1, string color = "#ffffffff") => $$"""
          - name: {{name}}
            position: [{{F(x)}}, {{F(y)}}, 0]
            scale: {{F(objectScale)}}
            sprite: { collection: shell, picture: home_button, order: 1, scale: [{{F(spriteScale)}}, {{F(spriteScale)}}], color: "{{color}}" }
        """;

    /// <param name="kind">The tool's component type.</param>
    /// <param name="settings">Component settings, one per line ("spr1: A"); the message goes to "Receiver" as "Done" unless they say otherwise.</param>
    /// <param name="objects">More objects (from <see cref="Sprite"/>, or written out).</param>
    /// <param name="toolName">The tool object's name.</param>
    /// <param name="withSound">Whether the tool has its rubbing sound.</param>
    /// <param name="underHolder">Whether the tool sits under a holder object.</param>
    /// <param name="toolDepth">The tool's z.</param>
    public static FadeRig With(string kind, string settings, string objects = "", string toolName = FadeRig.Tool, bool withSound = true,
        bool underHolder = false, float toolDepth = 0)
    {
        var lines = settings.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).ToList();
        void Default(string key, string value)
        {
            if (!lines.Any(l => l.StartsWith(key + ":", StringComparison.Ordinal)))
                lines.Add($"{key}: {value}");
        }

        Default("actionName", "Done");
        Default("targetObject", "Receiver");
        if (withSound)
            Default("sound", toolName);
        string toolSettings = string.Join("\n", lines.Select(l => "        " + l));
        string tool = $$"""
              - name: {{toolName}}
                position: [{{(underHolder ? "-1, 0" : "-4, -2")}}, {{F(toolDepth)}}]
                sprite: { collection: shell, picture: back_button, order: 7 }
                collider: { box: [1.3, 1.3] }
                {{(withSound ? "audio: { clip: sponge, loop: true }" : "")}}
                components:
                  - type: {{kind}}
            {{toolSettings}}
                children:
                  - name: Tip
                    position: [0.5, 0, 0]
                    sprite: { collection: fx, picture: dot, order: 8 }
            """;
        if (underHolder)
        {
            tool = "  - name: Holder\n    position: [-3, -2, 0]\n    children:\n" + string.Join("\n", tool.Split('\n').Select(l => "    " + l));
        }
        string yaml = $$"""
            index: 0
            name: multi fade tool fixture
            objects:
              - name: Stars
                particles: { order: 5, looping: false, duration: 0.5, bursts: [ { time: 0, count: 5 } ] }
              - name: Receiver
            {{objects}}
            {{tool}}
            """;
        return new FadeRig(TestGame.FromYaml(yaml));
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
