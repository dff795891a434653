using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TinyGarage.Platform.Content;

/// <summary>
/// The kind of a name in the file system, told without opening it and without following a link: a named pipe
/// opened for reading waits for a writer, and a device reads for ever, so neither may be opened at all.
/// </summary>
/// <remarks>
/// .NET tells links and folders apart but not pipes, devices and sockets. On Linux, macOS and the BSDs the kind
/// comes from the runtime's own native layer (libSystem.Native, shipped with every .NET runtime), whose file
/// status keeps the same leading fields and the same kind bits on every one of those systems. On Windows there
/// are no pipes or devices among a folder's files; links and junctions are the reparse points with a target
/// (a cloud-synchronised file is a reparse point too, and an ordinary file).
/// </remarks>
internal static unsafe partial class FileKinds
{
    private const int StatusBytes = 512;
    private const int ModeOffset = 4;
    private const int KindMask = 0xF000;
    private const int KindPipe = 0x1000;
    private const int KindCharacterDevice = 0x2000;
    private const int KindFolder = 0x4000;
    private const int KindBlockDevice = 0x6000;
    private const int KindFile = 0x8000;
    private const int KindLink = 0xA000;
    private const int KindSocket = 0xC000;
    private const int NoSuchEntry = 2; // ENOENT, the same number on Linux, macOS and the BSDs
    private const int NotAFolder = 20; // ENOTDIR, likewise

    private static bool _nativeMissing;

    /// <summary>The kind of the name at <paramref name="path"/>, a link itself rather than what it points to.</summary>
    /// <exception cref="IOException">The file system would not tell (a folder on the way that may not be searched).</exception>
    public static ContentKind Of(string path)
    {
        if (OperatingSystem.IsWindows() || Volatile.Read(ref _nativeMissing))
            return FromInfo(path);
        byte* status = stackalloc byte[StatusBytes];
        int result;
        try
        {
            result = LStat(path, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref _nativeMissing, true);
            return FromInfo(path);
        }
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry or NotAFolder)
                return ContentKind.Missing;
            throw new IOException(Marshal.GetPInvokeErrorMessage(error));
        }
        return FromMode(*(int*)(status + ModeOffset));
    }

    /// <summary>The kind of what an open handle reads: a file swapped for something else after the look at its name shows here.</summary>
    public static ContentKind Of(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows() || Volatile.Read(ref _nativeMissing))
            return ContentKind.File;
        byte* status = stackalloc byte[StatusBytes];
        try
        {
            if (FStat(handle, status) != 0)
                throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref _nativeMissing, true);
            return ContentKind.File;
        }
        return FromMode(*(int*)(status + ModeOffset));
    }

    /// <summary>Whether the name is one the file system or a tool keeps for itself: a dot name, or one marked hidden.</summary>
    public static bool IsHidden(string path, string name)
    {
        if (name.StartsWith('.'))
            return true;
        if (!OperatingSystem.IsWindows())
            return false;
        try
        {
            return (File.GetAttributes(path) & (FileAttributes.Hidden | FileAttributes.System)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static ContentKind FromMode(int mode) => (mode & KindMask) switch
    {
        KindFile => ContentKind.File,
        KindFolder => ContentKind.Folder,
        KindLink => ContentKind.Link,
        KindPipe => ContentKind.Pipe,
        KindCharacterDevice or KindBlockDevice => ContentKind.Device,
        KindSocket => ContentKind.Socket,
        _ => ContentKind.Other,
    };

    private static ContentKind FromInfo(string path)
    {
        FileAttributes attributes;
        try
        {
            attributes = File.GetAttributes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ContentKind.Missing;
        }
        FileSystemInfo info = (attributes & FileAttributes.Directory) != 0 ? new DirectoryInfo(path) : new FileInfo(path);
        if ((attributes & FileAttributes.ReparsePoint) != 0 && info.LinkTarget is not null)
            return ContentKind.Link;
        if ((attributes & FileAttributes.Directory) != 0)
            return ContentKind.Folder;
        if ((attributes & FileAttributes.Device) != 0)
            return ContentKind.Device;
        // Without the native layer (never on a .NET runtime as shipped) a pipe, a device or a socket shows as an
        // empty file: refused as one that cannot be told, rather than opened.
        return OperatingSystem.IsWindows() || ((FileInfo)info).Length > 0 ? ContentKind.File : ContentKind.Other;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int LStat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static partial int FStat(SafeFileHandle handle, byte* status);
}
