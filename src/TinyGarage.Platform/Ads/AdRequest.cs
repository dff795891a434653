namespace TinyGarage.Platform.Ads;

/// <summary>One request for an ad of the primary network; built with <see cref="AdRequestBuilder"/>.</summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    /// <summary>Devices that get test ads for this request, in the order they were added.</summary>
    public IReadOnlyList<string> TestDevices { get; }
}
