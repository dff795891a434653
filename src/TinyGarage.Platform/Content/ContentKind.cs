namespace TinyGarage.Platform.Content;

/// <summary>What a name in the content folder is, as the file system tells it without following a link.</summary>
public enum ContentKind
{
    Missing,
    File,
    Folder,

    /// <summary>A symbolic link, or on Windows a junction: refused wherever the game would read it.</summary>
    Link,
    Pipe,
    Device,
    Socket,

    /// <summary>Anything else the file system may hold, or a kind that could not be told.</summary>
    Other,
}
