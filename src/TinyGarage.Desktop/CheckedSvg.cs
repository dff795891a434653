using Svg;
using Svg.Model;
using Svg.Skia;
using TinyGarage.Platform.Content;

namespace TinyGarage.Desktop;

/// <summary>
/// The one way a picture reaches the drawing library: its bytes are checked (<see cref="SvgCheck"/>) and the very
/// bytes checked are drawn, with every way the library has of loading something else switched off: images and
/// elements from other files or addresses, external style sheets and fonts, entities and DTDs, scripts,
/// animation and text references. The check already refuses all of that; this is the second wall, for whatever
/// a later version of the library learns to follow.
/// </summary>
public static class CheckedSvg
{
    private static readonly object Gate = new();
    private static bool _lockedDown;

    /// <summary>Checks the picture and reads it for drawing; the drawing is <see cref="SKSvg.Picture"/> of what is returned, which the caller disposes.</summary>
    /// <exception cref="SceneDataException">The picture is refused.</exception>
    public static SKSvg Load(byte[] bytes, string display)
    {
        SvgCheck.Check(bytes, display);
        return LoadLockedDown(bytes, display);
    }

    /// <summary>The second wall alone: the library reads the document with everything that loads switched off.</summary>
    internal static SKSvg LoadLockedDown(byte[] bytes, string display)
    {
        LockDown();
        var svg = new SKSvg();
        var settings = svg.Settings;
        settings.EnableSvgFonts = false;
        settings.EnableTextReferences = false;
        settings.EnableJavaScript = false;
        settings.EnableExternalJavaScript = false;
        settings.NavigationHandler = null;
        var options = new SvgDocumentLoadOptions
        {
            ProcessingMode = SvgProcessingMode.SecureStatic,
            ExternalResources = SvgExternalResourcePolicy.Disabled,
            PreserveUnknownElements = false,
        };
        using var stream = new MemoryStream(bytes, writable: false);
        if (svg.Load(stream, new SvgParameters(null, null, null, options)) is null)
        {
            svg.Dispose();
            throw new SceneDataException(display, 0, null, null, "the drawing library could not read the picture");
        }
        return svg;
    }

    /// <summary>Reads the picture file (see <see cref="SvgCheck.ReadFile"/>), then as <see cref="Load(byte[], string)"/>.</summary>
    public static SKSvg LoadFile(string path, string display) => Load(SvgCheck.ReadFile(path, display), display);

    // The library keeps these switches for the whole process; they are set once, before the first picture is read.
    private static void LockDown()
    {
        if (Volatile.Read(ref _lockedDown))
            return;
        lock (Gate)
        {
            SvgDocument.ResolveExternalImages = ExternalType.None;
            SvgDocument.ResolveExternalElements = ExternalType.None;
            SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
            SvgDocument.DisableDtdProcessing = true;
            Volatile.Write(ref _lockedDown, true);
        }
    }
}
