using System.Numerics;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Rendering;

namespace TinyGarage.Platform.Ads;

/// <summary>
/// The one banner on screen: a slim framed strip in the view's own strip above the scene (so it never covers
/// any of it), or at the bottom of the scene when it is placed there.
/// </summary>
internal sealed class BannerOverlay(AdNetworks networks) : IOverlay
{
    /// <summary>Height of a banner in world units.</summary>
    public const float Height = 0.45f;

    /// <summary>Width of a fixed-size banner; a smart banner spans the view.</summary>
    public const float FixedWidth = 4.6f;

    public bool IsShown => networks.Primary.ShownBanner is { Creative: not null };

    public bool BlocksInput => false;

    public bool PausesGame => false;

    /// <summary>Where the shown banner sits: centre and size in world units.</summary>
    public (Vector2 Center, Vector2 Size) Box
    {
        get
        {
            var banner = networks.Primary.ShownBanner;
            var screen = AdScreen.Of(networks.Camera);
            float width = banner?.Size == AdSize.Banner ? FixedWidth : screen.HalfWidth * 2f;
            float y = banner?.Position == AdPosition.Bottom ? screen.Bottom + Height / 2f
                : screen.Top + ScreenView.StripHeight(screen.HalfHeight, ScreenView.BannerStripShare) / 2f;
            return (new Vector2(screen.Center.X, y), new Vector2(width, Height));
        }
    }

    /// <summary>A press on the banner is the banner's: it is written down and the game under it does not get it.</summary>
    public bool PointerDown(Vector2 world)
    {
        if (networks.Primary.ShownBanner is not { Creative: { } creative })
            return false;
        var (center, size) = Box;
        if (!AdScreen.Inside(world, center, size))
            return false;
        networks.Tapped(creative, "banner");
        return true;
    }

    public void PointerUp(Vector2 world)
    {
    }

    public void Update(float realDeltaSeconds)
    {
    }

    public void Draw(IRenderer renderer, in ScreenView view)
    {
        if (networks.Primary.ShownBanner is not { Creative: { } creative } banner)
            return;
        var (center, size) = Box;
        renderer.DrawRect(center, size, AdArt.FrameGrey);
        renderer.DrawRect(center, size - new Vector2(0.06f), AdArt.Paper, 0.04f);

        float left = center.X - size.X / 2f;
        float right = center.X + size.X / 2f;
        float labelHeight = 0.26f;
        var language = networks.Language;
        float labelWidth = AdArt.LabelWidth(language, banner.IsTestAd, labelHeight);
        AdArt.Label(renderer, language, banner.IsTestAd, new Vector2(left + 0.1f + labelWidth / 2f, center.Y), labelHeight);
        float iconX = left + 0.2f + labelWidth + 0.18f;
        AdArt.Icon(renderer, creative, new Vector2(iconX, center.Y), 0.34f);

        var button = new Vector2(1.1f, 0.3f);
        AdArt.Button(renderer, creative.CallToAction, new Vector2(right - 0.12f - button.X / 2f, center.Y), button, creative.Background, Color.White);

        string line = LineOf(creative);
        float textLeft = iconX + 0.3f;
        float room = right - 0.3f - button.X - textLeft;
        renderer.DrawText(line, new Vector2(textLeft, center.Y), AdArt.FitHeight(line, room, 0.24f), AdArt.Ink, TextAlign.Left);
    }

    private AdCreative? _lineCreative;
    private string _line = "";

    /// <summary>The banner's line of text, made once per creative rather than once per frame.</summary>
    private string LineOf(AdCreative creative)
    {
        if (!ReferenceEquals(creative, _lineCreative))
        {
            _line = $"{creative.Title} \u2014 {creative.Tagline}";
            _lineCreative = creative;
        }
        return _line;
    }
}
