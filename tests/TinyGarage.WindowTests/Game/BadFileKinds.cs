using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace TinyGarage.WindowTests.Game;

/// <summary>
/// Bad content by class, beside <see cref="BadFiles"/>: every kind of name that is not a plain file (named pipes,
/// devices, sockets, links out of the content, to a device or to nothing, a folder where a file belongs), files
/// and folders the game may not read, sizes and totals that must be refused before the work, and a name that
/// would break the message's one line. Each is made in place over a copy of the real content.
/// </summary>
internal static class BadFileKinds
{
    private const string Plain = "not a plain file: content is read from plain files only";
    private const string Link = "links in the content folder are refused; put the file or folder itself there";
    private const string Menu = "scenes/0_menu.yaml";
    private const string Picture = "art/menu/logo.svg";
    private const string Sound = "sounds/tap.wav";
    private const string Font = "fonts/DejaVuSans-Bold.ttf";
    private const string Icon = "icon/tinygarage.svg";

    // Sockets made for a case stay bound until the test run ends: disposing one would take its name away.
    private static readonly List<Socket> Sockets = new();

    public static readonly Dictionary<string, (Action<BadFiles.Content> Make, string Expected)> All = new()
    {
        // What is not a plain file, in place of each kind of content file the game reads.
        ["scene 0 a named pipe"] = (c => Pipe(c, Menu), $"{Menu}: is a named pipe, {Plain}"),
        ["scene 0 a device"] = (c => Device(c, Menu), $"{Menu}: is a device, {Plain}"),
        ["scene 0 a socket"] = (c => Socket(c, Menu), $"{Menu}: is a socket, {Plain}"),
        ["scene 0 a folder"] = (c => Folder(c, Menu), $"{Menu}: is a folder, not a file"),
        ["scene 0 a link to /dev/zero"] = (c => LinkTo(c, Menu, "/dev/zero"), $"{Menu}: is a link to \"/dev/zero\": {Link}"),
        ["scene 0 a link to /dev/urandom"] = (c => LinkTo(c, Menu, "/dev/urandom"), $"{Menu}: is a link to \"/dev/urandom\": {Link}"),
        ["scene 0 a link outside the content"] = (c => LinkOut(c, Menu), $"{Menu}: is a link to \""),
        ["scene 0 a dangling link"] = (c => LinkTo(c, Menu, "/nonexistent/0_menu.yaml"), $"{Menu}: is a link to \"/nonexistent/0_menu.yaml\": {Link}"),
        ["scenes folder a link outside the content"] = (c => FolderLinkOut(c, "scenes"), "scenes: is a link to \""),
        ["picture a named pipe"] = (c => Pipe(c, Picture), $"{Picture}: is a named pipe, {Plain}"),
        ["picture a link to /dev/zero"] = (c => LinkTo(c, Picture, "/dev/zero"), $"{Picture}: is a link to \"/dev/zero\": {Link}"),
        ["picture a link outside the content"] = (c => LinkOut(c, Picture), $"{Picture}: is a link to \""),
        ["art collection a link outside the content"] = (c => FolderLinkOut(c, "art/menu"), "art/menu: is a link to \""),
        ["sound a named pipe"] = (c => Pipe(c, Sound), $"{Sound}: is a named pipe, {Plain}"),
        ["sound a link to /dev/urandom"] = (c => LinkTo(c, Sound, "/dev/urandom"), $"{Sound}: is a link to \"/dev/urandom\": {Link}"),
        ["sound a link outside the content"] = (c => LinkOut(c, Sound), $"{Sound}: is a link to \""),
        ["sound a folder"] = (c => Folder(c, Sound), $"{Sound}: is a folder, not a file"),
        ["font a named pipe"] = (c => Pipe(c, Font), $"{Font}: is a named pipe, {Plain}"),
        ["font a link to /dev/zero"] = (c => LinkTo(c, Font, "/dev/zero"), $"{Font}: is a link to \"/dev/zero\": {Link}"),
        ["font a link outside the content"] = (c => LinkOut(c, Font), $"{Font}: is a link to \""),
        ["icon a named pipe"] = (c => Pipe(c, Icon), $"{Icon}: is a named pipe, {Plain}"),
        ["icon a link to /dev/urandom"] = (c => LinkTo(c, Icon, "/dev/urandom"), $"{Icon}: is a link to \"/dev/urandom\": {Link}"),
        ["icon a link outside the content"] = (c => LinkOut(c, Icon), $"{Icon}: is a link to \""),

        // What the game may not read (run as root, the game is started without root's right to read past permissions).
        ["scene 0 unreadable"] = (c => Unreadable(c, Menu), $"{Menu}: cannot be read: Access to the path"),
        ["scenes folder unreadable"] = (c => Unreadable(c, "scenes"), "scenes: the folder cannot be read: Access to the path"),
        ["art folder unreadable"] = (c => Unreadable(c, "art"), "art: the folder cannot be read: Access to the path"),
        ["art collection unreadable"] = (c => Unreadable(c, "art/menu"), "art/menu: the folder cannot be read: Access to the path"),
        ["sounds folder unreadable"] = (c => Unreadable(c, "sounds"), "sounds: the folder cannot be read: Access to the path"),
        ["picture unreadable"] = (c => Unreadable(c, Picture), $"{Picture}: cannot be read: Access to the path"),
        ["sound unreadable"] = (c => Unreadable(c, Sound), $"{Sound}: cannot be read: Access to the path"),
        ["font unreadable"] = (c => Unreadable(c, Font), $"{Font}: cannot be read: Access to the path"),
        ["icon unreadable"] = (c => Unreadable(c, Icon), $"{Icon}: cannot be read: Access to the path"),

        // Limits that hold before the work.
        ["scene 0 of 1.5 GB"] = (c => Sparse(c, Menu, [], 1_500_000_000), $"{Menu}: the scene file is 1500000000 bytes; a scene file may be at most 1048576 bytes"),
        ["picture of 1.5 GB"] = (c => Sparse(c, Picture, [], 1_500_000_000), $"{Picture}: the picture is 1500000000 bytes; a picture may be at most 1048576 bytes"),
        ["sound of 1 s and a 1.9 GB chunk"] = (c => Sparse(c, "sounds/bad.wav", Wav(seconds: 1, chunkAfter: 1_900_000_000, rest: 1_900_000_000), 1_900_000_000), "sounds/bad.wav: the sound file is"),
        ["sound of 1 s and a 100 KB chunk"] = (c => Write(c, "sounds/bad.wav", Wav(seconds: 1, chunkAfter: 100_000, chunkBytes: 100_000)), "sounds/bad.wav: 100008 bytes beside the format and the samples"),
        ["sound chunk after the samples past the end"] = (c => Write(c, "sounds/bad.wav", Wav(seconds: 1, chunkAfter: 0x7fff0000)), "sounds/bad.wav: chunk \"junk\" at byte 44144 claims 2147418112 bytes, past the end of the file"),
        ["sound of 1.5 GB"] = (c => Sparse(c, "sounds/bad.wav", [], 1_500_000_000), "sounds/bad.wav: the sound file is 1500000000 bytes"),
        ["font of 1.5 GB"] = (c => Sparse(c, Font, [], 1_500_000_000), $"{Font}: the font is 1500000000 bytes; a font may be at most 16777216 bytes"),

        // Totals, each within the limits of one file.
        ["sounds over the decoded total"] = (c =>
        {
            Write(c, "sounds/long_a.wav", Wav(seconds: 600, rate: 8000, bits: 8));
            Write(c, "sounds/long_b.wav", Wav(seconds: 600, rate: 8000, bits: 8));
        }, "sounds/long_b.wav: the sounds so far take"),
        ["particles over the scene total"] = (c => Append(c, Menu, Systems(3, "maxParticles: 8000, rate: 1")),
            "object \"P3\" field \"particles\": the scene's particle systems hold 24200 particles at once so far; a scene may hold at most 20000"),
        ["emission over the scene total"] = (c => Append(c, Menu, Systems(3, "maxParticles: 10, rate: 8000")),
            "object \"P3\" field \"particles\": the scene's particle systems emit 24000 particles a second so far; a scene may emit at most 20000"),

        // The one message stays one line.
        ["object name with line breaks and escape sequences"] = (c => Append(c, Menu, "  - name: \"a\\e[2J\\e[31m\\nb\\r\"\n  - name: \"a\\e[2J\\e[31m\\nb\\r\"\n"),
            "object \"a\\u001B[2J\\u001B[31m\\nb\\r\" field \"name\": two objects are named"),
    };

    /// <summary>Gives every folder and file under the root its rights back, so that it can be deleted.</summary>
    public static void MakeReadable(string root)
    {
        if (OperatingSystem.IsWindows())
            return;
        var folder = new DirectoryInfo(root);
        if (folder.LinkTarget is not null)
            return;
        folder.UnixFileMode |= UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        foreach (var entry in folder.EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget is not null)
                continue;
            if (entry is DirectoryInfo)
                MakeReadable(entry.FullName);
            else if ((entry.Attributes & FileAttributes.Normal) != 0 || entry is FileInfo)
                entry.UnixFileMode |= UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
    }

    private static string PathOf(BadFiles.Content c, string relative) => Path.Combine(c.Root, relative);

    private static string Cleared(BadFiles.Content c, string relative)
    {
        string path = PathOf(c, relative);
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
        else
            File.Delete(path);
        return path;
    }

    private static void Pipe(BadFiles.Content c, string relative) => Tool("mkfifo", Cleared(c, relative));

    private static void Device(BadFiles.Content c, string relative)
    {
        string path = Cleared(c, relative);
        if (!Tool("mknod", path, "c", "1", "5"))
            Assert.Skip("This system does not let the test make a device node; the links to /dev/zero and /dev/urandom stand for it.");
    }

    private static void Socket(BadFiles.Content c, string relative)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(Cleared(c, relative)));
        lock (Sockets)
            Sockets.Add(socket);
    }

    private static void Folder(BadFiles.Content c, string relative) => Directory.CreateDirectory(Cleared(c, relative));

    private static void LinkTo(BadFiles.Content c, string relative, string target) => File.CreateSymbolicLink(Cleared(c, relative), target);

    /// <summary>A link to a good copy of the file, kept outside the content: the game must not read it.</summary>
    private static void LinkOut(BadFiles.Content c, string relative)
    {
        string outside = Path.Combine(OutsideFolder(c), relative.Replace('/', '_'));
        File.Copy(PathOf(c, relative), outside, overwrite: true);
        File.CreateSymbolicLink(Cleared(c, relative), outside);
    }

    private static void FolderLinkOut(BadFiles.Content c, string relative)
    {
        string outside = Path.Combine(OutsideFolder(c), relative.Replace('/', '_'));
        if (Directory.Exists(outside))
            Directory.Delete(outside, recursive: true);
        CopyFolder(PathOf(c, relative), outside);
        Directory.CreateSymbolicLink(Cleared(c, relative), outside);
    }

    private static string OutsideFolder(BadFiles.Content c) => Path.Combine(Path.GetDirectoryName(c.OutsideFile)!, "outside");

    private static void Unreadable(BadFiles.Content c, string relative)
    {
        if (OperatingSystem.IsWindows())
            return;
        if (Environment.IsPrivilegedProcess && !OpenWatch.CanDropRights)
            Assert.Skip("Run as root without setpriv, the game would read past permissions.");
        File.SetUnixFileMode(PathOf(c, relative), UnixFileMode.None);
    }

    private static void Sparse(BadFiles.Content c, string relative, byte[] head, long extra)
    {
        using var file = File.Create(Cleared(c, relative));
        file.Write(head);
        // The rest takes no room on the disk: the file is sparse and reads as zeros.
        file.SetLength(head.Length + extra);
    }

    private static void Write(BadFiles.Content c, string relative, byte[] bytes) => File.WriteAllBytes(PathOf(c, relative), bytes);

    private static void Append(BadFiles.Content c, string relative, string objects) => File.AppendAllText(PathOf(c, relative), objects);

    /// <summary>Particle systems as top-level objects, to append to a scene's objects (its last key).</summary>
    private static string Systems(int count, string settings)
    {
        var text = new StringBuilder();
        for (int i = 1; i <= count; i++)
            text.Append($"  - name: P{i}\n    particles: {{ {settings} }}\n");
        return text.ToString();
    }

    /// <summary>
    /// A mono PCM sound, then a chunk claiming <paramref name="chunkAfter"/> bytes (0: none) with
    /// <paramref name="chunkBytes"/> of them written and <paramref name="rest"/> more counted in the RIFF's size.
    /// </summary>
    private static byte[] Wav(float seconds, int rate = 22050, int bits = 16, long chunkAfter = 0, int chunkBytes = 0, long rest = 0)
    {
        int block = bits / 8;
        int dataBytes = (int)(seconds * rate) * block;
        using var body = new MemoryStream();
        using var w = new BinaryWriter(body);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
        if (chunkAfter > 0)
        {
            w.Write("junk"u8);
            w.Write((uint)chunkAfter);
            w.Write(new byte[chunkBytes]);
        }
        w.Flush();
        using var file = new MemoryStream();
        using var f = new BinaryWriter(file);
        f.Write("RIFF"u8);
        // The RIFF holds what is written, and the rest of the chunk when the file is to be made that long (sparse).
        f.Write((uint)(4 + body.Length + rest));
        f.Write("WAVE"u8);
        f.Write(body.ToArray());
        f.Flush();
        return file.ToArray();
    }

    private static bool Tool(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in arguments)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
