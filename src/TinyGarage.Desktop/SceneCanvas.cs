using Raylib_cs;

namespace TinyGarage.Desktop;

/// <summary>
/// A picture of the window kept between frames: a scene's pass is drawn into it only where something changed,
/// and the window gets a copy of it. Colours only: a 2D pass needs no depths. Needs an open window.
/// </summary>
internal sealed class SceneCanvas : IDisposable
{
    private RenderTexture2D _target;
    private bool _failed;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    public RenderTexture2D Target => _target;

    /// <summary>
    /// Makes sure the canvas is there at this size, made anew when the window's size changed; false where the
    /// graphics driver cannot draw into a texture, and from then on.
    /// </summary>
    public bool Ensure(int width, int height)
    {
        if (_failed || width <= 0 || height <= 0)
            return false;
        if (_target.Id != 0 && Width == width && Height == height)
            return true;
        Release();
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint texture;
        unsafe
        {
            texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (framebuffer != 0 && texture != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(framebuffer))
            {
                _target = new RenderTexture2D
                {
                    Id = framebuffer,
                    Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
                return true;
            }
        }
        if (framebuffer != 0)
            Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0)
            Rlgl.UnloadTexture(texture);
        _failed = true;
        return false;
    }

    private void Release()
    {
        if (_target.Id == 0)
            return;
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        _target = default;
    }

    public void Dispose() => Release();
}
