namespace TinyGarage.Platform.Content;

/// <summary>
/// The one way the game reads its content: every scene, picture, sound, the font and the icon, and every listing
/// of a content folder. Only plain files and folders inside the content folder are read. A link is refused
/// outright, whatever it points to (the content folder itself may be reached through links): the game's content
/// holds none, and a rule that looks at the name alone holds the same on every system, where following a link
/// and judging its target would depend on how each system spells a path. A named pipe, a device or a socket is
/// refused from its kind, before anything opens it. A file is read up to its limit and never further, whatever it
/// says its length is. Every fault, a read or listing error included, is a <see cref="SceneDataException"/>
/// naming the file.
/// </summary>
public static class ContentFiles
{
    /// <summary>
    /// Reads the plain file at <paramref name="path"/> whole, refusing one over <paramref name="maxBytes"/> before
    /// reading it. <paramref name="what"/> names such a file in the message about its size ("scene file").
    /// </summary>
    public static byte[] Read(string path, string display, long maxBytes, string what)
    {
        using var handle = OpenChecked(path, display, maxBytes, what, out long length);
        try
        {
            // Read to the limit and one byte past it: a file longer than it said it was is held to the limit too.
            var bytes = new byte[(int)Math.Min(length, maxBytes) + 1];
            int total = 0;
            while (true)
            {
                if (total == bytes.Length)
                {
                    if (total > maxBytes)
                        throw TooBig(display, total, maxBytes, what, atLeast: true);
                    Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1, bytes.Length * 2L));
                }
                int n = RandomAccess.Read(handle, bytes.AsSpan(total), total);
                if (n == 0)
                    break;
                total += n;
            }
            Array.Resize(ref bytes, total);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw CannotRead(display, e);
        }
    }

    /// <summary>
    /// Opens the plain file at <paramref name="path"/> for a reader that looks at parts of it (a sound's chunks),
    /// refusing one over <paramref name="maxBytes"/> first. The reader's own read errors are its to turn into the
    /// content message (<see cref="CannotRead"/>).
    /// </summary>
    public static FileStream Open(string path, string display, long maxBytes, string what)
    {
        var handle = OpenChecked(path, display, maxBytes, what, out _);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            handle.Dispose();
            throw CannotRead(display, e);
        }
    }

    private static Microsoft.Win32.SafeHandles.SafeFileHandle OpenChecked(string path, string display, long maxBytes, string what, out long length)
    {
        var kind = KindOf(path, display);
        if (kind != ContentKind.File)
            throw NotAFile(path, display, kind);
        Microsoft.Win32.SafeHandles.SafeFileHandle? handle = null;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The name was looked at before opening; what was opened is looked at again.
            var opened = FileKinds.Of(handle);
            if (opened != ContentKind.File)
                throw NotAFile(path, display, opened);
            length = RandomAccess.GetLength(handle);
            if (length > maxBytes)
                throw TooBig(display, length, maxBytes, what);
            var open = handle;
            handle = null;
            return open;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw CannotRead(display, e);
        }
        finally
        {
            handle?.Dispose();
        }
    }

    /// <summary>
    /// Whether the content folder at <paramref name="path"/> is there: false when there is nothing of that name; a
    /// link, a file or anything else in its place is refused.
    /// </summary>
    public static bool FolderExists(string path, string display)
    {
        var kind = KindOf(path, display);
        return kind switch
        {
            ContentKind.Missing => false,
            ContentKind.Folder => true,
            _ => throw NotAFolder(path, display, kind),
        };
    }

    /// <summary>
    /// The names in a content folder, in ordinal order, each with its kind (links are not followed); a link, a pipe,
    /// a device or a socket among them is refused, whatever its name, unless the name is hidden. The folder
    /// itself is the caller's to have looked at (<see cref="FolderExists"/>, or the content folder, which may be
    /// reached through a link, whose names are shown as they are: <paramref name="display"/> is empty for it); a
    /// folder that may not be read is refused.
    /// </summary>
    public static IReadOnlyList<ContentEntry> List(string folder, string display)
    {
        string[] names;
        try
        {
            names = Directory.EnumerateFileSystemEntries(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(display, 0, null, null, "the folder cannot be read: " + e.Message);
        }
        var entries = new ContentEntry[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            string path = Path.Combine(folder, names[i]);
            string shown = display.Length == 0 ? names[i] : display + "/" + names[i];
            var entry = new ContentEntry(names[i], path, shown, KindOf(path, shown), FileKinds.IsHidden(path, names[i]));
            // Only plain files and folders belong in content, whatever their names; what the file system and tools
            // keep for themselves under hidden names (an editor's lock link) is passed over.
            if (!entry.Hidden && entry.Kind is not (ContentKind.File or ContentKind.Folder))
                throw NotAFile(path, shown, entry.Kind);
            entries[i] = entry;
        }
        return entries;
    }

    /// <summary>The kind of a content name, links not followed; a name the system will not tell about is refused.</summary>
    public static ContentKind KindOf(string path, string display)
    {
        try
        {
            return FileKinds.Of(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw CannotRead(display, e);
        }
    }

    /// <summary>The message about a name that is there but is not a plain file.</summary>
    public static SceneDataException NotAFile(string path, string display, ContentKind kind) => kind switch
    {
        ContentKind.Missing => new SceneDataException(display, 0, null, null, "the file is missing"),
        ContentKind.Folder => new SceneDataException(display, 0, null, null, "is a folder, not a file"),
        ContentKind.Link => LinkRefused(path, display),
        _ => new SceneDataException(display, 0, null, null, $"is {KindName(kind)}, not a plain file: content is read from plain files only"),
    };

    /// <summary>How a kind is named in messages and warnings ("a named pipe").</summary>
    public static string KindName(ContentKind kind) => kind switch
    {
        ContentKind.Missing => "missing",
        ContentKind.File => "a file",
        ContentKind.Folder => "a folder",
        ContentKind.Link => "a link",
        ContentKind.Pipe => "a named pipe",
        ContentKind.Device => "a device",
        ContentKind.Socket => "a socket",
        _ => "not a file or folder the game can tell",
    };

    private static SceneDataException NotAFolder(string path, string display, ContentKind kind) => kind == ContentKind.Link
        ? LinkRefused(path, display)
        : new SceneDataException(display, 0, null, null, $"is {KindName(kind)}, not a folder");

    private static SceneDataException LinkRefused(string path, string display)
    {
        string? target = null;
        try
        {
            target = new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The target only makes the message clearer.
        }
        string to = target is null ? "" : $" to \"{(target.Length > 200 ? target[..200] + "…" : target)}\"";
        return new SceneDataException(display, 0, null, null, $"is a link{to}: links in the content folder are refused; put the file or folder itself there");
    }

    private static SceneDataException TooBig(string display, long length, long maxBytes, string what, bool atLeast = false) =>
        new(display, 0, null, null, $"the {what} is {(atLeast ? "over " + maxBytes : length.ToString(System.Globalization.CultureInfo.InvariantCulture))} bytes; a {what} may be at most {maxBytes} bytes");

    /// <summary>The message about a read or listing error.</summary>
    public static SceneDataException CannotRead(string display, Exception e) =>
        new(display, 0, null, null, "cannot be read: " + e.Message);
}
