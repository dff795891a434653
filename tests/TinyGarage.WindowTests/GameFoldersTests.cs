/*
 * Checks which folders and file names GameFolders works out from a program's folder or a library's
 * import name. The content test builds a throw-away bundle tree, because the answer depends on
 * which folders exist; the two library tests compare names and paths only and create nothing.
 */
using TinyGarage.Desktop;
using TinyGarage.WindowTests.Packages;

namespace TinyGarage.WindowTests;

/// <summary>The game finds its content and its native libraries from its own place, in a build folder, an unpacked package or an app bundle.</summary>
public class GameFoldersTests
{
    /// <summary>
    /// When both folders exist the one beside the program wins, and when neither does that same
    /// path is still the answer.
    /// </summary>
    [Theory]
    [InlineData(true, true, "content")]
    [InlineData(true, false, "content")]
    [InlineData(false, true, "../Resources/content")]
    [InlineData(false, false, "content")]
    public void The_content_is_beside_the_program_or_in_its_bundles_Resources(bool beside, bool inResources, string expected)
    {
        using var root = new TempFolder("tinygarage-folders-");
        string program = Path.Combine(root.Path, "TinyGarage.app", "Contents", "MacOS");
        Directory.CreateDirectory(program);
        if (beside)
            Directory.CreateDirectory(Path.Combine(program, "content"));
        if (inResources)
            Directory.CreateDirectory(Path.Combine(root.Path, "TinyGarage.app", "Contents", "Resources", "content"));

        // Both sides are resolved first, so "../Resources/content" seen from Contents/MacOS
        // compares as Contents/Resources/content.
        Assert.Equal(Path.GetFullPath(Path.Combine(program, expected)), Path.GetFullPath(GameFolders.ContentIn(program)));
    }

    [Theory]
    [InlineData("raylib", "libraylib.so", "raylib.dll", "libraylib.dylib")]
    [InlineData("libSkiaSharp", "libSkiaSharp.so", "libSkiaSharp.dll", "libSkiaSharp.dylib")]
    [InlineData("libHarfBuzzSharp", "libHarfBuzzSharp.so", "libHarfBuzzSharp.dll", "libHarfBuzzSharp.dylib")]
    public void A_library_is_looked_for_under_the_name_each_system_gives_it(string imported, string linux, string windows, string macOS)
    {
        var names = GameFolders.FileNames(imported).ToList();
        // The names for all three systems are expected whichever one runs the test; their order is
        // left open.
        Assert.Contains(linux, names);
        Assert.Contains(windows, names);
        Assert.Contains(macOS, names);
    }

    [Fact]
    public void The_libraries_are_looked_for_in_lib_beside_the_program_and_in_the_bundles_Frameworks()
    {
        string program = Path.Combine(Path.GetTempPath(), "TinyGarage.app", "Contents", "MacOS");
        // Order counts here: lib comes first, and the Frameworks path must come back already
        // resolved, without "..".
        Assert.Equal(
            [Path.Combine(program, "lib"), Path.GetFullPath(Path.Combine(program, "..", "Frameworks"))],
            GameFolders.LibraryFoldersIn(program));
    }
}
