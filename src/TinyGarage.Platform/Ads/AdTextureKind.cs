namespace TinyGarage.Platform.Ads;

/// <summary>What an ad texture pictures.</summary>
public enum AdTextureKind
{
    Icon,
    MainImage,
    AdChoicesLogo,
}
