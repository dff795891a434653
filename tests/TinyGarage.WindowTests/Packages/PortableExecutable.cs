using System.Buffers.Binary;
using System.Text;

namespace TinyGarage.WindowTests.Packages;

/// <summary>The two facts of a Windows program these tests read from its file: its subsystem and its manifest.</summary>
internal sealed class PortableExecutable
{
    /// <summary>A program with a window of its own and no console.</summary>
    public const int WindowsGui = 2;

    /// <summary>A console program: Windows opens a console window for it.</summary>
    public const int WindowsConsole = 3;

    private const int ManifestType = 24;
    private const int ResourceDirectory = 2;

    private readonly byte[] _file;
    private readonly int _optionalHeader;
    private readonly (uint Address, uint Size, uint FileOffset)[] _sections;

    public PortableExecutable(byte[] file)
    {
        _file = file;
        int pe = I32(0x3C);
        Assert.Equal(0x00004550u, (uint)I32(pe));
        int sectionCount = U16(pe + 6), optionalSize = U16(pe + 20);
        _optionalHeader = pe + 24;
        Assert.Equal(0x20B, U16(_optionalHeader));
        _sections = new (uint, uint, uint)[sectionCount];
        for (int i = 0; i < sectionCount; i++)
        {
            int s = _optionalHeader + optionalSize + (i * 40);
            _sections[i] = ((uint)I32(s + 12), (uint)Math.Max(I32(s + 8), I32(s + 16)), (uint)I32(s + 20));
        }
    }

    public int Subsystem => U16(_optionalHeader + 68);

    /// <summary>The program's embedded manifest (the first RT_MANIFEST resource), or null.</summary>
    public string? Manifest
    {
        get
        {
            // PE32+: the data directories start 112 bytes into the optional header, eight bytes each.
            uint root = (uint)I32(_optionalHeader + 112 + (ResourceDirectory * 8));
            if (root == 0)
                return null;
            int rootOffset = Offset(root);
            int? types = Entry(rootOffset, rootOffset, ManifestType);
            if (types is not { } names)
                return null;
            int? languages = Entry(rootOffset, names, null);
            if (languages is not { } language)
                return null;
            int? data = Entry(rootOffset, language, null);
            if (data is not { } leaf)
                return null;
            int at = Offset((uint)I32(leaf)), size = I32(leaf + 4);
            return Encoding.UTF8.GetString(_file, at, size);
        }
    }

    /// <summary>The entry of a resource directory with this id (or its first one), as an offset into the file.</summary>
    private int? Entry(int rootOffset, int directory, int? id)
    {
        int named = U16(directory + 12), ids = U16(directory + 14);
        for (int i = 0; i < named + ids; i++)
        {
            int e = directory + 16 + (i * 8);
            uint name = (uint)I32(e), target = (uint)I32(e + 4);
            if (id is { } wanted && ((name & 0x80000000) != 0 || name != wanted))
                continue;
            return rootOffset + (int)(target & 0x7FFFFFFF);
        }
        return null;
    }

    private int Offset(uint address)
    {
        foreach (var (start, size, fileOffset) in _sections)
        {
            if (address >= start && address < start + size)
                return (int)(address - start + fileOffset);
        }
        throw new InvalidDataException($"address 0x{address:X} is in no section");
    }

    private int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(at));

    private int U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_file.AsSpan(at));
}
