using System.IO.Compression;
using TinyGarage.Package;

namespace TinyGarage.WindowTests.Packages;

/// <summary>
/// The player packages that tools/Package built, in the folder TINYGARAGE_PACKAGES names (CI sets it after
/// building them). Without it these tests have nothing to look at and pass at once.
/// </summary>
internal static class BuiltPackages
{
    public static string? Folder => Environment.GetEnvironmentVariable("TINYGARAGE_PACKAGES") is { Length: > 0 } dir ? Path.GetFullPath(dir) : null;

    public static bool Present => Folder is not null;

    /// <summary>Reports the calling test as skipped where no packages were built for it (TINYGARAGE_PACKAGES unset).</summary>
    public static void SkipUnlessPresent()
    {
        if (!Present)
            Assert.Skip("No player packages to check: build them with tools/Package/package and set TINYGARAGE_PACKAGES.");
    }

    public static string Zip(PackagePlatform platform) => Path.Combine(Folder!, platform.ZipName);

    /// <summary>Where the program sits inside the zip, with a trailing slash.</summary>
    public static string ProgramFolder(PackagePlatform platform) =>
        platform.Layout == PackageLayout.MacApp ? "TinyGarage.app/Contents/MacOS/" : platform.FolderName + "/";

    /// <summary>Where the content folder, the licence and the notices sit inside the zip, with a trailing slash.</summary>
    public static string DataFolder(PackagePlatform platform) =>
        platform.Layout == PackageLayout.MacApp ? "TinyGarage.app/Contents/Resources/" : platform.FolderName + "/";

    /// <summary>Where the native libraries sit inside the zip, with a trailing slash.</summary>
    public static string LibraryFolder(PackagePlatform platform) =>
        platform.Layout == PackageLayout.MacApp ? "TinyGarage.app/Contents/Frameworks/" : platform.FolderName + "/lib/";

    /// <summary>Unzips a package into a new temporary folder, as a family unpacks a download.</summary>
    public static TempFolder Unpack(PackagePlatform platform)
    {
        var folder = new TempFolder("tinygarage-package-");
        try
        {
            ZipFile.ExtractToDirectory(Zip(platform), folder.Path);
            return folder;
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }
}

/// <summary>A temporary folder, deleted with everything in it when disposed.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
