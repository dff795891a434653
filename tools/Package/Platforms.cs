namespace TinyGarage.Package;

/// <summary>What a player package looks like on each system.</summary>
public enum PackageLayout
{
    /// <summary>A folder with the program, a .desktop file and the icon.</summary>
    Linux,

    /// <summary>A folder with TinyGarage.exe.</summary>
    Windows,

    /// <summary>TinyGarage.app, with Info.plist and the icon.</summary>
    MacApp,
}

/// <summary>One platform the game is packaged for: its .NET runtime identifier and its layout.</summary>
public sealed record PackagePlatform(string Rid, PackageLayout Layout)
{
    /// <summary>The program's file name inside the package.</summary>
    public string Executable => Layout == PackageLayout.Windows ? "TinyGarage.exe" : "TinyGarage";

    /// <summary>The Mach-O processor of a macOS package (the one part its universal libraries keep); 0 elsewhere.</summary>
    public int MacCpu => Rid switch
    {
        "osx-arm64" => MachO.Arm64,
        "osx-x64" => MachO.X64,
        _ => 0,
    };

    /// <summary>The file ending of the system's native libraries.</summary>
    public string NativeExtension => Layout switch
    {
        PackageLayout.Windows => ".dll",
        PackageLayout.MacApp => ".dylib",
        _ => ".so",
    };

    /// <summary>The version the game is built with: Directory.Build.props sets it once for every project.</summary>
    public static string Version
    {
        get
        {
            var v = typeof(PackagePlatform).Assembly.GetName().Version ?? new Version(0, 0, 0);
            return $"{v.Major}.{v.Minor}.{v.Build}";
        }
    }

    /// <summary>The zip's name, e.g. TinyGarage-0.1.0-win-x64.zip.</summary>
    public string ZipName => $"{FolderName}.zip";

    /// <summary>The folder inside the zip (Linux and Windows), e.g. TinyGarage-0.1.0-linux-x64.</summary>
    public string FolderName => $"TinyGarage-{Version}-{Rid}";
}

public static class Platforms
{
    public static readonly IReadOnlyList<PackagePlatform> All =
    [
        new("linux-x64", PackageLayout.Linux),
        new("win-x64", PackageLayout.Windows),
        new("osx-arm64", PackageLayout.MacApp),
        new("osx-x64", PackageLayout.MacApp),
    ];

    public static PackagePlatform? Find(string rid) => All.FirstOrDefault(p => p.Rid == rid);
}
