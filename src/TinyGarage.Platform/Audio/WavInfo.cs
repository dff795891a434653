using System.Buffers.Binary;
using TinyGarage.Platform.Content;

namespace TinyGarage.Platform.Audio;

/// <summary>
/// Reads a WAV file's structure and checks all of it before the sound library is given the file: the RIFF
/// header, every chunk within the file (those after the samples too), one known format (PCM or float samples),
/// one data chunk that fits and is not too long, and little else beside it. Only the structure is read, never the
/// samples. What the sound library is then given is the format and the samples alone, rebuilt as a WAV file in
/// memory (<see cref="ReadForPlaying(string, string)"/>), so it loads no more than was checked.
/// </summary>
public static class WavInfo
{
    /// <summary>Longest sound; the longest real one (the music loop) is 24 s.</summary>
    public const float MaxSeconds = 600f;

    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 96_000;
    public const int MaxChannels = 2;

    /// <summary>
    /// Most bytes a sound may hold beside its format and samples (other chunks such as LIST, and anything past the
    /// RIFF's end); the real sounds hold none.
    /// </summary>
    public const int MaxOtherBytes = 64 * 1024;

    /// <summary>Largest sound file: the longest sound at the highest rate, two channels of 32-bit samples, and the rest allowed beside.</summary>
    public const long MaxFileBytes = 12 + 8 + 40 + 8 + (long)MaxSeconds * MaxSampleRate * MaxChannels * 4 + MaxOtherBytes;

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static float ReadLength(string path) => ReadLength(path, path);

    /// <summary>Checks the file at <paramref name="path"/>; <paramref name="display"/> names it in messages.</summary>
    public static float ReadLength(string path, string display) => ReadLayout(path, display).Seconds;

    /// <summary>The structure of the sound file at <paramref name="path"/>, read through the content gate and checked.</summary>
    public static WavLayout ReadLayout(string path, string display)
    {
        using var stream = ContentFiles.Open(path, display, MaxFileBytes, "sound file");
        return Inspect(stream, display);
    }

    /// <summary>The same over a stream that can seek (the whole file).</summary>
    public static float Check(Stream stream, string display) => Inspect(stream, display).Seconds;

    /// <summary>
    /// The sound file at <paramref name="path"/> checked again and rebuilt for the sound library: its format chunk
    /// and its samples, nothing else, and nothing beyond what the check passed.
    /// </summary>
    public static byte[] ReadForPlaying(string path, string display)
    {
        using var stream = ContentFiles.Open(path, display, MaxFileBytes, "sound file");
        return ForPlaying(stream, display);
    }

    /// <summary>The same over a stream that can seek (the whole file).</summary>
    public static byte[] ForPlaying(Stream stream, string display)
    {
        var layout = Inspect(stream, display);
        // A plain format chunk (16 bytes) unless the format is extensible, whose 40 bytes the decoder needs.
        int fmtBytes = layout.FormatBytes >= 40 && layout.Extensible ? 40 : 16;
        long total = 12 + 8 + fmtBytes + 8 + layout.DataBytes;
        var file = new byte[total];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(total - 8));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], (uint)fmtBytes);
        int dataHeader = 20 + fmtBytes;
        "data"u8.CopyTo(span[dataHeader..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(dataHeader + 4)..], (uint)layout.DataBytes);
        try
        {
            stream.Position = layout.FormatOffset;
            if (!TryRead(stream, span.Slice(20, fmtBytes)))
                throw Bad(display, "the fmt chunk is cut short");
            stream.Position = layout.DataOffset;
            if (!TryRead(stream, span[(dataHeader + 8)..]))
                throw Bad(display, "the data chunk is cut short");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw ContentFiles.CannotRead(display, e);
        }
        if (fmtBytes == 40)
            BinaryPrimitives.WriteUInt16LittleEndian(span[36..], 22); // the extension's own size, as the 40 bytes hold it
        return file;
    }

    /// <summary>Checks the whole structure of a WAV file in a stream that can seek; reads the chunk headers and the format, not the samples.</summary>
    public static WavLayout Inspect(Stream stream, string display)
    {
        try
        {
            return InspectStream(stream, display);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw ContentFiles.CannotRead(display, e);
        }
    }

    private static WavLayout InspectStream(Stream stream, string display)
    {
        long fileLength = stream.Length;
        if (fileLength == 0)
            throw Bad(display, "the file is empty; a sound is a RIFF/WAVE file");
        stream.Position = 0;
        Span<byte> header = stackalloc byte[12];
        if (!TryRead(stream, header) || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
            throw Bad(display, "not a WAV file (no RIFF/WAVE header)");
        long riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
        if (riffEnd < 12 || riffEnd > fileLength)
            throw Bad(display, $"the RIFF header claims {riffEnd} bytes but the file has {fileLength}");

        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        int byteRate = 0, blockAlign = 0, fmtBytes = 0;
        long fmtAt = 0, dataAt = 0, dataBytes = -1;
        bool extensible = false;
        // Bytes past the RIFF's end belong to no chunk; they count with the other chunks.
        long other = fileLength - riffEnd;
        if (other > MaxOtherBytes)
            throw Bad(display, $"{other} bytes past the RIFF's end; a sound may hold at most {MaxOtherBytes} beside the format and the samples");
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
                extensible = BinaryPrimitives.ReadUInt16LittleEndian(f) == FormatExtensible;
                fmtAt = body;
                fmtBytes = (int)Math.Min(size, 40);
            }
            else if (id == "data")
            {
                if (byteRate == 0)
                    throw Bad(display, "the data chunk comes before the fmt chunk");
                if (dataBytes >= 0)
                    throw Bad(display, "two data chunks");
                if (size == 0)
                    throw Bad(display, "the data chunk holds no sound");
                if (size % blockAlign != 0)
                    throw Bad(display, $"the data chunk's {size} bytes are not whole sample frames of {blockAlign} bytes");
                float seconds = (float)((double)size / byteRate);
                if (seconds > MaxSeconds)
                    throw Bad(display, $"the sound is {seconds:0} s long; a sound may be at most {MaxSeconds:0} s");
                dataAt = body;
                dataBytes = size;
            }
            else
            {
                other += 8 + size;
            }
            if (other > MaxOtherBytes)
                throw Bad(display, $"{other} bytes beside the format and the samples (chunk \"{id}\" at byte {position} and the others before it, bytes past the RIFF's end included); a sound may hold at most {MaxOtherBytes}");
            // Chunks are padded to an even length.
            position = body + size + (size & 1);
        }
        other += Math.Max(0, riffEnd - position);
        if (other > MaxOtherBytes)
            throw Bad(display, $"{other} bytes beside the format and the samples (bytes left over after its last chunk included); a sound may hold at most {MaxOtherBytes}");
        if (byteRate == 0)
            throw Bad(display, "no fmt chunk");
        if (dataBytes < 0)
            throw Bad(display, "no data chunk");
        return new WavLayout(fmtAt, fmtBytes, extensible, dataAt, dataBytes, byteRate, blockAlign);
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
            // The extensible form keeps the real format code in the first two bytes of its
            // sub-format field, at offset 24.
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        bool known = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!known)
            throw Bad(display, $"unknown sample format {format} with {bits} bits (PCM 8, 16, 24 or 32 bits, or 32-bit float)");
        if (channels is < 1 or > MaxChannels)
            throw Bad(display, $"{channels} channels; a sound has 1 or {MaxChannels}");
        if (rate is < MinSampleRate or > MaxSampleRate)
            throw Bad(display, $"sample rate {rate}; a sound has {MinSampleRate} to {MaxSampleRate} samples a second");
        // Both derived fields must match the others: 2 channels of 16 bits at 44,100 Hz need a
        // block of 4 and 176,400 bytes a second.
        if (blockAlign != channels * bits / 8 || byteRate != rate * blockAlign)
            throw Bad(display, $"the fmt chunk does not add up (block {blockAlign}, {byteRate} bytes a second for {channels} × {bits} bits at {rate})");
        // The cast cannot overflow: the largest accepted rate is 96,000 × 8 = 768,000.
        return ((int)byteRate, blockAlign);
    }

    /// <summary>
    /// Loops because one Read may return fewer bytes than asked for; false means the stream ended
    /// before the buffer was full.
    /// </summary>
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

    /// <summary>
    /// Bytes outside printable ASCII become '?', which keeps messages readable. The space in "fmt "
    /// is kept, so the comparison in Check still matches.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++)
            chars[i] = id[i] is >= 0x20 and < 0x7f ? (char)id[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the throw stays visible to the
    /// compiler at each call.
    /// </summary>
    private static SceneDataException Bad(string display, string problem) => new(display, 0, null, null, problem);
}
