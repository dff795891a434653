using System.Diagnostics;
using System.Net.Sockets;

namespace TinyGarage.Tests.Support;

/// <summary>
/// A copy of the real content in a folder of its own, to spoil one name of in a test, with a file and a folder
/// outside it for links to point at. Deleted afterwards.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "tinygarage-content-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Copy(TestGame.ContentRoot, Content);
        OutsideFile = Path.Combine(Root, "outside.txt");
        File.WriteAllText(OutsideFile, "a file outside the content");
        OutsideFolder = Path.Combine(Root, "outside");
        Directory.CreateDirectory(OutsideFolder);
    }

    public string Root { get; }

    public string Content { get; }

    public string OutsideFile { get; }

    public string OutsideFolder { get; }

    /// <summary>The full path of a name inside the content (art/menu/logo.svg).</summary>
    public string PathOf(string relative) => Path.Combine(Content, relative);

    /// <summary>Takes the name away, file or folder, so something else can be put in its place.</summary>
    public string Clear(string relative)
    {
        string path = PathOf(relative);
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
            Directory.Delete(path, recursive: true);
        else if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null)
            File.Delete(path);
        return path;
    }

    /// <summary>Makes a named pipe (nothing ever writes to it).</summary>
    public static void MakePipe(string path) => Run("mkfifo", path);

    /// <summary>Makes a character device like /dev/zero, or returns false where the system does not allow it.</summary>
    public static bool TryMakeDevice(string path)
    {
        try
        {
            Run("mknod", path, "c", "1", "5");
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Makes a socket file, bound and listened on by no one; its name goes when the socket is disposed.</summary>
    public static Socket MakeSocket(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        return socket;
    }

    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static void Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in arguments)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: {error}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
