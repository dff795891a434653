using System.IO.Compression;

namespace TinyGarage.Desktop;

/// <summary>
/// An atlas page kept compressed while it waits for its scene: pictures are mostly flat colour and clear space,
/// so a page shrinks many times over, and it is unpacked band by band on every core in a few milliseconds.
/// </summary>
internal sealed class PackedPage
{
    /// <summary>Rows compressed together: small enough to share out among the cores, large enough to compress well.</summary>
    private const int RowsPerBand = 64;

    private readonly byte[][] _bands;

    private PackedPage(int width, int height, byte[][] bands)
    {
        Width = width;
        Height = height;
        _bands = bands;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bytes the compressed page takes.</summary>
    public long PackedBytes => _bands.Sum(b => (long)b.Length);

    public static PackedPage Pack(AtlasPageImage page)
    {
        int rowBytes = page.Width * 4;
        var bands = new byte[(page.Height + RowsPerBand - 1) / RowsPerBand][];
        Parallel.For(0, bands.Length, i =>
        {
            int first = i * RowsPerBand, rows = Math.Min(RowsPerBand, page.Height - first);
            using var packed = new MemoryStream();
            using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(page.Pixels, first * rowBytes, rows * rowBytes);
            bands[i] = packed.ToArray();
        });
        return new PackedPage(page.Width, page.Height, bands);
    }

    public AtlasPageImage Unpack()
    {
        int rowBytes = Width * 4;
        var pixels = new byte[rowBytes * Height];
        Parallel.For(0, _bands.Length, i =>
        {
            int first = i * RowsPerBand, rows = Math.Min(RowsPerBand, Height - first);
            using var deflate = new DeflateStream(new MemoryStream(_bands[i]), CompressionMode.Decompress);
            deflate.ReadExactly(pixels, first * rowBytes, rows * rowBytes);
        });
        return new AtlasPageImage(Width, Height, pixels);
    }
}
