using System.Buffers.Binary;

namespace TinyGarage.Package;

/// <summary>
/// What the packager needs of Apple's Mach-O format: whether a file is a macOS program or library, which
/// processors it is for, the lowest macOS version each part says it needs, and one processor's part cut out of a
/// universal (fat) file, so that a package carries only its own architecture. Apple's lipo does the same; this
/// runs wherever the packages are built.
/// </summary>
public static class MachO
{
    public const int Arm64 = 0x0100000C;
    public const int X64 = 0x01000007;

    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint FatMagic64 = 0xCAFEBABF;
    private const uint VersionMinMacOS = 0x24;
    private const uint BuildVersion = 0x32;
    private const uint PlatformMacOS = 1;

    /// <summary>One processor's part of a file: where it starts, how long it is, and its processor.</summary>
    public readonly record struct Slice(int Cpu, long Offset, long Length);

    /// <summary>Whether the bytes are a 64-bit Mach-O file, plain or universal.</summary>
    public static bool IsMachO(ReadOnlySpan<byte> file) =>
        file.Length >= 8 && (BinaryPrimitives.ReadUInt32LittleEndian(file) == Magic64 || IsFat(file));

    /// <summary>Whether the bytes are a universal file (the parts of several processors one after the other).</summary>
    public static bool IsFat(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8)
            return false;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(file);
        // Java class files share the magic; their second word is a version far above any count of parts.
        return (magic == FatMagic || magic == FatMagic64) && BinaryPrimitives.ReadUInt32BigEndian(file[4..]) is > 0 and < 32;
    }

    /// <summary>The file's parts: one for a plain file, one per processor for a universal one.</summary>
    public static List<Slice> Slices(ReadOnlySpan<byte> file)
    {
        var slices = new List<Slice>();
        if (IsFat(file))
        {
            bool wide = BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic64;
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
            int entry = wide ? 32 : 20;
            for (int i = 0; i < count; i++)
            {
                var at = file[(8 + entry * i)..];
                int cpu = BinaryPrimitives.ReadInt32BigEndian(at);
                long offset = wide ? (long)BinaryPrimitives.ReadUInt64BigEndian(at[8..]) : BinaryPrimitives.ReadUInt32BigEndian(at[8..]);
                long length = wide ? (long)BinaryPrimitives.ReadUInt64BigEndian(at[16..]) : BinaryPrimitives.ReadUInt32BigEndian(at[12..]);
                if (offset < 0 || length <= 0 || offset + length > file.Length)
                    throw new InvalidDataException($"part {i} of a universal file lies outside it ({offset} + {length} > {file.Length})");
                slices.Add(new Slice(cpu, offset, length));
            }
        }
        else if (file.Length >= 32 && BinaryPrimitives.ReadUInt32LittleEndian(file) == Magic64)
        {
            slices.Add(new Slice(BinaryPrimitives.ReadInt32LittleEndian(file[4..]), 0, file.Length));
        }
        return slices;
    }

    /// <summary>The part for <paramref name="cpu"/> on its own: a plain Mach-O file, its signature intact (it lies inside the part).</summary>
    public static byte[] Thin(ReadOnlySpan<byte> file, int cpu)
    {
        var slices = Slices(file);
        var slice = slices.FirstOrDefault(s => s.Cpu == cpu);
        if (slice.Length == 0)
            throw new InvalidDataException($"no part for processor 0x{cpu:X8} (the file has {string.Join(", ", slices.Select(s => $"0x{s.Cpu:X8}"))})");
        return file.Slice((int)slice.Offset, (int)slice.Length).ToArray();
    }

    /// <summary>
    /// The lowest macOS version that every part of the file needs (the highest of their minimums), from the
    /// build-version or the older version-minimum load command; null when no part names one.
    /// </summary>
    public static Version? MinimumMacOS(ReadOnlySpan<byte> file)
    {
        Version? highest = null;
        foreach (var slice in Slices(file))
        {
            var part = file.Slice((int)slice.Offset, (int)slice.Length);
            if (MinimumOfPart(part) is { } minimum && (highest is null || minimum > highest))
                highest = minimum;
        }
        return highest;
    }

    private static Version? MinimumOfPart(ReadOnlySpan<byte> part)
    {
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(part[16..]);
        int at = 32;
        for (uint i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(part[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(part[(at + 4)..]);
            if (size < 8 || at + size > part.Length)
                throw new InvalidDataException($"load command {i} lies outside the file");
            if (command == BuildVersion && BinaryPrimitives.ReadUInt32LittleEndian(part[(at + 8)..]) == PlatformMacOS)
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(part[(at + 12)..]));
            if (command == VersionMinMacOS)
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(part[(at + 8)..]));
            at += size;
        }
        return null;
    }

    // Versions are packed as xxxx.yy.zz: major in the upper 16 bits, then minor and patch a byte each.
    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF), (int)(packed & 0xFF));

    /// <summary>A version as Info.plist writes it: major.minor, with the patch only when it is not 0.</summary>
    public static string PlistVersion(Version version) =>
        version.Build > 0 ? $"{version.Major}.{version.Minor}.{version.Build}" : $"{version.Major}.{version.Minor}";
}
