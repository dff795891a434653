namespace ArtPreview;

/// <summary>Finds content/art from the working folder or the program's folder upwards, so the tool runs from anywhere in the tree.</summary>
internal static class ArtFolder
{
    public static string? Find()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "art");
                if (Directory.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }
}
