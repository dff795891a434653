using System.Buffers.Binary;

namespace TinyGarage.WindowTests.Packages;

/// <summary>Just enough of the Mach-O format to tell which processors a macOS program or library is for, and whether each part is signed.</summary>
internal static class MachO
{
    public const int Arm64 = 0x0100000C;
    public const int X64 = 0x01000007;

    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint CodeSignature = 0x1D;

    /// <summary>The processor of each part (one for a plain file, several for a universal one) and whether it carries a code signature; empty when the bytes are no Mach-O.</summary>
    public static List<(int Cpu, bool Signed)> Slices(byte[] file)
    {
        var slices = new List<(int, bool)>();
        if (file.Length < 32)
            return slices;
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic)
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            for (int i = 0; i < count; i++)
            {
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + 20 * i + 8));
                if (Thin(file, offset) is { } slice)
                    slices.Add(slice);
            }
        }
        else if (Thin(file, 0) is { } slice)
        {
            slices.Add(slice);
        }
        return slices;
    }

    private static (int, bool)? Thin(byte[] file, int offset)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(offset)) != Magic64)
            return null;
        int cpu = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(offset + 4));
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(offset + 16));
        int at = offset + 32;
        bool signed = false;
        for (uint i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            signed |= command == CodeSignature;
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
        }
        return (cpu, signed);
    }
}
