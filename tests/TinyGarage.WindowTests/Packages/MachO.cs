using System.Buffers.Binary;
using System.Security.Cryptography;

namespace TinyGarage.WindowTests.Packages;

/// <summary>
/// Just enough of the Mach-O format to tell which processors a macOS program or library is for, whether each part
/// is signed and its signature's page hashes match the code, and the lowest macOS each part names.
/// </summary>
internal static class MachO
{
    public const int Arm64 = 0x0100000C;
    public const int X64 = 0x01000007;

    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint CodeSignature = 0x1D;
    private const uint VersionMinMacOS = 0x24;
    private const uint BuildVersion = 0x32;
    private const uint CodeDirectoryMagic = 0xFADE0C02;

    /// <summary>One part of a file: its processor, whether it carries a signature whose page hashes all match, and the lowest macOS it names.</summary>
    public readonly record struct Part(int Cpu, bool Signed, Version? Minimum);

    /// <summary>The processor of each part (one for a plain file, several for a universal one) and whether it carries a code signature; empty when the bytes are no Mach-O.</summary>
    public static List<(int Cpu, bool Signed)> Slices(byte[] file) => Parts(file).Select(p => (p.Cpu, p.Signed)).ToList();

    public static bool IsMachO(byte[] file) => Parts(file).Count > 0;

    public static List<Part> Parts(byte[] file)
    {
        var parts = new List<Part>();
        if (file.Length < 32)
            return parts;
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic && BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4)) < 32)
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            for (int i = 0; i < count; i++)
            {
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + 20 * i + 8));
                int size = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + 20 * i + 12));
                if (Thin(file.AsSpan(offset, size)) is { } part)
                    parts.Add(part);
            }
        }
        else if (Thin(file) is { } part)
        {
            parts.Add(part);
        }
        return parts;
    }

    private static Part? Thin(ReadOnlySpan<byte> file)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
            return null;
        int cpu = BinaryPrimitives.ReadInt32LittleEndian(file[4..]);
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        int at = 32;
        bool signed = false;
        Version? minimum = null;
        for (uint i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            if (command == CodeSignature)
                signed = HashesMatch(file, (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]));
            if (command == BuildVersion && BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]) == 1)
                minimum = Unpack(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..]));
            if (command == VersionMinMacOS)
                minimum = Unpack(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]));
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
        }
        return new Part(cpu, signed, minimum);
    }

    private static Version Unpack(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF), (int)(packed & 0xFF));

    /// <summary>
    /// A signature (a big-endian blob of blobs) whose code directory hashes every page of the code up to its limit
    /// with SHA-256, each hash matching: what macOS checks before it runs the code on Apple silicon.
    /// </summary>
    private static bool HashesMatch(ReadOnlySpan<byte> file, int signature)
    {
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(signature + 8)..]);
        for (int i = 0; i < count; i++)
        {
            int blob = signature + (int)BinaryPrimitives.ReadUInt32BigEndian(file[(signature + 12 + 8 * i + 4)..]);
            if (BinaryPrimitives.ReadUInt32BigEndian(file[blob..]) != CodeDirectoryMagic)
                continue;
            var directory = file[blob..];
            int hashOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(directory[16..]);
            int slots = (int)BinaryPrimitives.ReadUInt32BigEndian(directory[28..]);
            long limit = BinaryPrimitives.ReadUInt32BigEndian(directory[32..]);
            int hashSize = directory[36], hashType = directory[37], pageSize = 1 << directory[39];
            if (hashType != 2 || hashSize != 32 || limit != signature || slots != (limit + pageSize - 1) / pageSize)
                return false;
            Span<byte> hash = stackalloc byte[32];
            for (int page = 0; page < slots; page++)
            {
                int start = page * pageSize;
                SHA256.HashData(file[start..(int)Math.Min(start + pageSize, limit)], hash);
                if (!hash.SequenceEqual(directory.Slice(hashOffset + page * 32, 32)))
                    return false;
            }
            return true;
        }
        return false;
    }
}
