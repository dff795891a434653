namespace TinyGarage.Platform.Ads;

/// <summary>The size of a banner.</summary>
public enum AdSize
{
    /// <summary>A fixed strip about a third of the screen wide.</summary>
    Banner,

    /// <summary>The full screen width; the network picks the height for the screen.</summary>
    SmartBanner,
}
