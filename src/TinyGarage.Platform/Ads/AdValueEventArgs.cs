namespace TinyGarage.Platform.Ads;

/// <summary>The estimated earning of one impression (millionths of the currency unit).</summary>
public sealed class AdValueEventArgs(long valueMicros, string currencyCode) : EventArgs
{
    public long ValueMicros { get; } = valueMicros;

    public string CurrencyCode { get; } = currencyCode;
}
