using Raylib_cs;

namespace TinyGarage.Desktop;

/// <summary>
/// The window's depths, which only the 3D pass uses: the pass clears them when it begins a frame, and a 2D frame
/// leaves them alone. Under a software rasteriser a clear of the depths is work for the processor, about as much
/// as an opaque picture over the whole window. There the depths are cleared only every few frames, and each
/// frame draws into its own share of the depth range, nearer than the shares of the frames before it since the
/// clear: whatever those frames left in the depths is behind everything this frame draws, as if cleared.
/// Elsewhere a clear costs a graphics card next to nothing, and every frame clears and has the whole range, for
/// the finest depths.
/// </summary>
internal sealed class WindowDepths
{
    /// <summary>Frames a clear of the depths lasts under a software rasteriser; each has a quarter of the depth range.</summary>
    public const int SharedFrames = 4;

    private const uint DepthBit = 0x100;
    private const uint StencilBit = 0x400;

    // The calls for shares of the range; null where every frame clears and has the whole range.
    private readonly SystemGl? _gl;
    private DepthCycle _cycle;

    private WindowDepths(SystemGl? gl)
    {
        _gl = gl;
        _cycle = new DepthCycle(gl is null ? 1 : SharedFrames);
    }

    /// <summary>For the window's context, which must be current: shared frames where it is a software rasteriser and the calls for them are there.</summary>
    public static WindowDepths ForWindow()
    {
        var gl = SystemGl.TryLoad();
        return new WindowDepths(gl is not null && IsSoftwareRasterizer(gl.RendererName()) ? gl : null);
    }

    /// <summary>Whether frames share a clear of the depths.</summary>
    public bool Shared => _gl is not null;

    /// <summary>Mesa's software rasterisers, which draw with the processor: llvmpipe, softpipe and the old swrast.</summary>
    public static bool IsSoftwareRasterizer(string rendererName) =>
        rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The pass begins drawing in this frame and viewport of a window of that many pixels (its raylib batch
    /// drawn, the clipping over the viewport): the depths are cleared when this frame must clear them (under a
    /// software rasteriser those of the whole window, elsewhere those inside the clipping), and the frame's
    /// share of the range is set.
    /// </summary>
    public void Enter(long frame, PixelRect viewport, int windowWidth, int windowHeight)
    {
        bool clear = _cycle.Next(frame, (viewport, windowWidth, windowHeight));
        if (clear)
            Rlgl.EnableDepthMask();
        if (_gl is null)
        {
            if (clear)
            {
                // raylib clears colours and depths together; with the colours masked, only the depths.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            return;
        }
        // The stencil is cleared with the depths, which lie in the same words: then no depth clear has to keep bits.
        // And the whole window's depths are cleared, whatever the clipping: the rasteriser clears a whole buffer
        // tile by tile as it comes to each, but draws a clear limited to a rectangle like a picture over it.
        if (clear)
        {
            bool clipped = _gl.IsEnabled(SystemGl.ScissorTest);
            if (clipped)
                Rlgl.DisableScissorTest();
            _gl.Clear(DepthBit | StencilBit);
            if (clipped)
                Rlgl.EnableScissorTest();
        }
        var (near, far) = _cycle.Range;
        _gl.DepthRange(near, far);
    }

    /// <summary>The pass is done with the depths (its batch drawn): the whole range again.</summary>
    public void Leave() => _gl?.DepthRange(0, 1);
}

/// <summary>
/// Which frames clear the depths, and the share of the depth range each draws into, for frames that share a clear:
/// the first frame after a clear has the farthest share, each frame after it the next nearer one. A frame clears
/// when the last one had the nearest share, and when the window's size or the viewport changed (what the depths
/// hold there is another picture's, or nothing a window resized has kept).
/// </summary>
internal struct DepthCycle(int frames)
{
    private long _frame = long.MinValue;
    private (PixelRect Viewport, int Width, int Height) _window;
    private int _share = -1;

    /// <summary>The frame's share of the depth range: the window depths its nearest and farthest points go to.</summary>
    public readonly (double Near, double Far) Range => (1.0 - (_share + 1.0) / frames, 1.0 - (double)_share / frames);

    /// <summary>Moves on to this frame, if it is a new one; true when its depths must be cleared before it draws.</summary>
    public bool Next(long frame, (PixelRect Viewport, int Width, int Height) window)
    {
        if (frame == _frame && _share >= 0)
            return false;
        _frame = frame;
        bool clear = _share < 0 || _share + 1 >= frames || window != _window;
        _window = window;
        _share = clear ? 0 : _share + 1;
        return clear;
    }
}
