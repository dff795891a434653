using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace TinyGarage.WindowTests.Packages;

/// <summary>
/// The table of files inside a single-file .NET program: the program carries the bundle's place after a fixed
/// 32-byte marker, and the bundle starts with a header (format version, file count, bundle id, the places of
/// the two JSON files, flags) followed by one entry per file (place, size, compressed size from version 6 on,
/// kind and path). Read here to see what a package carries inside its one program file.
/// </summary>
internal static class SingleFileBundle
{
    /// <summary>What a file inside the bundle is, as the bundle records it.</summary>
    public enum Kind : byte
    {
        Unknown = 0,
        Assembly = 1,
        NativeBinary = 2,
        DepsJson = 3,
        RuntimeConfigJson = 4,
        Symbols = 5,
    }

    // SHA-256 of ".net core bundle", which the host uses to find the bundle's place in the program.
    private static readonly byte[] Marker =
    [
        0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
        0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae,
    ];

    /// <summary>One file inside the bundle: its path, its kind, and where its bytes are in the program (deflated when CompressedSize is not 0).</summary>
    public readonly record struct Entry(string Path, Kind Kind, long Offset, long Size, long CompressedSize);

    /// <summary>The file's own bytes, inflated when the bundle holds it compressed.</summary>
    public static byte[] Bytes(byte[] program, Entry entry)
    {
        if (entry.CompressedSize == 0)
            return program.AsSpan((int)entry.Offset, (int)entry.Size).ToArray();
        using var deflated = new DeflateStream(new MemoryStream(program, (int)entry.Offset, (int)entry.CompressedSize), CompressionMode.Decompress);
        var bytes = new byte[entry.Size];
        deflated.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Every file in the program's bundle; empty when the program is no single-file bundle.</summary>
    public static List<Entry> Files(byte[] program)
    {
        var files = new List<Entry>();
        int marker = program.AsSpan().IndexOf(Marker);
        if (marker < 8)
            return files;
        long header = BinaryPrimitives.ReadInt64LittleEndian(program.AsSpan(marker - 8));
        if (header <= 0 || header >= program.Length)
            return files;
        int at = (int)header;
        uint major = BinaryPrimitives.ReadUInt32LittleEndian(program.AsSpan(at));
        int count = BinaryPrimitives.ReadInt32LittleEndian(program.AsSpan(at + 8));
        at += 12;
        ReadString(program, ref at);
        if (major >= 2)
            at += 4 * 8 + 8;
        for (int i = 0; i < count; i++)
        {
            long offset = BinaryPrimitives.ReadInt64LittleEndian(program.AsSpan(at));
            long size = BinaryPrimitives.ReadInt64LittleEndian(program.AsSpan(at + 8));
            long compressed = major >= 6 ? BinaryPrimitives.ReadInt64LittleEndian(program.AsSpan(at + 16)) : 0;
            at += major >= 6 ? 24 : 16;
            var kind = (Kind)program[at++];
            files.Add(new Entry(ReadString(program, ref at), kind, offset, size, compressed));
        }
        return files;
    }

    private static string ReadString(byte[] bytes, ref int at)
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = bytes[at++];
            length |= (b & 0x7F) << shift;
            if (b < 0x80)
                break;
        }
        string text = Encoding.UTF8.GetString(bytes, at, length);
        at += length;
        return text;
    }
}
