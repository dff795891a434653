/*
 * Turns the repository into one zip per call to Build. Build publishes the game into a work
 * folder, strips debug files, copies the result into a stage folder shaped for the platform, then
 * zips the stage and deletes the work folder. Each step reads what the one before left on disk, so
 * their order matters. A failure surfaces as an exception and leaves the work folder behind until
 * the next Build for the same platform.
 */
using System.Diagnostics;
using TinyGarage.Desktop;

namespace TinyGarage.Package;

/// <summary>
/// Publishes the game self-contained for one platform and lays it out as a family downloads it: the program with
/// its content beside it, only that platform's native libraries, no debug files, and the system's own launcher
/// files (a .desktop file and icon on Linux, an app bundle on macOS), zipped.
/// </summary>
public sealed class Packager(string repositoryRoot, string outputFolder)
{
    /// <summary>File kinds that are debug information, never shipped.</summary>
    public static readonly string[] DebugFileExtensions = [".pdb", ".dbg", ".debug", ".dSYM"];

    private string Icon => GameIcon.PathIn(Path.Combine(repositoryRoot, "content"));

    /// <summary>Builds the platform's zip and returns its path.</summary>
    public string Build(PackagePlatform platform)
    {
        Directory.CreateDirectory(outputFolder);
        string work = Path.Combine(outputFolder, "work", platform.Rid);
        // Leftovers must go first: the layout steps use File.Copy without overwrite, which throws
        // when the target exists.
        if (Directory.Exists(work))
            Directory.Delete(work, recursive: true);
        string published = Path.Combine(work, "publish");
        Publish(platform, published);
        RemoveDebugFiles(published);

        string stage = Path.Combine(work, "stage");
        switch (platform.Layout)
        {
            case PackageLayout.Linux:
                // The extra folder level under the stage becomes the zip's top folder, because
                // ZipFolder stores paths relative to the stage.
                LayOutLinux(platform, published, Path.Combine(stage, platform.FolderName));
                break;
            case PackageLayout.Windows:
                LayOutWindows(published, Path.Combine(stage, platform.FolderName));
                break;
            case PackageLayout.MacApp:
                LayOutMacApp(published, Path.Combine(stage, "TinyGarage.app"));
                break;
        }

        // The zip sits outside the work folder, so it survives the cleanup below.
        string zip = Path.Combine(outputFolder, platform.ZipName);
        ZipFolder.Write(stage, zip);
        Directory.Delete(work, recursive: true);
        return zip;
    }

    private void Publish(PackagePlatform platform, string folder)
    {
        // The project path, and a relative output folder, resolve against the repository root
        // here, while this process's own file calls use its current directory. An absolute
        // outputFolder keeps the two in agreement.
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = repositoryRoot };
        foreach (string arg in new[]
        {
            "publish", Path.Combine("src", "TinyGarage", "TinyGarage.csproj"), "-c", "Release", "-r", platform.Rid,
            "--self-contained", "true", "-o", folder, "--nologo", "-v", "quiet",
        })
        {
            // ArgumentList quotes each argument itself, so a folder with spaces stays one
            // argument.
            info.ArgumentList.Add(arg);
        }
        Console.WriteLine($"Publishing {platform.Rid} ...");
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        // Output is not redirected, so dotnet's messages go straight to the console and there is
        // no pipe to drain while waiting.
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish for {platform.Rid} failed with exit code {process.ExitCode}");
    }

    /// <summary>The project leaves native debug files out already; anything left over is dropped here too.</summary>
    private static void RemoveDebugFiles(string folder)
    {
        // ToList takes the listing before anything is deleted. A .dSYM is a folder: once it is
        // removed, its children still come up in the list, and the existence checks below pass
        // over them.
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

    private void LayOutWindows(string published, string folder)
    {
        CopyFolder(published, folder);
        File.Copy(Path.Combine(repositoryRoot, "LICENSE"), Path.Combine(folder, "LICENSE.txt"));
    }

    private void LayOutLinux(PackagePlatform platform, string published, string folder)
    {
        CopyFolder(published, folder);
        File.Copy(Path.Combine(repositoryRoot, "LICENSE"), Path.Combine(folder, "LICENSE.txt"));
        // IconSize has to match the 256x256 theme folder that the menu script copies this icon
        // into.
        File.WriteAllBytes(Path.Combine(folder, LinuxFiles.IconFile), GameIcon.Png(Icon, LinuxFiles.IconSize));
        File.WriteAllText(Path.Combine(folder, LinuxFiles.DesktopFile), LinuxFiles.DesktopEntry(platform.Executable));
        // The script gets its execute bit here because ZipFolder reads that bit to choose the mode
        // stored in the zip.
        string script = Path.Combine(folder, LinuxFiles.MenuScript);
        File.WriteAllText(script, LinuxFiles.AddToMenuScript);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, (UnixFileMode)Convert.ToInt32("755", 8));
    }

    private void LayOutMacApp(string published, string app)
    {
        string contents = Path.Combine(app, "Contents");
        // macOS starts the program from Contents/MacOS, under the name Info.plist gives as
        // CFBundleExecutable.
        CopyFolder(published, Path.Combine(contents, "MacOS"));
        string resources = Path.Combine(contents, "Resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(contents, "Info.plist"), MacFiles.InfoPlist(PackagePlatform.Version));
        File.WriteAllBytes(Path.Combine(resources, MacFiles.IconFile), MacFiles.Icns(Icon));
        File.Copy(Path.Combine(repositoryRoot, "LICENSE"), Path.Combine(resources, "LICENSE.txt"));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first, since File.Copy does not create missing parents; this also keeps
        // empty ones.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            // The copy must carry the source's mode, or ZipFolder could store the program as not
            // executable.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }
}
