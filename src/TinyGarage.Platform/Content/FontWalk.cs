using System.Buffers.Binary;

namespace TinyGarage.Platform.Content;

/// <summary>What is wrong with a font, as the font check says it.</summary>
internal sealed class FontFault(string message) : Exception(message);


/// <summary>
/// The font library's reads of a TrueType font, in its order and with its arithmetic, each one held inside the
/// table it belongs to (see <see cref="FontCheck"/>).
/// </summary>
internal sealed class FontWalk
{
    private readonly byte[] _data;
    private readonly int _pixelSize;
    private readonly FontTable _cmap, _head, _hhea, _hmtx, _loca, _glyf, _maxp;
    private readonly int _numGlyphs, _locFormat, _indexMap, _longMetrics;
    private readonly float _scale;

    public FontWalk(byte[] data, int pixelSize)
    {
        _data = data;
        _pixelSize = pixelSize;
        var file = new FontTable("the file's header", 0, data.Length);
        uint version = U32(file, 0);
        if (version == 0x4F54544F)
            throw new FontFault("the font has PostScript (CFF) outlines; the game reads TrueType fonts only");
        if (version is not (0x00010000 or 0x74727565))
            throw new FontFault("not a TrueType font");
        int tables = U16(file, 4);
        if (tables == 0)
            throw new FontFault("the font lists no tables");
        U32(file, 12 + tables * 16 - 4);
        _cmap = Find(file, tables, "cmap");
        _head = Find(file, tables, "head");
        _hhea = Find(file, tables, "hhea");
        _hmtx = Find(file, tables, "hmtx");
        _loca = Find(file, tables, "loca");
        _glyf = Find(file, tables, "glyf");
        _maxp = Find(file, tables, "maxp");

        _numGlyphs = U16(_maxp, 4);
        _locFormat = U16(_head, 50);
        if (_locFormat > 1)
            throw new FontFault($"table \"head\" names glyph index format {_locFormat}; there are formats 0 and 1");
        int ascent = S16(_hhea, 4), descent = S16(_hhea, 6);
        S16(_hhea, 8);
        _longMetrics = U16(_hhea, 34);
        if (_longMetrics == 0)
            throw new FontFault("table \"hhea\" gives no glyph metrics");
        if (ascent - descent <= 0)
            throw new FontFault($"table \"hhea\" gives the font a height of {ascent - descent}");
        _scale = (float)pixelSize / (ascent - descent);

        // The character map the library picks: the last Unicode one.
        int maps = U16(_cmap, 2);
        _indexMap = -1;
        for (int i = 0; i < maps; i++)
        {
            int record = 4 + 8 * i;
            int platform = U16(_cmap, record), encoding = U16(_cmap, record + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                _indexMap = (int)Math.Min(U32(_cmap, record + 4), int.MaxValue);
        }
        if (_indexMap < 0)
            throw new FontFault("table \"cmap\" has no Unicode character map");
        int format = U16(_cmap, _indexMap);
        if (format is not (0 or 4 or 6 or 12 or 13))
            throw new FontFault($"table \"cmap\" holds a character map of format {format}, which the font library does not read");
    }

    public int MostPoints { get; private set; }

    public int DeepestPart { get; private set; }

    public void Characters(IReadOnlyList<int> codepoints)
    {
        HMetrics(0);
        foreach (int c in codepoints)
        {
            int glyph = GlyphIndex(c);
            if (glyph <= 0)
                continue;
            int points = 0;
            Shape(glyph, 0, ref points, c);
            MostPoints = Math.Max(MostPoints, points);
            Box(glyph, c);
            HMetrics(glyph);
        }
    }

    internal int GlyphIndexOf(int c) => GlyphIndex(c);

    internal int GlyphOffsetOf(int glyph) => GlyphOffset(glyph);

    private FontTable Find(FontTable file, int tables, string tag)
    {
        uint wanted = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (U32(file, record) != wanted)
                continue;
            long offset = U32(file, record + 8), length = U32(file, record + 12);
            if (offset + length > _data.Length)
                throw new FontFault($"table \"{tag}\" (bytes {offset} to {offset + length}) lies past the end of the file ({_data.Length} bytes)");
            return new FontTable(tag, (int)offset, (int)(offset + length));
        }
        throw new FontFault($"the font has no \"{tag}\" table");
    }

    private int GlyphIndex(int c)
    {
        int map = _indexMap;
        int format = U16(_cmap, map);
        switch (format)
        {
            case 0:
                int bytes = U16(_cmap, map + 2);
                return c < bytes - 6 ? U8(_cmap, map + 6 + c) : 0;
            case 6:
                int first = U16(_cmap, map + 6), count = U16(_cmap, map + 8);
                return c >= first && c < first + count ? U16(_cmap, map + 10 + (c - first) * 2) : 0;
            case 4:
                return Format4(map, c);
            default:
                long groups = U32(_cmap, map + 12);
                long low = 0, high = groups;
                while (low < high)
                {
                    long mid = low + ((high - low) >> 1);
                    long at = map + 16 + mid * 12;
                    uint start = U32(_cmap, at), end = U32(_cmap, at + 4);
                    if ((uint)c < start)
                        high = mid;
                    else if ((uint)c > end)
                        low = mid + 1;
                    else
                    {
                        long startGlyph = U32(_cmap, at + 8);
                        long glyph = format == 12 ? startGlyph + c - start : startGlyph;
                        return glyph > int.MaxValue ? int.MaxValue : (int)glyph;
                    }
                }
                return 0;
        }
    }

    // The library's binary search over the segments, read for read.
    private int Format4(int map, int c)
    {
        int segments = U16(_cmap, map + 6) >> 1;
        int searchRange = U16(_cmap, map + 8) >> 1;
        int entrySelector = U16(_cmap, map + 10);
        int rangeShift = U16(_cmap, map + 12) >> 1;
        int endCount = map + 14;
        int search = endCount;
        if (c > 0xffff)
            return 0;
        if (c >= U16(_cmap, search + rangeShift * 2))
            search += rangeShift * 2;
        search -= 2;
        while (entrySelector != 0)
        {
            searchRange >>= 1;
            int end = U16(_cmap, search + searchRange * 2);
            if (c > end)
                search += searchRange * 2;
            entrySelector = (entrySelector - 1) & 0xffff;
        }
        search += 2;
        int item = ((search - endCount) >> 1) & 0xffff;
        int startCode = U16(_cmap, map + 14 + segments * 2 + 2 + 2 * item);
        int last = U16(_cmap, endCount + 2 * item);
        if (c < startCode || c > last)
            return 0;
        int offset = U16(_cmap, map + 14 + segments * 6 + 2 + 2 * item);
        if (offset == 0)
            return (c + S16(_cmap, map + 14 + segments * 4 + 2 + 2 * item)) & 0xffff;
        return U16(_cmap, offset + (c - startCode) * 2 + map + 14 + segments * 6 + 2 + 2 * item);
    }

    private int GlyphOffset(int glyph)
    {
        if (glyph >= _numGlyphs)
            return -1;
        long g1, g2;
        if (_locFormat == 0)
        {
            g1 = _glyf.Start + U16(_loca, glyph * 2L) * 2L;
            g2 = _glyf.Start + U16(_loca, glyph * 2L + 2) * 2L;
        }
        else
        {
            g1 = _glyf.Start + (long)U32(_loca, glyph * 4L);
            g2 = _glyf.Start + (long)U32(_loca, glyph * 4L + 4);
        }
        if (g1 == g2)
            return -1;
        if (g2 < g1 || g2 > _glyf.End)
            throw new FontFault($"table \"loca\" places glyph {glyph} at bytes {g1 - _glyf.Start} to {g2 - _glyf.Start} of table \"glyf\", which is {_glyf.End - _glyf.Start} bytes");
        return (int)g1;
    }

    private void Shape(int glyph, int depth, ref int points, int c)
    {
        if (depth > FontCheck.MaxCompositeDepth)
            throw new FontFault($"the glyph of {Name(c)} is made of glyphs nested more than {FontCheck.MaxCompositeDepth} deep (or of itself)");
        int g = GlyphOffset(glyph);
        if (g < 0)
            return;
        DeepestPart = Math.Max(DeepestPart, depth);
        int contours = S16(_glyf, g);
        if (contours > 0)
        {
            int previous = -1;
            for (int j = 0; j < contours; j++)
            {
                int end = U16(_glyf, g + 10 + j * 2);
                if (end <= previous)
                    throw new FontFault($"the outline of glyph {glyph} ({Name(c)}) has contours that do not follow each other");
                previous = end;
            }
            int n = previous + 1;
            points += n;
            if (points > FontCheck.MaxGlyphPoints)
                throw new FontFault($"the glyph of {Name(c)} comes to more than {FontCheck.MaxGlyphPoints} outline points");
            int instructions = U16(_glyf, g + 10 + contours * 2);
            long at = g + 10 + contours * 2 + 2 + instructions;
            var flags = new byte[n];
            int flag = 0, repeat = 0;
            for (int i = 0; i < n; i++)
            {
                if (repeat == 0)
                {
                    flag = U8(_glyf, at++);
                    if ((flag & 8) != 0)
                        repeat = U8(_glyf, at++);
                }
                else
                {
                    repeat--;
                }
                flags[i] = (byte)flag;
            }
            for (int i = 0; i < n; i++)
                at += (flags[i] & 2) != 0 ? Skip(at, 1) : (flags[i] & 16) == 0 ? Skip(at, 2) : 0;
            for (int i = 0; i < n; i++)
                at += (flags[i] & 4) != 0 ? Skip(at, 1) : (flags[i] & 32) == 0 ? Skip(at, 2) : 0;
        }
        else if (contours < 0)
        {
            long at = g + 10;
            bool more = true;
            while (more)
            {
                int flags = U16(_glyf, at);
                int part = U16(_glyf, at + 2);
                at += 4;
                if ((flags & 2) == 0)
                    throw new FontFault($"the glyph of {Name(c)} places a part by matching points, which the font library does not do");
                at += (flags & 1) != 0 ? Skip(at, 4) : Skip(at, 2);
                if ((flags & 8) != 0)
                    at += Skip(at, 2);
                else if ((flags & 64) != 0)
                    at += Skip(at, 4);
                else if ((flags & 128) != 0)
                    at += Skip(at, 8);
                Shape(part, depth + 1, ref points, c);
                more = (flags & 32) != 0;
            }
        }
    }

    private void Box(int glyph, int c)
    {
        int g = GlyphOffset(glyph);
        if (g < 0)
            return;
        int x0 = S16(_glyf, g + 2), y0 = S16(_glyf, g + 4), x1 = S16(_glyf, g + 6), y1 = S16(_glyf, g + 8);
        float width = MathF.Ceiling(x1 * _scale) - MathF.Floor(x0 * _scale);
        float height = MathF.Ceiling(-y0 * _scale) - MathF.Floor(-y1 * _scale);
        int most = FontCheck.MaxGlyphSizeInEms * _pixelSize;
        if (width > most || height > most || width < 0 || height < 0)
            throw new FontFault($"the glyph of {Name(c)} would be drawn {width:0} × {height:0} pixels at {_pixelSize} pixels high; a glyph may be at most {most} a side");
    }

    private void HMetrics(int glyph)
    {
        if (glyph < _longMetrics)
        {
            S16(_hmtx, 4L * glyph);
            S16(_hmtx, 4L * glyph + 2);
        }
        else
        {
            S16(_hmtx, 4L * (_longMetrics - 1));
            S16(_hmtx, 4L * _longMetrics + 2L * (glyph - _longMetrics));
        }
    }

    private static string Name(int c) => $"U+{c:X4}";

    private long Skip(long at, int bytes)
    {
        Inside(_glyf, at, bytes);
        return bytes;
    }

    private void Inside(FontTable table, long at, int bytes)
    {
        if (at < table.Start || at + bytes > table.End)
            throw new FontFault($"table \"{table.Tag}\" points past its end (a read at byte {at} of the file; the table is bytes {table.Start} to {table.End})");
    }

    private int U8(FontTable t, long at)
    {
        long a = Absolute(t, at);
        Inside(t, a, 1);
        return _data[a];
    }

    private int U16(FontTable t, long at)
    {
        long a = Absolute(t, at);
        Inside(t, a, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan((int)a, 2));
    }

    private int S16(FontTable t, long at) => (short)U16(t, at);

    private uint U32(FontTable t, long at)
    {
        long a = Absolute(t, at);
        Inside(t, a, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan((int)a, 4));
    }

    // Reads in the glyph table are given as file offsets (as the library computes them); all others within their table.
    private static long Absolute(FontTable t, long at) => t.Tag == "glyf" ? at : t.Start + at;
}

/// <summary>A table of a font file: its tag and the bytes it spans.</summary>
internal readonly record struct FontTable(string Tag, int Start, int End);
