using System.Runtime.InteropServices;

namespace CoinPusher.Engine;

/// <summary>
/// One game per data folder: two on one folder would each save over the other's board. The lock
/// is the operating system's, held on a file in the folder for as long as the game runs; it goes
/// with the process, however it ends. The lock file is never followed through a link, and only a
/// regular file serves: anything else standing there is refused rather than taken for a lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = ".lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Why a folder could not be locked.</summary>
    public enum Refusal
    {
        /// <summary>Locked: nothing to refuse.</summary>
        None,
        /// <summary>Another game holds the folder.</summary>
        InUse,
        /// <summary>The lock file is a link, a folder or another thing that is not a file.</summary>
        NotAFile,
        /// <summary>The disk is full: nothing of this run could be kept there.</summary>
        DiskFull,
        /// <summary>The folder cannot hold a lock file (read-only, no permission): the game then cannot save there either.</summary>
        CannotLock,
    }

    /// <summary>The lock, or null with the refusal and a one-line reason.</summary>
    public static DataFolderLock? TryAcquire(string dataDir, out Refusal refusal, out string? why)
    {
        var path = Path.Combine(dataDir, LockFileName);
        FileStream? fs = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            if (OperatingSystem.IsLinux())
            {
                fs = PlainFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
                if (Native.flock(fs.SafeFileHandle.DangerousGetHandle().ToInt32(), LOCK_EX | LOCK_NB) != 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    fs.Dispose();
                    fs = null;
                    if (errno == PlainFile.Errno.EAGAIN) return InUse(dataDir, out refusal, out why);
                    throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
                }
            }
            else
            {
                if (PlainFile.IsLink(path)) throw new FileRefusedException(FileRefusal.Link, path);
                if (Directory.Exists(path)) throw new FileRefusedException(FileRefusal.Folder, path);
                try
                {
                    fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                }
                catch (IOException e) when (File.Exists(path) && !PlainFile.IsDiskFull(e))
                {
                    return InUse(dataDir, out refusal, out why);
                }
            }
            // The pid is for a person looking; the lock is the operating system's and is held already.
            fs.SetLength(0);
            fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            fs.Flush();
            refusal = Refusal.None;
            why = null;
            var held = new DataFolderLock(fs);
            fs = null;
            return held;
        }
        catch (FileRefusedException e)
        {
            refusal = Refusal.NotAFile;
            why = $"the data folder {dataDir} cannot be locked: {e.Message}; remove it, or give this game its own folder with --data-dir";
            return null;
        }
        catch (IOException e) when (PlainFile.IsDiskFull(e))
        {
            refusal = Refusal.DiskFull;
            why = $"the data folder {dataDir} is on a full disk (disk full: its lock file cannot be written), so nothing of this game could be kept; free some space, or give it another folder with --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = Refusal.CannotLock;
            why = $"the data folder {dataDir} cannot be locked ({e.Message})";
            return null;
        }
        finally
        {
            fs?.Dispose();
        }
    }

    private static DataFolderLock? InUse(string dataDir, out Refusal refusal, out string? why)
    {
        refusal = Refusal.InUse;
        why = $"the data folder {dataDir} is in use by another game; close that one, or give this one its own folder with --data-dir";
        return null;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private const int LOCK_EX = 2, LOCK_NB = 4;

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);
    }
}
