namespace TinyGarage.Platform.Audio;

/// <summary>Where a checked WAV file keeps its format and its samples, and what they hold.</summary>
public readonly record struct WavLayout(long FormatOffset, int FormatBytes, bool Extensible, long DataOffset, long DataBytes, int ByteRate, int BlockAlign)
{
    /// <summary>Bytes a second of sound takes once the mixer holds it: two channels of 32-bit float samples at 48,000 frames a second.</summary>
    public const int DecodedBytesPerSecond = 48_000 * 2 * 4;

    /// <summary>Length in seconds.</summary>
    public float Seconds => (float)((double)DataBytes / ByteRate);

    /// <summary>The bytes the sound takes once decoded for the mixer (see <see cref="DecodedBytesPerSecond"/>).</summary>
    public long DecodedBytes => (long)Math.Ceiling((double)DataBytes / ByteRate * DecodedBytesPerSecond);
}
