/*
 * Checks the zips that were built for the players, and passes over them as skipped when no package
 * folder is set. The test run for each platform reads names, sizes and modes straight from the
 * zip, as does the Linux one, while the macOS test unpacks the bundle to a temporary folder and
 * reads its files there. MachO supplies the processor, signature and lowest system of the
 * binaries, which are compared with Info.plist and the README. The helpers at the end read
 * property lists, icns and PNG files by hand and assert as they go, so a malformed file fails
 * inside the helper.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;
using TinyGarage.Package;

namespace TinyGarage.WindowTests.Packages;

/// <summary>What each player package holds: its system's program and native libraries only, the content beside the program, no debug files.</summary>
[Trait("Category", "Packages")]
public class PackageContentsTests
{
    /// <summary>
    /// Limits the compressed zip, not its unpacked contents: 62,914,560 bytes, and the size must
    /// stay below it.
    /// </summary>
    private const long MaxZipBytes = 60L * 1024 * 1024;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G'];

    // The native libraries the game loads, as each system names them.
    private static readonly Dictionary<PackageLayout, string[]> Natives = new()
    {
        [PackageLayout.Linux] = ["libraylib.so", "libSkiaSharp.so", "libHarfBuzzSharp.so"],
        [PackageLayout.Windows] = ["raylib.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll"],
        [PackageLayout.MacApp] = ["libraylib.dylib", "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib"],
    };

    /// <summary>
    /// One case for each entry in Platforms.All, so a new platform is tested without a change here;
    /// a new layout also needs its row in Natives, or the lookup throws.
    /// </summary>
    public static TheoryData<string> Rids => new(Platforms.All.Select(p => p.Rid));

    [Theory]
    [MemberData(nameof(Rids))]
    public void A_package_is_named_with_the_version_and_holds_its_own_native_libraries_the_content_and_no_debug_files(string rid)
    {
        // Must come first: BuiltPackages.Zip combines with a folder that is null when no packages
        // were built.
        BuiltPackages.SkipUnlessPresent();
        var platform = Platforms.Find(rid)!;
        string zip = BuiltPackages.Zip(platform);
        Assert.True(File.Exists(zip), $"{zip} was not built");
        // The expected name is spelled out here, while the path comes from the platform's ZipName,
        // so a change to either one alone fails.
        Assert.Equal($"TinyGarage-{PackagePlatform.Version}-{rid}.zip", Path.GetFileName(zip));
        Assert.True(new FileInfo(zip).Length < MaxZipBytes, $"{Path.GetFileName(zip)} is {new FileInfo(zip).Length / 1048576.0:0.0} MB");

        using var archive = ZipFile.OpenRead(zip);
        var names = archive.Entries.Select(e => e.FullName).ToHashSet();
        string program = BuiltPackages.ProgramFolder(platform);
        Assert.Contains(program + platform.Executable, names);
        string data = BuiltPackages.DataFolder(platform);
        foreach (string file in new[] { "scenes/0_menu.yaml", "art/menu/mascot.svg", "sounds/click.wav", "fonts/DejaVuSans-Bold.ttf", "fonts/LICENSE.txt", "icon/tinygarage.svg" })
            Assert.Contains(data + "content/" + file, names);
        Assert.Contains(data + "LICENSE.txt", names);
        Assert.Contains(data + Packager.NoticesFile, names);

        // Cuts each name after its last slash:
        // "TinyGarage.app/Contents/Frameworks/libraylib.dylib" becomes "libraylib.dylib". Without
        // a slash LastIndexOf gives -1 and the whole name is kept.
        var fileNames = names.Select(n => n[(n.LastIndexOf('/') + 1)..]).ToList();
        var allNatives = Natives.Values.SelectMany(n => n).ToHashSet();
        // Filtering by the libraries of all layouts catches another system's library, and keeping
        // a list catches a second copy at another path: four names would then face three. Both
        // sides are sorted because the order in the zip does not matter.
        Assert.Equal(Natives[platform.Layout].Order(), fileNames.Where(allNatives.Contains).Order());
        Assert.All(Natives[platform.Layout], n => Assert.Contains(BuiltPackages.LibraryFolder(platform) + n, names));
        Assert.All(names, n => Assert.False(Packager.DebugFileExtensions.Any(e => n.EndsWith(e, StringComparison.OrdinalIgnoreCase)), n));
        Assert.DoesNotContain(names, n => n.Contains("/runtimes/", StringComparison.Ordinal));
        // Wider than the check on the known libraries: it also catches a foreign binary that
        // Natives does not list. The last arm is the macOS one.
        string[] foreign = platform.Layout switch
        {
            PackageLayout.Linux => [".dylib", ".exe"],
            PackageLayout.Windows => [".so", ".dylib"],
            _ => [".so", ".exe"],
        };
        Assert.DoesNotContain(fileNames, f => foreign.Any(e => f.EndsWith(e, StringComparison.Ordinal)));
        // The upper 16 bits hold the Unix mode, and 0x1FF keeps its nine permission bits. A
        // regular file with mode 100755 (octal) shifts down to 0x81ED, and the mask leaves 0x1ED,
        // which is 755; it also drops the sign bits the shift brings in. The Windows program is
        // searched for an embedded PNG instead.
        if (platform.Layout != PackageLayout.Windows)
            Assert.Equal(Convert.ToInt32("755", 8), (archive.GetEntry(program + platform.Executable)!.ExternalAttributes >> 16) & 0x1FF);
        else
            Assert.True(ReadBytes(archive, program + platform.Executable).AsSpan().IndexOf(PngSignature) >= 0, "TinyGarage.exe carries no icon");
    }

    [Fact]
    public void The_Linux_package_brings_a_desktop_entry_its_icon_and_the_script_that_adds_them_to_the_menu()
    {
        BuiltPackages.SkipUnlessPresent();
        var platform = Platforms.Find("linux-x64")!;
        using var archive = ZipFile.OpenRead(BuiltPackages.Zip(platform));
        string folder = platform.FolderName + "/";

        string entry = Read(archive, folder + LinuxFiles.DesktopFile);
        // The line breaks around the texts below make them match whole lines, and only with plain
        // \n endings.
        Assert.StartsWith("[Desktop Entry]\n", entry);
        Assert.Contains("\nType=Application\n", entry);
        Assert.Contains("\nName=TinyGarage\n", entry);
        // A bare program name: the menu script puts the full path in its place when it runs.
        Assert.Contains("\nExec=TinyGarage\n", entry);
        Assert.Contains("\nIcon=tinygarage\n", entry);
        byte[] icon = ReadBytes(archive, folder + LinuxFiles.IconFile);
        // Compares the declared size with the width stored in the image itself.
        Assert.Equal(LinuxFiles.IconSize, PngSize(icon));
        Assert.Equal(Convert.ToInt32("755", 8), (archive.GetEntry(folder + LinuxFiles.MenuScript)!.ExternalAttributes >> 16) & 0x1FF);
        Assert.NotNull(archive.GetEntry(folder + "LICENSE.txt"));
    }

    [Theory]
    [InlineData("osx-arm64", MachO.Arm64)]
    [InlineData("osx-x64", MachO.X64)]
    public void A_macOS_bundle_keeps_code_apart_from_data_holds_only_its_own_processor_and_names_the_lowest_macOS_of_its_binaries(string rid, int cpu)
    {
        BuiltPackages.SkipUnlessPresent();
        var platform = Platforms.Find(rid)!;
        // Disposed at the end of the test, so the unpacked bundle is deleted after a failed
        // assertion too.
        using var unpacked = BuiltPackages.Unpack(platform);
        string contents = Path.Combine(unpacked.Path, "TinyGarage.app", "Contents");
        string macOS = Path.Combine(contents, "MacOS");

        var plist = ReadPlist(Path.Combine(contents, "Info.plist"));
        Assert.Equal("TinyGarage", plist["CFBundleExecutable"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(MacFiles.BundleIdentifier, plist["CFBundleIdentifier"]);
        Assert.Equal("TinyGarage", plist["CFBundleName"]);
        Assert.Equal(PackagePlatform.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(PackagePlatform.Version, plist["CFBundleVersion"]);
        Assert.Equal("6.0", plist["CFBundleInfoDictionaryVersion"]);
        // The plist value is joined to the path as it stands, so it must be the exact file name.
        AssertIcns(Path.Combine(contents, "Resources", plist["CFBundleIconFile"]));

        // Only code in Contents/MacOS and Contents/Frameworks, as signing asks; the data in Contents/Resources.
        Assert.Equal(["TinyGarage"], Directory.EnumerateFileSystemEntries(macOS).Select(Path.GetFileName));
        // Ordinal order puts capitals first, hence libSkiaSharp before libraylib.
        Assert.Equal(["libHarfBuzzSharp.dylib", "libSkiaSharp.dylib", "libraylib.dylib"], Directory.EnumerateFileSystemEntries(Path.Combine(contents, "Frameworks")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // An exact list: any further file or folder directly in Contents fails.
        Assert.Equal(["Frameworks", "Info.plist", "MacOS", "Resources"], Directory.EnumerateFileSystemEntries(contents).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // Each binary is for this processor only; on Apple silicon, which runs no unsigned code, signed page by page.
        var binaries = Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories).Where(f => MachO.IsMachO(File.ReadAllBytes(f))).ToList();
        // The program and its three libraries. They are found by their bytes, not by name or
        // place, so a binary that strayed into Resources would raise the count.
        Assert.Equal(4, binaries.Count);
        Version? highest = null;
        foreach (string binary in binaries)
        {
            // A universal binary has several parts and fails here, even if one of them fits the
            // processor.
            var part = Assert.Single(MachO.Parts(File.ReadAllBytes(binary)));
            Assert.Equal(cpu, part.Cpu);
            if (cpu == MachO.Arm64)
                Assert.True(part.Signed, $"{Path.GetFileName(binary)} carries no signature that matches its code");
            Assert.NotNull(part.Minimum);
            // The bundle runs only where its most demanding binary does, so the highest of the
            // minimums counts: 11.0 and 12.0 give 12.0.
            if (highest is null || part.Minimum > highest)
                highest = part.Minimum;
        }
        // Leaves out a third number of zero: 12.0.0 becomes "12.0", while 10.15.4 stays whole. The
        // plist is compared as text, so it must use the same form.
        string minimum = highest!.Build > 0 ? highest.ToString(3) : highest.ToString(2);
        Assert.Equal(minimum, plist["LSMinimumSystemVersion"]);
        Assert.Contains($"macOS {minimum}", File.ReadAllText(Path.Combine(RepositoryRoot, "README.md")));

        // File.GetUnixFileMode is not supported on Windows, where unpacking sets no such bits
        // either.
        if (!OperatingSystem.IsWindows())
            Assert.True(File.GetUnixFileMode(Path.Combine(macOS, "TinyGarage")).HasFlag(UnixFileMode.UserExecute), "the program unpacks without its execute bit");
        string content = Path.Combine(contents, "Resources", "content");
        // A floor, not an exact count, so adding drawings does not break the test.
        Assert.True(Directory.EnumerateFiles(Path.Combine(content, "art"), "*.svg", SearchOption.AllDirectories).Count() > 50);
        Assert.True(File.Exists(Path.Combine(content, "scenes", "0_menu.yaml")));
        Assert.True(File.Exists(Path.Combine(content, "fonts", "DejaVuSans-Bold.ttf")));
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds TinyGarage.slnx. Past the drive's
    /// root Parent is null, and the search ends in an exception.
    /// </summary>
    private static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TinyGarage.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("the repository's root is not above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>An XML property list of plain string (and true) values, read as Apple defines it: a dict of key and value pairs.</summary>
    private static Dictionary<string, string> ReadPlist(string path)
    {
        var document = XDocument.Load(path, LoadOptions.None);
        Assert.Equal("plist", document.DocumentType?.Name);
        Assert.Equal("-//Apple//DTD PLIST 1.0//EN", document.DocumentType?.PublicId);
        var root = document.Root!;
        Assert.Equal("plist", root.Name.LocalName);
        Assert.Equal("1.0", (string?)root.Attribute("version"));
        var dict = Assert.Single(root.Elements());
        Assert.Equal("dict", dict.Name.LocalName);
        var items = dict.Elements().ToList();
        // Also keeps items[i + 1] in range in the loop below.
        Assert.True(items.Count % 2 == 0, "a dict holds key and value pairs");
        var values = new Dictionary<string, string>();
        for (int i = 0; i < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            Assert.Contains(items[i + 1].Name.LocalName, new[] { "string", "true", "false" });
            // A string is stored as its text, and an empty true or false element as its own name,
            // so callers see only strings. TryAdd returns false for a repeated key, which fails
            // the test.
            Assert.True(values.TryAdd(items[i].Value, items[i + 1].Name.LocalName == "string" ? items[i + 1].Value : items[i + 1].Name.LocalName), $"{items[i].Value} twice");
        }
        return values;
    }

    /// <summary>An icns file: the magic and its own length, then entries whose lengths add up to it exactly, each a PNG.</summary>
    private static void AssertIcns(string path)
    {
        byte[] icns = File.ReadAllBytes(path);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<int>();
        // Skips the header: four bytes of magic and four of length.
        int at = 8;
        while (at < icns.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own eight-byte header, so 9 means at least one byte
            // of image. The lower bound keeps the loop moving and the upper one keeps the slice
            // inside the file. With length 108 at 8, the PNG is bytes 16 to 115 and the next entry
            // starts at 116.
            Assert.InRange(length, 9, icns.Length - at);
            sizes.Add(PngSize(icns[(at + 8)..(at + length)]));
            at += length;
        }
        Assert.Equal(icns.Length, at);
        // Other sizes may be present; these two are required.
        Assert.Contains(512, sizes);
        Assert.Contains(128, sizes);
    }

    /// <summary>The width of a square PNG (its IHDR), after checking the signature and that it is square.</summary>
    private static int PngSize(byte[] png)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // IHDR is the first chunk: 8 bytes of signature, 4 of length and 4 of type put the width
        // at 16 and the height at 20, both big-endian.
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.Equal(width, height);
        return width;
    }

    private static string Read(ZipArchive archive, string name) => Encoding.UTF8.GetString(ReadBytes(archive, name));

    /// <summary>
    /// Takes the full path inside the zip and throws with that name when the entry is missing. The
    /// bytes are copied out, so they stay usable after the archive is closed.
    /// </summary>
    private static byte[] ReadBytes(ZipArchive archive, string name)
    {
        var entry = archive.GetEntry(name) ?? throw new FileNotFoundException(name + " is not in the package");
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
