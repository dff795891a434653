using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

namespace TinyGarage.Desktop;

/// <summary>
/// Where the game's files are, found from the program's own place: beside it when built or unpacked on Linux and
/// Windows, the content in the app bundle's Resources and the native libraries in its Frameworks on macOS.
/// </summary>
public static class GameFolders
{
    /// <summary>The folder of native libraries beside the program in the Linux and Windows packages.</summary>
    public const string LibraryFolder = "lib";

    /// <summary>The content folder for a program in <paramref name="programFolder"/>.</summary>
    public static string ContentIn(string programFolder)
    {
        string beside = Path.Combine(programFolder, "content");
        string bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "content"));
        // Where neither is there, the start names the one beside the program as missing.
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }

    /// <summary>The content folder of this program.</summary>
    public static string Content => ContentIn(AppContext.BaseDirectory);

    /// <summary>Where native libraries are looked for once the runtime's own search (beside the program) finds none.</summary>
    public static string[] LibraryFoldersIn(string programFolder) =>
    [
        Path.Combine(programFolder, LibraryFolder),
        Path.GetFullPath(Path.Combine(programFolder, "..", "Frameworks")),
    ];

    /// <summary>
    /// Lets raylib, SkiaSharp and HarfBuzz load from the packages' library folder: called first thing in Main,
    /// before anything loads them. A build run from its output folder has them beside it and never asks.
    /// </summary>
    public static void FindNativeLibraries()
    {
        var folders = LibraryFoldersIn(AppContext.BaseDirectory);
        AssemblyLoadContext.Default.ResolvingUnmanagedDll += (Assembly _, string name) =>
        {
            foreach (string folder in folders)
            {
                foreach (string file in FileNames(name))
                {
                    string path = Path.Combine(folder, file);
                    if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle))
                        return handle;
                }
            }
            return IntPtr.Zero;
        };
    }

    /// <summary>The file names a library imported as <paramref name="name"/> has on the three systems.</summary>
    public static IEnumerable<string> FileNames(string name)
    {
        yield return name;
        string bare = name.StartsWith("lib", StringComparison.Ordinal) ? name[3..] : name;
        foreach (string extension in new[] { ".so", ".dylib", ".dll" })
        {
            yield return name + extension;
            yield return "lib" + bare + extension;
            yield return bare + extension;
        }
    }
}
