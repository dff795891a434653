using System.Diagnostics;
using TinyGarage.Desktop;

namespace TinyGarage.Package;

/// <summary>
/// Publishes the game self-contained for one platform and lays it out as a family downloads it: the program as one
/// file with the content, the licence and the third-party notices beside it and its system's native libraries in
/// a folder of their own, no debug files, and the system's own launcher files (a .desktop file and icon on Linux,
/// an app bundle on macOS), zipped.
/// </summary>
public sealed class Packager(string repositoryRoot, string outputFolder)
{
    /// <summary>File kinds that are debug information, never shipped.</summary>
    public static readonly string[] DebugFileExtensions = [".pdb", ".dbg", ".debug", ".dSYM"];

    /// <summary>Who made each library the packages carry, and under which licence: in the repository and every package.</summary>
    public const string NoticesFile = "THIRD-PARTY-NOTICES.txt";

    private string Icon => GameIcon.PathIn(Path.Combine(repositoryRoot, "content"));

    /// <summary>Builds the platform's zip and returns its path; its working folder goes, and the work folder with it once empty.</summary>
    public string Build(PackagePlatform platform)
    {
        Directory.CreateDirectory(outputFolder);
        string workRoot = Path.Combine(outputFolder, "work");
        string work = Path.Combine(workRoot, platform.Rid);
        try
        {
            if (Directory.Exists(work))
                Directory.Delete(work, recursive: true);
            string published = Path.Combine(work, "publish");
            Publish(platform, published);
            RemoveDebugFiles(published);
            var parts = PublishedParts.Of(published, platform);

            string stage = Path.Combine(work, "stage");
            switch (platform.Layout)
            {
                case PackageLayout.Linux:
                    LayOutLinux(platform, parts, Path.Combine(stage, platform.FolderName));
                    break;
                case PackageLayout.Windows:
                    LayOutFolder(platform, parts, Path.Combine(stage, platform.FolderName));
                    break;
                case PackageLayout.MacApp:
                    LayOutMacApp(platform, parts, Path.Combine(stage, "TinyGarage.app"));
                    break;
            }

            string zip = Path.Combine(outputFolder, platform.ZipName);
            ZipFolder.Write(stage, zip);
            return zip;
        }
        finally
        {
            if (Directory.Exists(work))
                Directory.Delete(work, recursive: true);
            if (Directory.Exists(workRoot) && !Directory.EnumerateFileSystemEntries(workRoot).Any())
                Directory.Delete(workRoot);
        }
    }

    private void Publish(PackagePlatform platform, string folder)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = repositoryRoot };
        foreach (string arg in new[]
        {
            "publish", Path.Combine("src", "TinyGarage", "TinyGarage.csproj"), "-c", "Release", "-r", platform.Rid,
            "--self-contained", "true", "-o", folder, "--nologo", "-v", "quiet",
        })
        {
            info.ArgumentList.Add(arg);
        }
        Console.WriteLine($"Publishing {platform.Rid} ...");
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish for {platform.Rid} failed with exit code {process.ExitCode}");
    }

    /// <summary>The project leaves native debug files out already; anything left over is dropped here too.</summary>
    private static void RemoveDebugFiles(string folder)
    {
        foreach (string path in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).ToList())
        {
            if (!DebugFileExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase))
                continue;
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            else if (File.Exists(path))
                File.Delete(path);
        }
    }

    /// <summary>The Linux and Windows folder: the program, lib/ with the native libraries, content/, the licence and the notices.</summary>
    private void LayOutFolder(PackagePlatform platform, PublishedParts parts, string folder)
    {
        Directory.CreateDirectory(folder);
        CopyFile(parts.Program, Path.Combine(folder, platform.Executable));
        string libraries = Path.Combine(folder, GameFolders.LibraryFolder);
        Directory.CreateDirectory(libraries);
        foreach (string library in parts.NativeLibraries)
            CopyFile(library, Path.Combine(libraries, Path.GetFileName(library)));
        CopyFolder(parts.Content, Path.Combine(folder, "content"));
        CopyLicences(folder);
    }

    private void LayOutLinux(PackagePlatform platform, PublishedParts parts, string folder)
    {
        LayOutFolder(platform, parts, folder);
        File.WriteAllBytes(Path.Combine(folder, LinuxFiles.IconFile), GameIcon.Png(Icon, LinuxFiles.IconSize));
        File.WriteAllText(Path.Combine(folder, LinuxFiles.DesktopFile), LinuxFiles.DesktopEntry(platform.Executable));
        string script = Path.Combine(folder, LinuxFiles.MenuScript);
        File.WriteAllText(script, LinuxFiles.AddToMenuScript);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, (UnixFileMode)Convert.ToInt32("755", 8));
    }

    /// <summary>
    /// The app bundle: only code in Contents/MacOS (the program) and Contents/Frameworks (the native libraries,
    /// cut down to the package's own processor), everything else in Contents/Resources, so the bundle can be
    /// signed as Apple asks. Info.plist names the lowest macOS that every binary in the bundle starts on.
    /// </summary>
    private void LayOutMacApp(PackagePlatform platform, PublishedParts parts, string app)
    {
        string contents = Path.Combine(app, "Contents");
        string macOS = Path.Combine(contents, "MacOS");
        Directory.CreateDirectory(macOS);
        CopyFile(parts.Program, Path.Combine(macOS, platform.Executable));
        string frameworks = Path.Combine(contents, "Frameworks");
        Directory.CreateDirectory(frameworks);
        foreach (string library in parts.NativeLibraries)
        {
            string target = Path.Combine(frameworks, Path.GetFileName(library));
            File.WriteAllBytes(target, MachO.Thin(File.ReadAllBytes(library), platform.MacCpu));
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(target, File.GetUnixFileMode(library));
        }
        string resources = Path.Combine(contents, "Resources");
        CopyFolder(parts.Content, Path.Combine(resources, "content"));
        File.WriteAllBytes(Path.Combine(resources, MacFiles.IconFile), MacFiles.Icns(Icon));
        CopyLicences(resources);
        var minimum = MinimumMacOS(app);
        File.WriteAllText(Path.Combine(contents, "Info.plist"), MacFiles.InfoPlist(PackagePlatform.Version, MachO.PlistVersion(minimum)));
        Console.WriteLine($"{platform.Rid}: needs macOS {MachO.PlistVersion(minimum)} (the highest minimum of its binaries)");
    }

    /// <summary>The highest of the macOS minimums that the bundle's binaries name.</summary>
    private static Version MinimumMacOS(string app)
    {
        Version? highest = null;
        foreach (string file in Directory.EnumerateFiles(app, "*", SearchOption.AllDirectories))
        {
            byte[] bytes = File.ReadAllBytes(file);
            if (!MachO.IsMachO(bytes))
                continue;
            var minimum = MachO.MinimumMacOS(bytes) ?? throw new InvalidDataException($"{file} names no lowest macOS version");
            if (highest is null || minimum > highest)
                highest = minimum;
        }
        return highest ?? throw new InvalidDataException($"{app} holds no macOS binary");
    }

    private void CopyLicences(string folder)
    {
        File.Copy(Path.Combine(repositoryRoot, "LICENSE"), Path.Combine(folder, "LICENSE.txt"));
        File.Copy(Path.Combine(repositoryRoot, NoticesFile), Path.Combine(folder, NoticesFile));
    }

    private static void CopyFile(string from, string to)
    {
        File.Copy(from, to);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(to, File.GetUnixFileMode(from));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }
}
