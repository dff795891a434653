/*
 * Opens each built package's zip and checks what lies inside it, both as zip entries and as files
 * carried within the single-file program. The theories run once per platform, and Bundle unpacks
 * the executable into memory so that SingleFileBundle can list its contents. The notices check
 * turns the "Files:" lines into patterns and holds the shipped names against them. The remaining
 * tests look at the packages' folder and at the notices in the repository, which Root finds.
 */
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using TinyGarage.Package;

namespace TinyGarage.WindowTests.Packages;

/// <summary>
/// How a package looks once unpacked: the program as one file that a family finds at once, the native libraries in
/// a folder of their own, nothing a player never uses, and the third-party notices naming every library shipped.
/// </summary>
[Trait("Category", "Packages")]
public class PackageLayoutTests
{
    // Parts of the runtime and the content that a player never uses, by what their names start with.
    private static readonly string[] NeverShipped =
    [
        "createdump", "mscordaccore", "libmscordaccore", "mscordbi", "libmscordbi", "Microsoft.DiaSymReader.Native",
        "clrgc", "libclrgc", "libcoreclrtraceptprovider", "System.Net.Quic", "msquic", "libmsquic", "Microsoft.VisualBasic",
    ];

    // The game's own assemblies, under its own licence (LICENSE), not a third party's.
    private static readonly string[] OwnAssemblies = ["TinyGarage.dll", "TinyGarage.Desktop.dll", "TinyGarage.Game.dll", "TinyGarage.Platform.dll"];

    /// <summary>
    /// Each platform's rid becomes a test row of its own, so a platform added to Platforms.All is
    /// checked without a change here.
    /// </summary>
    public static TheoryData<string> Rids => new(Platforms.All.Select(p => p.Rid));

    [Theory]
    [MemberData(nameof(Rids))]
    public void The_program_is_one_file_with_its_code_compiled_ahead_of_time_and_nothing_a_player_never_uses_is_shipped(string rid)
    {
        BuiltPackages.SkipUnlessPresent();
        var platform = Platforms.Find(rid)!;
        using var archive = ZipFile.OpenRead(BuiltPackages.Zip(platform));
        var names = archive.Entries.Select(e => e.FullName).ToList();

        // A MacApp package skips only this exact list of top-level names; the checks after it run
        // for every layout.
        if (platform.Layout != PackageLayout.MacApp)
        {
            string[] top = platform.Layout == PackageLayout.Linux
                ? [platform.Executable, "lib", "content", "LICENSE.txt", Packager.NoticesFile, LinuxFiles.DesktopFile, LinuxFiles.IconFile, LinuxFiles.MenuScript]
                : [platform.Executable, "lib", "content", "LICENSE.txt", Packager.NoticesFile];
            // Cuts the package folder and its slash off, then keeps the first part: with folder
            // "Game", "Game/lib/a.so" becomes "lib". An entry outside that folder would be cut at
            // the wrong place and show up as a strange name, or throw if shorter.
            var shown = names.Select(n => n[(platform.FolderName.Length + 1)..].Split('/')[0]).Distinct();
            // Sorting both sides makes the zip's own order irrelevant, while a missing name and an
            // extra one both still fail.
            Assert.Equal(top.Order(StringComparer.Ordinal), shown.Order(StringComparer.Ordinal));
        }
        Assert.DoesNotContain(names, n => n.Contains("/content/", StringComparison.Ordinal) && n.EndsWith("/README.md", StringComparison.Ordinal));

        var (program, bundled) = Bundle(archive, platform);
        // ReadyToRun: each assembly inside the program carries its code compiled ahead of time (a native header).
        foreach (string file in new[] { "TinyGarage.dll", "TinyGarage.Game.dll", "TinyGarage.Platform.dll", "YamlDotNet.dll", "SkiaSharp.dll", "Svg.Custom.dll", "System.Private.CoreLib.dll" })
        {
            // Fails when the assembly is missing from the bundle and also when it is there twice.
            var entry = Assert.Single(bundled, f => f.Path == file);
            Assert.Equal(SingleFileBundle.Kind.Assembly, entry.Kind);
            using var pe = new PEReader(new MemoryStream(SingleFileBundle.Bytes(program, entry)));
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{file} is not compiled ahead of time");
        }
        // Zip entries are cut to their file names, but bundled paths stay whole, so the prefixes
        // below match from the start of a bundled path.
        var everything = names.Select(n => n[(n.LastIndexOf('/') + 1)..]).Concat(bundled.Select(f => f.Path)).ToList();
        foreach (string unused in NeverShipped)
            Assert.DoesNotContain(everything, f => f.StartsWith(unused, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Rids))]
    public void Every_native_library_and_managed_assembly_in_a_package_is_named_in_its_third_party_notices(string rid)
    {
        BuiltPackages.SkipUnlessPresent();
        var platform = Platforms.Find(rid)!;
        using var archive = ZipFile.OpenRead(BuiltPackages.Zip(platform));
        string data = BuiltPackages.DataFolder(platform);
        string notices = Read(archive, data + Packager.NoticesFile);
        // Line endings are evened out first, so a checkout with CRLF still equals a package with
        // LF.
        Assert.Equal(File.ReadAllText(Path.Combine(Root, Packager.NoticesFile)).ReplaceLineEndings(), notices.ReplaceLineEndings());
        // A line "Files: libA*.so, B.dll" gives two patterns, ^libA[^/]*\.so$ and ^B\.dll$: a star
        // never crosses a slash, and a name must match as a whole.
        var named = Patterns(notices);

        // The program is matched by its full entry name, since it need not end in a library's
        // extension. Libraries inside it come from the bundle's table, and the font is added by
        // hand because neither source yields it.
        var shipped = archive.Entries
            .Where(e => e.FullName.EndsWith(".dll", StringComparison.Ordinal) || e.FullName.EndsWith(".so", StringComparison.Ordinal)
                || e.FullName.EndsWith(".dylib", StringComparison.Ordinal) || e.FullName == BuiltPackages.ProgramFolder(platform) + platform.Executable)
            .Select(e => e.Name)
            .Concat(Bundle(archive, platform).Files.Where(f => f.Kind is SingleFileBundle.Kind.Assembly or SingleFileBundle.Kind.NativeBinary).Select(f => f.Path))
            .Append("content/fonts/DejaVuSans-Bold.ttf")
            .Where(f => !OwnAssemblies.Contains(f))
            .Distinct()
            .ToList();
        // Guards the check below, which would pass with nothing to look at if the filters stopped
        // finding files.
        Assert.True(shipped.Count > 150, $"only {shipped.Count} files to check");
        var uncovered = shipped.Where(f => !named.Any(p => p.IsMatch(f))).ToList();
        Assert.True(uncovered.Count == 0, $"{Packager.NoticesFile} names no notice for: {string.Join(", ", uncovered)}");
    }

    [Fact]
    public void The_packager_leaves_no_work_folder_behind()
    {
        BuiltPackages.SkipUnlessPresent();
        Assert.False(Directory.Exists(Path.Combine(BuiltPackages.Folder!, "work")), "the packages' folder still holds work/");
    }

    [Fact]
    public void Every_notice_names_its_files_its_licence_and_a_copyright_line()
    {
        string notices = File.ReadAllText(Path.Combine(Root, Packager.NoticesFile));
        // Only the part before the licence texts is read; without that heading IndexOf gives -1
        // and the range throws. A rule of 114 dashes comes before each entry, so the first piece
        // is the introduction and is skipped, and trimming leaves the library's name on the
        // entry's first line.
        var entries = notices[..notices.IndexOf("THE LICENCES", StringComparison.Ordinal)]
            .Split(new string('-', 114), StringSplitOptions.TrimEntries).Skip(1).ToList();
        Assert.True(entries.Count >= 10, $"{entries.Count} entries");
        foreach (string entry in entries)
        {
            string name = entry.Split('\n')[0];
            Assert.Matches(new Regex("^Files: \\S", RegexOptions.Multiline), entry);
            Assert.Matches(new Regex("^Licence: \\S", RegexOptions.Multiline), entry);
            Assert.True(entry.Contains("Copyright", StringComparison.Ordinal), $"{name}: no copyright line");
        }
    }

    /// <summary>
    /// Returns the program's bytes along with the table, because an entry's offset counts from the
    /// start of the program. An empty table fails here, so callers always get at least one file.
    /// </summary>
    private static (byte[] Program, List<SingleFileBundle.Entry> Files) Bundle(ZipArchive archive, PackagePlatform platform)
    {
        var entry = archive.GetEntry(BuiltPackages.ProgramFolder(platform) + platform.Executable)!;
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        byte[] program = memory.ToArray();
        var files = SingleFileBundle.Files(program);
        Assert.True(files.Count > 0, $"{platform.Executable} is not a single-file program");
        return (program, files);
    }

    /// <summary>The file names of every "Files:" line, * standing for any part of a name.</summary>
    private static List<Regex> Patterns(string notices) =>
        Regex.Matches(notices, "^Files: (.+)$", RegexOptions.Multiline)
            .SelectMany(m => m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            .Select(p => new Regex("^" + Regex.Escape(p).Replace("\\*", "[^/]*", StringComparison.Ordinal) + "$"))
            .ToList();

    private static string Read(ZipArchive archive, string name)
    {
        var entry = archive.GetEntry(name) ?? throw new FileNotFoundException(name + " is not in the package");
        using var reader = new StreamReader(entry.Open());
        return reader.ReadToEnd();
    }

    private static string Root
    {
        get
        {
            // Climbs from the test's output folder to the first one holding TinyGarage.slnx; past
            // the drive's root Parent is null, which ends the loop and throws.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TinyGarage.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("the repository's root is not above " + AppContext.BaseDirectory);
        }
    }
}
