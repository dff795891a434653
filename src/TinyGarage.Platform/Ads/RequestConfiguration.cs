namespace TinyGarage.Platform.Ads;

/// <summary>Options of the primary network that apply to every request, such as the devices that get test ads.</summary>
public sealed class RequestConfiguration
{
    public static readonly RequestConfiguration Empty = new([]);

    public RequestConfiguration(IEnumerable<string> testDeviceIds) => TestDeviceIds = testDeviceIds.ToArray();

    public IReadOnlyList<string> TestDeviceIds { get; }
}
