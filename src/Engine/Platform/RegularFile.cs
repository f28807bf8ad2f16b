using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MapleLane.Engine.Platform;

/// <summary>What stands at a path.</summary>
public enum FileKind
{
    Missing,
    /// <summary>A plain file (or a link to one).</summary>
    Plain,
    Folder,
    NamedPipe,
    Device,
    Socket,
}

/// <summary>Refused because what stands at the path is not a plain file; it is left as it is.</summary>
public sealed class NotPlainFileException(string path, FileKind kind)
    : IOException($"{System.IO.Path.GetFileName(path)} is {RegularFile.Describe(kind)}, not a plain file; it is left as it is")
{
    public FileKind Kind { get; } = kind;
}

/// <summary>
/// Opens files for reading only when they are plain files. A named pipe in the place of a save or a table would block
/// the open until something writes to it, and a device may never end: both are refused at once instead.
/// </summary>
public static partial class RegularFile
{
    const int O_RDONLY = 0;
    const int O_NONBLOCK = 0x800;
    const int O_CLOEXEC = 0x80000;
    const int F_GETFL = 3;
    const int F_SETFL = 4;
    const int AT_FDCWD = -100;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 1;
    const int S_IFMT = 0xF000;
    const int ENOENT = 2;
    const int EACCES = 13;
    const int ENOTDIR = 20;
    const int ENAMETOOLONG = 36;
    const int EPERM = 1;
    const int ENOSYS = 38;
    // The statx buffer's layout is the same on every Linux architecture: stx_mode is the 16 bits at byte 28.
    const int StatxSize = 256;
    const int StatxModeOffset = 28;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeStatx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int NativeFcntl(int fd, int cmd, int arg);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int NativeClose(int fd);

    /// <summary>False once the C library turned out not to have what is needed (the plain .NET calls serve then).</summary>
    static bool native = OperatingSystem.IsLinux();
    /// <summary>False where the system refuses to say what a path is (an old kernel, a sandbox that forbids the call).</summary>
    static bool canLook = OperatingSystem.IsLinux();

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Plain => "a plain file",
        FileKind.Folder => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        _ => "a socket",
    };

    /// <summary>What stands at the path (a link followed), without opening it. A path that cannot be looked at reads as plain: opening it says why.</summary>
    public static FileKind KindOf(string path)
    {
        if (native && canLook && NativeKind(path) is { } kind) return kind;
        if (Directory.Exists(path)) return FileKind.Folder;
        return File.Exists(path) ? FileKind.Plain : FileKind.Missing;
    }

    /// <summary>True when something other than a plain file or a folder stands at the path.</summary>
    public static bool IsNeitherFileNorFolder(string path) => KindOf(path) is FileKind.NamedPipe or FileKind.Device or FileKind.Socket;

    static FileKind? NativeKind(string path)
    {
        if (Look(AT_FDCWD, path, 0, out var kind, out var errno)) return kind;
        return errno switch
        {
            ENOENT or ENOTDIR => FileKind.Missing,
            _ when !canLook => null,
            _ => FileKind.Plain,
        };
    }

    /// <summary>What the path (or, with an empty path, the open file <paramref name="dirfd"/>) is; false with the error when the system does not say.</summary>
    static unsafe bool Look(int dirfd, string path, int flags, out FileKind kind, out int errno)
    {
        kind = FileKind.Plain;
        errno = 0;
        var buffer = stackalloc byte[StatxSize];
        try
        {
            if (NativeStatx(dirfd, path, flags, STATX_TYPE, buffer) == 0)
            {
                kind = KindOfMode(*(ushort*)(buffer + StatxModeOffset));
                return true;
            }
            errno = Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            errno = ENOSYS;
        }
        if (errno is ENOSYS or EPERM) canLook = false;
        return false;
    }

    static FileKind KindOfMode(int mode) => (mode & S_IFMT) switch
    {
        0x8000 => FileKind.Plain,
        0x4000 => FileKind.Folder,
        0x1000 => FileKind.NamedPipe,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        0xA000 => FileKind.Plain,
        _ => FileKind.Device,
    };

    /// <summary>
    /// The file opened for reading; <see cref="NotPlainFileException"/> (an <see cref="IOException"/>) when it is not a
    /// plain file. The open itself never waits: what it opened is looked at before anything is read.
    /// </summary>
    public static FileStream OpenRead(string path, int bufferSize = 4096)
    {
        if (native)
        {
            try
            {
                return NativeOpenRead(path, bufferSize);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                native = false;
            }
        }
        var kind = KindOf(path);
        if (kind is not (FileKind.Plain or FileKind.Missing)) throw new NotPlainFileException(path, kind);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize, FileOptions.SequentialScan);
    }

    static FileStream NativeOpenRead(string path, int bufferSize)
    {
        var fd = NativeOpen(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC, 0);
        if (fd < 0) throw OpenError(path, Marshal.GetLastPInvokeError());
        try
        {
            var kind = FileKind.Plain;
            var errno = ENOSYS;
            if (canLook && Look(fd, "", AT_EMPTY_PATH, out kind, out errno))
            {
                if (kind != FileKind.Plain) throw new NotPlainFileException(path, kind);
                var flags = NativeFcntl(fd, F_GETFL, 0);
                if (flags >= 0) _ = NativeFcntl(fd, F_SETFL, flags & ~O_NONBLOCK);
            }
            else if (canLook)
                throw new IOException($"{System.IO.Path.GetFileName(path)} cannot be looked at: {Marshal.GetPInvokeErrorMessage(errno)}");
            // Where the system will not say what the file is, it stays non-blocking: a pipe then reads as empty at once.
        }
        catch
        {
            _ = NativeClose(fd);
            throw;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize);
    }

    static Exception OpenError(string path, int errno)
    {
        var message = $"{System.IO.Path.GetFileName(path)}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            ENOENT or ENOTDIR => new FileNotFoundException(message, path),
            EACCES => new UnauthorizedAccessException(message),
            ENAMETOOLONG => new PathTooLongException(message),
            _ => new IOException(message),
        };
    }
}
