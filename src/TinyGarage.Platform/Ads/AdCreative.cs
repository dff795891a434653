namespace TinyGarage.Platform.Ads;

/// <summary>
/// One made-up product that the simulated networks advertise. The networks draw it themselves from these
/// few parts (a coloured card, a glyph, a title), so no picture ever comes from outside the game.
/// </summary>
public sealed class AdCreative
{
    public string Title { get; set; } = "";

    public string Tagline { get; set; } = "";

    public string Advertiser { get; set; } = "";

    public string CallToAction { get; set; } = "Open";

    /// <summary>One or two letters drawn on the product's icon.</summary>
    public string Glyph { get; set; } = "";

    public Color Background { get; set; } = new(0.2f, 0.3f, 0.6f, 1f);

    public Color Accent { get; set; } = new(1f, 0.8f, 0.3f, 1f);

    /// <summary>False for an ad without a main image (a native ad then delivers an empty image list).</summary>
    public bool HasMainImage { get; set; } = true;

    /// <summary>The friendly products the networks serve by default, in rotation.</summary>
    public static List<AdCreative> DefaultCatalog() =>
    [
        new()
        {
            Title = "Bubble Pop!",
            Tagline = "a game about bubbles",
            Advertiser = "Fizzy Fun Games",
            CallToAction = "Play",
            Glyph = "BP",
            Background = new(0.16f, 0.45f, 0.82f, 1f),
            Accent = new(0.55f, 0.88f, 1f, 1f),
        },
        new()
        {
            Title = "Sock Puppet Theatre",
            Tagline = "put on a show with your socks",
            Advertiser = "Woolly Works",
            CallToAction = "Install",
            Glyph = "SP",
            Background = new(0.62f, 0.25f, 0.62f, 1f),
            Accent = new(1f, 0.72f, 0.86f, 1f),
        },
        new()
        {
            Title = "Crayon Clouds",
            Tagline = "draw pictures on the sky",
            Advertiser = "Rainbow Bits",
            CallToAction = "Open",
            Glyph = "CC",
            Background = new(0.18f, 0.6f, 0.42f, 1f),
            Accent = new(1f, 0.93f, 0.45f, 1f),
        },
        new()
        {
            Title = "Tiny Trains",
            Tagline = "build a track, ride the rails",
            Advertiser = "Choo Choo Studio",
            CallToAction = "Play",
            Glyph = "TT",
            Background = new(0.8f, 0.33f, 0.2f, 1f),
            Accent = new(1f, 0.85f, 0.55f, 1f),
        },
    ];
}
