using System.Numerics;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.Texts;

namespace TinyGarage.Platform.Ads;

/// <summary>The simple artwork every simulated ad is drawn with: cards, bubbles, glyphs, the ad label.</summary>
internal static class AdArt
{
    public static readonly Color Ink = new(0.12f, 0.12f, 0.16f, 1f);
    public static readonly Color Paper = new(1f, 1f, 0.97f, 1f);
    public static readonly Color LabelYellow = new(1f, 0.84f, 0.2f, 1f);
    public static readonly Color FrameGrey = new(0.3f, 0.3f, 0.34f, 1f);

    /// <summary>The square product icon: an accent tile with the glyph on it.</summary>
    public static void Icon(IRenderer r, AdCreative creative, Vector2 center, float side)
    {
        if (side <= 0)
            return;
        // A light rim keeps the tile visible on a card of its own colour.
        r.DrawRect(center, new Vector2(side * 1.08f), Color.White.WithAlpha(0.9f), side * 0.25f);
        r.DrawRect(center, new Vector2(side), creative.Background, side * 0.22f);
        r.DrawRect(center + new Vector2(side * 0.18f, side * 0.18f), new Vector2(side * 0.36f), creative.Accent.WithAlpha(0.55f), side * 0.18f);
        r.DrawText(creative.Glyph, center, side * 0.42f, Color.White);
    }

    /// <summary>The main picture: the product's colour with a few bubbles and its title.</summary>
    public static void Poster(IRenderer r, AdCreative creative, Vector2 center, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0)
            return;
        float unit = MathF.Min(size.X, size.Y);
        r.DrawRect(center, size, creative.Background, unit * 0.06f);
        Bubble(r, creative, center + new Vector2(-size.X * 0.32f, size.Y * 0.2f), unit * 0.34f);
        Bubble(r, creative, center + new Vector2(size.X * 0.3f, -size.Y * 0.18f), unit * 0.46f);
        Bubble(r, creative, center + new Vector2(size.X * 0.12f, size.Y * 0.3f), unit * 0.2f);
        Bubble(r, creative, center + new Vector2(-size.X * 0.12f, -size.Y * 0.3f), unit * 0.16f);
        r.DrawText(creative.Title, center, FitHeight(creative.Title, size.X * 0.9f, unit * 0.2f), Color.White);
    }

    private static void Bubble(IRenderer r, AdCreative creative, Vector2 center, float diameter)
    {
        r.DrawRect(center, new Vector2(diameter), creative.Accent.WithAlpha(0.45f), diameter / 2f);
        r.DrawRect(center + new Vector2(-diameter * 0.18f, diameter * 0.18f), new Vector2(diameter * 0.22f), Color.White.WithAlpha(0.6f), diameter * 0.11f);
    }

    /// <summary>The small "i" badge that leads to the network's information about the ad.</summary>
    public static void AdChoices(IRenderer r, Vector2 center, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0)
            return;
        r.DrawRect(center, size, new Color(0.86f, 0.93f, 1f, 1f), MathF.Min(size.X, size.Y) * 0.3f);
        string text = size.X >= size.Y * 2.5f ? "i AdChoices" : "i";
        r.DrawText(text, center, FitHeight(text, size.X * 0.9f, size.Y * 0.75f), new Color(0.1f, 0.4f, 0.8f, 1f));
    }

    /// <summary>The yellow tag that sets an ad apart from the game: "Test Ad" in test mode, "Ad" otherwise, in the game's language.</summary>
    public static void Label(IRenderer r, Language language, bool testAd, Vector2 center, float height)
    {
        string text = LabelText(language, testAd);
        float width = EstimateWidth(text, height * 0.62f) + height * 0.7f;
        r.DrawRect(center, new Vector2(width, height), LabelYellow, height * 0.25f);
        r.DrawText(text, center, height * 0.62f, Ink);
    }

    /// <summary>Width of the tag, for laying things out beside it.</summary>
    public static float LabelWidth(Language language, bool testAd, float height) => EstimateWidth(LabelText(language, testAd), height * 0.62f) + height * 0.7f;

    private static string LabelText(Language language, bool testAd) => language[testAd ? GameText.TestAdLabel : GameText.AdLabel];

    /// <summary>A rounded button with a word on it.</summary>
    public static void Button(IRenderer r, string text, Vector2 center, Vector2 size, Color fill, Color ink)
    {
        r.DrawRect(center, size, fill, size.Y * 0.5f);
        r.DrawText(text, center, FitHeight(text, size.X * 0.85f, size.Y * 0.55f), ink);
    }

    /// <summary>A rough width of a line of bold text (about 0.62 of the height per character).</summary>
    public static float EstimateWidth(string text, float height) => text.Length * height * 0.62f;

    /// <summary>The largest line height up to wanted at which the text fits in width.</summary>
    public static float FitHeight(string text, float width, float wanted)
    {
        if (text.Length == 0)
            return wanted;
        float fit = width / (text.Length * 0.62f);
        return MathF.Min(wanted, fit);
    }
}
