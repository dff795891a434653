using TinyGarage.Platform.Ads;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Platform.Hosting;

// The simulated ad networks and the screen panel layer their native ads are laid out in.
public sealed partial class Engine
{
    private AdNetworks? _ads;
    private UiLayer? _ui;

    /// <summary>The two ad networks of this engine, with their settings (created on first use).</summary>
    public AdNetworks Ads
    {
        get
        {
            EnsureScreenLayers();
            return _ads!;
        }
    }

    /// <summary>Screen panel parts (images, texts) drawn above the scene.</summary>
    internal UiLayer Ui
    {
        get
        {
            EnsureScreenLayers();
            return _ui!;
        }
    }

    /// <summary>The frame's first system: the networks' due work, and their events handed to the main thread.</summary>
    internal void PumpAds(float realDeltaSeconds) => _ads?.Tick(realDeltaSeconds);

    // Both come at once, in a fixed order whichever is asked for first: panels, the banner, and full-screen ads
    // on top. The networks themselves are stepped by the frame (see Hosting/Frame.cs), before any overlay.
    private void EnsureScreenLayers()
    {
        if (_ads is not null)
            return;
        _ads = new AdNetworks(Log, this, ReportFault, () => Language)
        {
            AskGrownUp = AskGrownUp,
            SecondsSinceLastPress = () => RealTime - Pointer.LastPressRealTime,
        };
        _ui = new UiLayer();
        AddOverlay(_ui);
        AddOverlay(_ads.BannerOverlay);
        AddOverlay(_ads.FullScreen);
    }
}
