/*
 * Turns an atlas's page images into GPU textures and owns them until disposal. Upload makes one
 * texture per page, in page order, and keeps the regions beside them, so page and picture indices
 * from the source stay valid here. Dispose unloads the textures and, like Upload, needs the
 * window's OpenGL context.
 */
using Raylib_cs;

namespace TinyGarage.Desktop;

/// <summary>A collection's pictures uploaded as raylib textures, with each picture's source rectangle.</summary>
public sealed class TextureAtlas : IDisposable
{
    private readonly Texture2D[] _pages;
    private readonly AtlasRegion[] _regions;
    private bool _disposed;

    private TextureAtlas(string collection, float pixelsPerUnit, Texture2D[] pages, AtlasRegion[] regions)
    {
        Collection = collection;
        PixelsPerUnit = pixelsPerUnit;
        _pages = pages;
        _regions = regions;
    }

    public string Collection { get; }

    /// <summary>The window pixels per world unit the pictures were drawn for.</summary>
    public float PixelsPerUnit { get; }

    public int PageCount => _pages.Length;

    public IReadOnlyList<AtlasRegion> Regions => _regions;

    public Texture2D Page(int index) => _pages[index];

    public AtlasRegion Region(int pictureIndex) => _regions[pictureIndex];

    /// <summary>Uploads the page images; needs an open window (an OpenGL context) on the calling thread.</summary>
    public static unsafe TextureAtlas Upload(AtlasPixels pixels)
    {
        var pages = new Texture2D[pixels.Pages.Count];
        for (int p = 0; p < pages.Length; p++)
        {
            var image = pixels.Pages[p];
            // Pinned because raylib reads through a raw pointer; the upload is finished when the
            // call returns, so the pointer need not outlive this block.
            fixed (byte* data = image.Pixels)
            {
                // The pixels stay managed memory, so this Image must not go to UnloadImage, which
                // would free them.
                var raylibImage = new Image
                {
                    Data = data,
                    Width = image.Width,
                    Height = image.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                pages[p] = Raylib.LoadTextureFromImage(raylibImage);
            }
            Raylib.SetTextureFilter(pages[p], TextureFilter.Bilinear);
            // Without clamping, bilinear filtering at a page's border would blend in texels from
            // the opposite edge.
            Raylib.SetTextureWrap(pages[p], TextureWrap.Clamp);
        }
        return new TextureAtlas(pixels.Collection, pixels.PixelsPerUnit, pages, pixels.Regions.ToArray());
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var page in _pages)
        {
            // Id 0 means raylib made no texture for that page.
            if (page.Id != 0)
                Raylib.UnloadTexture(page);
        }
    }
}
