using TinyGarage.Platform.Content;

namespace TinyGarage.Desktop;

/// <summary>
/// The content files the window can do without, the font and the icon: one that is missing costs its words'
/// look or the icon, and is warned about; one that is there is read through the content gate like every other
/// content file, so one that is a link, a pipe, a device, unreadable or too big is refused as they are.
/// </summary>
internal static class OptionalContent
{
    /// <summary>
    /// The bytes of the file at <paramref name="path"/> (in the content folder <paramref name="folder"/>, as
    /// "fonts"), or null when it or its folder is missing.
    /// </summary>
    public static byte[]? Read(string path, string folder, long maxBytes, string what)
    {
        string display = folder + "/" + Path.GetFileName(path);
        string? parent = Path.GetDirectoryName(path);
        if (parent is not null && !ContentFiles.FolderExists(parent, folder))
            return null;
        if (ContentFiles.KindOf(path, display) == ContentKind.Missing)
            return null;
        return ContentFiles.Read(path, display, maxBytes, what);
    }
}
