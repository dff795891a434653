namespace TinyGarage.Platform.Ads;

/// <summary>The kind of native ad a loader asks for.</summary>
public enum NativeAdFormat
{
    /// <summary>One ad delivered as parts: icon, images, ad-choices logo, headline, advertiser, call to action.</summary>
    UnifiedNative,
}
