using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CoinPusher.Engine;

/// <summary>
/// Opens the player's files (the lock, the save, the settings, their copies, the log) without
/// following a symbolic link: a data folder whose files point elsewhere must never have the game
/// write into what they point at. Anything but a regular file (a link, a folder, a pipe) is refused.
/// </summary>
public static class PlainFile
{
    /// <summary>Whether the path itself is a symbolic link (one that leads nowhere included).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens a regular file for <paramref name="access"/> (<see cref="FileMode.Open"/>, <see cref="FileMode.OpenOrCreate"/>,
    /// <see cref="FileMode.CreateNew"/> or <see cref="FileMode.Append"/>), unbuffered and unlocked. A link, a folder or
    /// another kind of file throws <see cref="FileRefusedException"/>; other failures throw as opening a file does.
    /// </summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access)
    {
        if (OperatingSystem.IsLinux()) return OpenLinux(path, mode, access);
        // Elsewhere: look first (a link put there between the look and the open still wins, a rare race).
        if (IsLink(path)) throw new FileRefusedException(FileRefusal.Link, path);
        if (Directory.Exists(path)) throw new FileRefusedException(FileRefusal.Folder, path);
        var fs = new FileStream(path, mode, access, FileShare.ReadWrite, 1);
        if (mode == FileMode.Append) fs.Seek(0, SeekOrigin.End);
        return fs;
    }

    /// <summary>Whether an exception says that the disk (or the user's share of it) is full.</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException && (e.HResult is Errno.ENOSPC or Errno.EDQUOT
            || e.HResult == unchecked((int)0x80070070) /* ERROR_DISK_FULL */ || e.HResult == unchecked((int)0x80070027) /* ERROR_HANDLE_DISK_FULL */);

    private static FileStream OpenLinux(string path, FileMode mode, FileAccess access)
    {
        var flags = access switch { FileAccess.Read => 0, FileAccess.Write => 1, _ => 2 } | O_CLOEXEC | NoFollow | O_NONBLOCK;
        flags |= mode switch
        {
            FileMode.Open => 0,
            FileMode.OpenOrCreate => O_CREAT,
            FileMode.CreateNew => O_CREAT | O_EXCL,
            FileMode.Append => O_CREAT | O_APPEND,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a mode the player's files are opened with"),
        };
        var fd = Native.open(path, flags, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                Errno.ELOOP => new FileRefusedException(FileRefusal.Link, path),
                Errno.EISDIR => new FileRefusedException(FileRefusal.Folder, path),
                Errno.ENXIO => new FileRefusedException(FileRefusal.NotAFile, path),
                Errno.ENOENT => new FileNotFoundException($"no file at {path}", path),
                Errno.EACCES or Errno.EPERM or Errno.EROFS => new UnauthorizedAccessException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
                _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno),
            };
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try
        {
            // O_NONBLOCK only kept a pipe from holding the open up; a pipe, a device or a socket is not a file of ours.
            if (TypeOf(fd) is { } type && type != S_IFREG)
                throw new FileRefusedException(type == S_IFDIR ? FileRefusal.Folder : FileRefusal.NotAFile, path);
            var fs = new FileStream(handle, access, 1);
            if (mode == FileMode.Append) fs.Seek(0, SeekOrigin.End);
            return fs;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The file type bits of an open descriptor, or null where the call is missing.</summary>
    private static int? TypeOf(int fd)
    {
        // statx's layout is the same on every Linux architecture: stx_mode is the 16 bits at byte 28.
        Span<byte> buf = stackalloc byte[256];
        try
        {
            if (Native.statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, ref MemoryMarshal.GetReference(buf)) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        return BitConverter.ToUInt16(buf[28..30]) & S_IFMT;
    }

    internal static class Errno
    {
        public const int EPERM = 1, ENOENT = 2, ENXIO = 6, EAGAIN = 11, EACCES = 13, EEXIST = 17, EISDIR = 21, ENOSPC = 28, EROFS = 30, ELOOP = 40, EDQUOT = 122;
    }

    private const int O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    // The one flag whose value differs between the architectures the game runs on.
    private static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;
    private const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 1;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
    }
}

/// <summary>What a path that is not a plain file of ours turned out to be.</summary>
public enum FileRefusal
{
    Link,
    Folder,
    NotAFile,
}

/// <summary>A path refused because it is not a regular file: it is neither read nor written through.</summary>
public sealed class FileRefusedException(FileRefusal refusal, string path)
    : IOException(refusal switch
    {
        FileRefusal.Link => $"{path} is a symbolic link, which is not followed",
        FileRefusal.Folder => $"{path} is a folder, not a file",
        _ => $"{path} is not a regular file",
    })
{
    public FileRefusal Refusal { get; } = refusal;
    public string Path { get; } = path;
}
