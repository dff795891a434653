namespace TinyGarage.Platform.Content;

/// <summary>
/// One name in a content folder: its full path, how messages name it, its kind, and whether it is hidden (a name
/// starting with a dot, or marked hidden: the file system's and tools' own notes, such as .DS_Store or Thumbs.db).
/// </summary>
public sealed record ContentEntry(string Name, string Path, string Display, ContentKind Kind, bool Hidden);
