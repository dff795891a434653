/*
 * Builds a TestGame from a YAML scene with a single object that carries a sprite and the component
 * under test. With fills in the transform, tint and flip, puts the caller's settings lines below
 * the component's type and passes the text to TestGame.FromYaml; tests then look the object up by
 * Name.
 */
using System.Globalization;
using System.Numerics;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Effects;

/// <summary>A one-object scene carrying the effect under test, laid out where the test says.</summary>
public static class EffectScene
{
    public const string Name = "Thing";

    public static TestGame With(string component, Vector3 position = default, float angle = 0, Vector3? scale = null, string settings = "", string color = "#ffffff", bool flipX = false)
    {
        // A default argument must be a compile-time constant, so null stands for scale one.
        var s = scale ?? Vector3.One;
        string yaml = $$"""
            index: 0
            name: effect fixture
            objects:
              - name: {{Name}}
                position: [{{F(position.X)}}, {{F(position.Y)}}, {{F(position.Z)}}]
                rotation: {{F(angle)}}
                scale: [{{F(s.X)}}, {{F(s.Y)}}, {{F(s.Z)}}]
                sprite: { collection: cars, picture: tyre, order: 1, color: "{{color}}", flipX: {{(flipX ? "true" : "false")}} }
                components:
                  - type: {{component}}
            {{Indent(settings)}}
            """;
        return TestGame.FromYaml(yaml);
    }

    /// <summary>
    /// Invariant round-trip text: 0.5 gets a dot under any culture and reads back as the same
    /// float.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    // Settings lines sit under the component entry.
    private static string Indent(string settings) =>
        string.Join("\n", settings.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => "        " + l.Trim()));
}
