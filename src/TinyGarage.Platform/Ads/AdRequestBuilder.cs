/*
 * Collects test device ids, duplicates included, through chained calls until Build makes a
 * request.
 */
namespace TinyGarage.Platform.Ads;

/// <summary>Builds an <see cref="AdRequest"/>.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> _testDevices = new();

    public AdRequestBuilder AddTestDevice(string deviceId)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        _testDevices.Add(deviceId);
        return this;
    }

    /// <summary>
    /// The array is a copy, so later additions leave this request unchanged.
    /// </summary>
    public AdRequest Build() => new(_testDevices.ToArray());
}
