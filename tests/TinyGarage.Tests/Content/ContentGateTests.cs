/*
 * Puts something wrong in place of a content file or folder in a private copy of the content, then
 * compares the message the load ends with. The tests share one path: a ContentCopy is made, a name
 * in it is replaced or changed, and Refusal runs the load and returns the text of its
 * SceneDataException. Refusal also bounds the time, since opening a pipe or reading an endless
 * device might not return. Other tests measure memory to show that an oversized file is refused
 * before it is read.
 */
using TinyGarage.Game;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Content;

/// <summary>
/// Every content file is read through one gate: a name in the content folder that is not a plain file (or, where a
/// folder is read, a plain folder) is refused by its kind with the one content message, before anything opens it,
/// and quickly: a named pipe or a device in place of a scene would otherwise hold the start for ever.
/// </summary>
public sealed class ContentGateTests
{
    /// <summary>
    /// The longest a load on another thread may run before Refusal calls it hung.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The endings shared by the expected messages. They are written out here and not taken from
    /// the loader, so a change of wording there fails these tests.
    /// </summary>
    private const string Plain = "not a plain file: content is read from plain files only";
    private const string LinkRefused = "links in the content folder are refused; put the file or folder itself there";

    /// <summary>
    /// Crosses 4 places with 9 kinds, 36 cases in all, so scenes, pictures and sounds are each
    /// tried with the same set of wrong things.
    /// </summary>
    public static TheoryData<string, string> FileKinds()
    {
        var cases = new TheoryData<string, string>();
        foreach (string place in new[] { "scenes/0_menu.yaml", "scenes/3_workshop.yaml", "art/menu/logo.svg", "sounds/tap.wav" })
        {
            foreach (string kind in new[] { "pipe", "device", "socket", "folder", "link to /dev/zero", "link to /dev/urandom", "link outside", "link inside", "dangling link" })
                cases.Add(place, kind);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(FileKinds))]
    public void A_name_in_place_of_a_content_file_that_is_not_a_plain_file_is_refused_by_its_kind(string place, string kind)
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("Pipes, devices and sockets are made with Unix tools.");
        using var content = new ContentCopy();
        // The name has to be free before a pipe, socket, folder or link can be made under it.
        string path = content.Clear(place);
        // Kept outside the switch so that the socket stays open until the loads below have run.
        System.Net.Sockets.Socket? socket = null;
        string expected;
        switch (kind)
        {
            case "pipe":
                ContentCopy.MakePipe(path);
                expected = $"{place}: is a named pipe, {Plain}";
                break;
            case "device":
                // Making a device node usually needs root, so a refusal by the system skips the
                // case instead of failing it.
                if (!ContentCopy.TryMakeDevice(path))
                    Assert.Skip("This system does not let the test make a device node (the link to /dev/zero stands for it).");
                expected = $"{place}: is a device, {Plain}";
                break;
            case "socket":
                socket = ContentCopy.MakeSocket(path);
                expected = $"{place}: is a socket, {Plain}";
                break;
            case "folder":
                Directory.CreateDirectory(path);
                expected = $"{place}: is a folder, not a file";
                break;
            default:
                // The targets are endless devices, a file outside the content, a real scene inside
                // it, and a name that does not exist. One message is expected for them all, so a
                // link is refused for being a link, wherever it leads. The default arm is the
                // dangling link.
                string target = kind switch
                {
                    "link to /dev/zero" => "/dev/zero",
                    "link to /dev/urandom" => "/dev/urandom",
                    "link outside" => content.OutsideFile,
                    "link inside" => content.PathOf("scenes/1_selection.yaml"),
                    _ => Path.Combine(content.Root, "nothing-here"),
                };
                File.CreateSymbolicLink(path, target);
                expected = $"{place}: is a link to \"{target}\": {LinkRefused}";
                break;
        }

        // A using statement accepts null, so the kinds that made no socket pass through here as
        // well.
        using (socket)
        {
            Assert.Equal(expected, Refusal(() => SceneCatalog.Load(content.Content, GameRegistry.Create())));
            // CollectionsNamedIn is asked about scene 0 alone, so only a fault in that scene's
            // file can show there. It must give the same message as the full load.
            if (place == "scenes/0_menu.yaml")
                Assert.Equal(expected, Refusal(() => SceneCatalog.CollectionsNamedIn(content.Content, 0)));
        }
    }

    [Theory]
    [InlineData("scenes", "link")]
    [InlineData("scenes", "pipe")]
    [InlineData("scenes", "file")]
    [InlineData("art", "link")]
    [InlineData("art/menu", "link")]
    [InlineData("art/menu", "pipe")]
    [InlineData("sounds", "link")]
    [InlineData("sounds", "file")]
    public void A_name_in_place_of_a_content_folder_that_is_not_a_plain_folder_is_refused_by_its_kind(string place, string kind)
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("Pipes are made with Unix tools.");
        using var content = new ContentCopy();
        // The real folder is copied outside the content first, so the link case leads to a
        // complete folder. The refusal then cannot come from missing files.
        string moved = Path.Combine(content.OutsideFolder, Path.GetFileName(place));
        ContentCopy.Copy(content.PathOf(place), moved);
        string path = content.Clear(place);
        string expected;
        switch (kind)
        {
            case "link":
                Directory.CreateSymbolicLink(path, moved);
                expected = $"{place}: is a link to \"{moved}\": {LinkRefused}";
                break;
            case "pipe":
                ContentCopy.MakePipe(path);
                // A collection is found by listing the art folder, which holds only plain files and folders.
                expected = place == "art/menu" ? $"{place}: is a named pipe, {Plain}" : $"{place}: is a named pipe, not a folder";
                break;
            // The "file" kind: an ordinary file where the loader expects to list a folder.
            default:
                File.WriteAllText(path, "a file where a folder belongs");
                expected = $"{place}: is a file, not a folder";
                break;
        }

        Assert.Equal(expected, Refusal(() => SceneCatalog.Load(content.Content, GameRegistry.Create())));
    }

    [Fact]
    public void Scene_0_too_big_is_refused_from_its_size_before_any_of_it_is_read()
    {
        using var content = new ContentCopy();
        // 1.5 GB that take no room on the disk: a sparse file reads as zeros.
        using (var file = File.Open(content.PathOf("scenes/0_menu.yaml"), FileMode.Create))
            file.SetLength(1_500_000_000);
        const string expected = "scenes/0_menu.yaml: the scene file is 1500000000 bytes; a scene file may be at most 1048576 bytes";

        // The counter covers the current thread only, which is why the next call runs the load on
        // this thread. On a pool thread its memory would not be counted, and the limit below would
        // prove nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string early = Refusal(() => SceneCatalog.CollectionsNamedIn(content.Content, 0), onThisThread: true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, early);
        // 4 MB leaves room for ordinary work but is far below the 1.5 GB that reading the file
        // whole would take.
        Assert.True(allocated < 4 * 1024 * 1024, $"the early look at scene 0 allocated {allocated / 1024} KB");
        Assert.Equal(expected, Refusal(() => SceneCatalog.Load(content.Content, GameRegistry.Create())));
    }

    [Fact]
    public void A_file_that_says_it_is_small_is_still_read_no_further_than_its_limit()
    {
        // A device reports a length of 0 and reads for ever; a file is held to its limit whatever its length said.
        using var content = new ContentCopy();
        string path = content.PathOf("scenes/0_menu.yaml");
        // The limit of 100 is passed in for this test and is below the real scene's length, so an
        // ordinary file is enough to reach the refusal.
        var e = Assert.Throws<SceneDataException>(() => ContentFiles.Read(path, "scenes/0_menu.yaml", 100, "scene file"));
        Assert.Equal($"scenes/0_menu.yaml: the scene file is {new FileInfo(path).Length} bytes; a scene file may be at most 100 bytes", e.Message);
        // Under the parser's own limit the same file comes back byte for byte: a file that fits is
        // not cut.
        Assert.Equal(File.ReadAllBytes(path), ContentFiles.Read(path, "scenes/0_menu.yaml", SceneParser.MaxFileBytes, "scene file"));
    }

    [Fact]
    public void A_file_or_folder_that_cannot_be_read_is_the_content_message()
    {
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
            Assert.Skip("Permissions do not stop the administrator or root, who runs this test here; the window test of the real program drops root's right to read past them and covers these cases.");
        // The platform check around the call is what lets the analyzer accept a method marked as
        // unsupported on Windows.
        if (!OperatingSystem.IsWindows())
            Unreadable();
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Unreadable()
    {
        using var content = new ContentCopy();
        // With no permission bits left the file is still listed, but opening it fails. Only the
        // start of the message is compared, because the rest depends on the system.
        File.SetUnixFileMode(content.PathOf("scenes/0_menu.yaml"), UnixFileMode.None);
        Assert.StartsWith("scenes/0_menu.yaml: cannot be read: ", Refusal(() => SceneCatalog.Load(content.Content, GameRegistry.Create())));
        // The scene must be readable again before the folder is closed, or the load could stop at
        // the scene and not reach the sounds.
        File.SetUnixFileMode(content.PathOf("scenes/0_menu.yaml"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.SetUnixFileMode(content.PathOf("sounds"), UnixFileMode.None);
        Assert.StartsWith("sounds: the folder cannot be read: ", Refusal(() => SceneCatalog.Load(content.Content, GameRegistry.Create())));
        // On Unix, listing a folder and removing what is in it need all three rights, so they are
        // given back before the copy is disposed of.
        File.SetUnixFileMode(content.PathOf("sounds"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The one message a load ends with; a load that hangs fails here instead of holding the test run.</summary>
    private static string Refusal(Func<object> load, bool onThisThread = false)
    {
        // Runs without a time limit, so it suits only loads that cannot hang.
        if (onThisThread)
            return Assert.Throws<SceneDataException>(() => load()).Message;
        // On a pool thread a stuck load leaves the test free to go on and fail.
        var task = Task.Run(load);
        // WhenAny gives back whichever task ends first: the load itself, or the delay when the
        // load is still running at the limit. WhenAny does not throw for a load that failed, so
        // the failure can be examined below.
        Assert.True(Task.WhenAny(task, Task.Delay(Limit)).GetAwaiter().GetResult() == task, $"the load was still running after {Limit.TotalSeconds} s");
        Assert.True(task.IsFaulted, "the load was not refused");
        // A task wraps its failure in an AggregateException, so the load's own exception is the
        // inner one. IsType wants exactly SceneDataException: a bare IOException that slipped
        // through would fail here.
        return Assert.IsType<SceneDataException>(task.Exception!.InnerException).Message;
    }
}
