namespace TinyGarage.Platform.Ads;

/// <summary>What the second network tells its listeners; every call arrives on the engine's main thread.</summary>
public interface ISecondaryAdsListener
{
    void OnSecondaryAdReady(string placementId);

    void OnSecondaryAdError(string message);

    void OnSecondaryAdStarted(string placementId);

    void OnSecondaryAdFinished(string placementId, ShowResult result);
}
