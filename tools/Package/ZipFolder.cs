using System.IO.Compression;

namespace TinyGarage.Package;

/// <summary>Zips a folder's contents with Unix file modes kept, so the programs inside stay executable once unzipped.</summary>
public static class ZipFolder
{
    private const int RegularFile = 0x8000;

    public static void Write(string folder, string zipPath)
    {
        if (File.Exists(zipPath))
            File.Delete(zipPath);
        using var zip = ZipFile.Open(zipPath, ZipArchiveMode.Create);
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            var entry = zip.CreateEntryFromFile(file, name, CompressionLevel.Optimal);
            // Programs and scripts (the owner may run them) unpack as rwxr-xr-x, everything else as rw-r--r--.
            bool runnable = !OperatingSystem.IsWindows() && File.GetUnixFileMode(file).HasFlag(UnixFileMode.UserExecute);
            entry.ExternalAttributes = (RegularFile | Convert.ToInt32(runnable ? "755" : "644", 8)) << 16;
        }
    }
}
