namespace CoinPusher.Engine;

/// <summary>
/// One game per data folder: two on one folder would each save over the other's board. The lock
/// is the operating system's, held on a file in the folder for as long as the game runs; it goes
/// with the process, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = ".lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// The lock, or null with a one-line reason: <paramref name="inUse"/> when another game holds
    /// the folder, otherwise the folder cannot hold a lock file (the game then cannot save there either).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out bool inUse, out string? why)
    {
        var path = Path.Combine(dataDir, LockFileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            fs.Write(text);
            fs.Flush();
            why = null;
            inUse = false;
            return new DataFolderLock(fs);
        }
        catch (IOException) when (File.Exists(path))
        {
            why = $"the data folder {dataDir} is in use by another game; close that one, or give this one its own folder with --data-dir";
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the data folder {dataDir} cannot be locked ({e.Message})";
            inUse = false;
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
