namespace TinyGarage.Platform.Ads;

/// <summary>An ad that could not be loaded or shown, with the network's reason.</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
