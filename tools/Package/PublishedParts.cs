namespace TinyGarage.Package;

/// <summary>
/// What dotnet publish leaves for one platform, sorted: the program (one file with the runtime and every managed
/// assembly), the native libraries beside it, and the content folder. Anything else is a change the packages have
/// no place for yet, and stops the packaging rather than slipping into a download.
/// </summary>
public sealed record PublishedParts(string Program, IReadOnlyList<string> NativeLibraries, string Content)
{
    public static PublishedParts Of(string folder, PackagePlatform platform)
    {
        string program = Path.Combine(folder, platform.Executable);
        if (!File.Exists(program))
            throw new InvalidOperationException($"dotnet publish made no {platform.Executable} for {platform.Rid}");
        string content = Path.Combine(folder, "content");
        if (!Directory.Exists(content))
            throw new InvalidOperationException($"dotnet publish left no content folder for {platform.Rid}");
        var natives = new List<string>();
        foreach (string entry in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            if (entry == program || entry == content)
                continue;
            if (File.Exists(entry) && Path.GetExtension(entry) == platform.NativeExtension)
                natives.Add(entry);
            else
                throw new InvalidOperationException($"dotnet publish for {platform.Rid} left {Path.GetFileName(entry)}, which the package has no place for");
        }
        return new PublishedParts(program, natives, content);
    }
}
