using System.Numerics;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Texts;

namespace TinyGarage.Platform.Sprites;

/// <summary>A screen panel line of text; a line too long for its box is drawn smaller so that it fits.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";

    /// <summary>A grown-up text to show instead of <see cref="Text"/>, in the engine's language (an ad's "Ad" tag).</summary>
    public GameText? Wording { get; set; }

    /// <summary>Line height in world units.</summary>
    public float Height { get; set; } = 0.25f;

    public Color Color { get; set; } = Color.Black;

    /// <summary>Left starts at the box's left edge, right ends at its right edge.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    internal override void Draw(IRenderer renderer, Vector2 center, Vector2 size)
    {
        string text = Wording is { } wording ? Scene.Language[wording] : Text;
        if (text.Length == 0)
            return;
        float scale = size.Y > 0 && Size.Y > 0 ? size.Y / Size.Y : 1f;
        float height = MathF.Min(Height * scale, FitHeight(text, size.X));
        var at = Align switch
        {
            TextAlign.Left => new Vector2(center.X - size.X / 2f, center.Y),
            TextAlign.Right => new Vector2(center.X + size.X / 2f, center.Y),
            _ => center,
        };
        renderer.DrawText(text, at, height, Color, Align);
    }

    // Bold text is about 0.62 of its height wide per character.
    private static float FitHeight(string text, float width) => width / (text.Length * 0.62f);
}
