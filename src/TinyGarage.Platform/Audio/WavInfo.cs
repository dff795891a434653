using System.Buffers.Binary;
using TinyGarage.Platform.Content;

namespace TinyGarage.Platform.Audio;

/// <summary>
/// Reads a WAV file's structure and checks all of it before the sound library is given the file: the RIFF
/// header, every chunk within the file, one known format (PCM or float samples), and a data chunk that fits
/// and is not too long. Returns the length in seconds.
/// </summary>
public static class WavInfo
{
    /// <summary>Longest sound; the longest real one (the music loop) is 24 s.</summary>
    public const float MaxSeconds = 600f;

    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 96_000;
    public const int MaxChannels = 2;

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static float ReadLength(string path) => ReadLength(path, path);

    /// <summary>Checks the file at <paramref name="path"/>; <paramref name="display"/> names it in messages.</summary>
    public static float ReadLength(string path, string display)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Check(stream, display);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Bad(display, "cannot be read: " + e.Message);
        }
    }

    /// <summary>The same over a stream that can seek (the whole file).</summary>
    public static float Check(Stream stream, string display)
    {
        long fileLength = stream.Length;
        if (fileLength == 0)
            throw Bad(display, "the file is empty; a sound is a RIFF/WAVE file");
        Span<byte> header = stackalloc byte[12];
        if (!TryRead(stream, header) || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
            throw Bad(display, "not a WAV file (no RIFF/WAVE header)");
        long riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
        if (riffEnd < 12 || riffEnd > fileLength)
            throw Bad(display, $"the RIFF header claims {riffEnd} bytes but the file has {fileLength}");

        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        int byteRate = 0, blockAlign = 0;
        long position = 12;
        while (position + 8 <= riffEnd)
        {
            stream.Position = position;
            if (!TryRead(stream, chunk))
                break;
            string id = ChunkName(chunk[..4]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long body = position + 8;
            if (body + size > riffEnd)
                throw Bad(display, $"chunk \"{id}\" at byte {position} claims {size} bytes, past the end of the file");
            if (id == "fmt ")
            {
                if (byteRate != 0)
                    throw Bad(display, "two fmt chunks");
                if (size < 16)
                    throw Bad(display, $"the fmt chunk is {size} bytes; it needs at least 16");
                var f = fmt[..(int)Math.Min(size, 40)];
                if (!TryRead(stream, f))
                    throw Bad(display, "the fmt chunk is cut short");
                (byteRate, blockAlign) = CheckFormat(f, display);
            }
            else if (id == "data")
            {
                if (byteRate == 0)
                    throw Bad(display, "the data chunk comes before the fmt chunk");
                if (size == 0)
                    throw Bad(display, "the data chunk holds no sound");
                if (size % blockAlign != 0)
                    throw Bad(display, $"the data chunk's {size} bytes are not whole sample frames of {blockAlign} bytes");
                float seconds = (float)((double)size / byteRate);
                if (seconds > MaxSeconds)
                    throw Bad(display, $"the sound is {seconds:0} s long; a sound may be at most {MaxSeconds:0} s");
                return seconds;
            }
            // Chunks are padded to an even length.
            position = body + size + (size & 1);
        }
        throw Bad(display, byteRate == 0 ? "no fmt chunk" : "no data chunk");
    }

    private static (int ByteRate, int BlockAlign) CheckFormat(ReadOnlySpan<byte> fmt, string display)
    {
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        long byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (format == FormatExtensible)
        {
            if (fmt.Length < 40)
                throw Bad(display, "an extensible fmt chunk needs 40 bytes");
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        bool known = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!known)
            throw Bad(display, $"unknown sample format {format} with {bits} bits (PCM 8, 16, 24 or 32 bits, or 32-bit float)");
        if (channels is < 1 or > MaxChannels)
            throw Bad(display, $"{channels} channels; a sound has 1 or {MaxChannels}");
        if (rate is < MinSampleRate or > MaxSampleRate)
            throw Bad(display, $"sample rate {rate}; a sound has {MinSampleRate} to {MaxSampleRate} samples a second");
        if (blockAlign != channels * bits / 8 || byteRate != rate * blockAlign)
            throw Bad(display, $"the fmt chunk does not add up (block {blockAlign}, {byteRate} bytes a second for {channels} × {bits} bits at {rate})");
        return ((int)byteRate, blockAlign);
    }

    private static bool TryRead(Stream stream, Span<byte> buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer[read..]);
            if (n == 0)
                return false;
            read += n;
        }
        return true;
    }

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++)
            chars[i] = id[i] is >= 0x20 and < 0x7f ? (char)id[i] : '?';
        return new string(chars);
    }

    private static SceneDataException Bad(string display, string problem) => new(display, 0, null, null, problem);
}
