/*
 * Builds a complete sound file in memory: Encode sizes one buffer, writes the header fields at
 * fixed offsets, then stores each sample as Quantize converts it.
 */
using System.Buffers.Binary;
using SoundSynth.Dsp;

namespace SoundSynth.Wav;

/// <summary>Encodes samples as a canonical 44-byte-header PCM WAV: 16-bit, mono, <see cref="Audio.SampleRate"/>.</summary>
public static class WavWriter
{
    private const short Channels = 1;
    private const short BitsPerSample = 16;

    public static byte[] Encode(double[] samples)
    {
        // 1 * 16 / 8 = 2 bytes; the sample loop's literal 2 must change along with this.
        const int blockAlign = Channels * BitsPerSample / 8;
        int dataSize = samples.Length * blockAlign;
        var bytes = new byte[44 + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts the bytes after this field, 44 - 8 = 36 plus the data, so three samples give 42.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Audio.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Audio.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], Quantize(samples[i]));
        return bytes;
    }

    /// <summary>Rounds to the nearest step (ties to even, the same everywhere); anything past full scale is held at it.</summary>
    private static short Quantize(double sample)
    {
        // Clamp would let NaN through to the cast, while infinities are simply clamped.
        if (double.IsNaN(sample))
            throw new ArgumentException("a sample is not a number", nameof(sample));
        // Clamping first keeps the cast in range: -1.0 gives -32767, and 0.5 gives 16383.5,
        // rounded to 16384.
        return (short)Math.Round(Math.Clamp(sample, -1.0, 1.0) * short.MaxValue);
    }
}
