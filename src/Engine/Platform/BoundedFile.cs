using System.Globalization;
using System.Runtime.InteropServices;

namespace CoinPusher.Engine;

/// <summary>Reads the player's files with a ceiling on their size, so a huge or sparse file is refused, not read whole.</summary>
public static class BoundedFile
{
    /// <summary>A save holds a few thousand pieces at most: about 40 bytes each.</summary>
    public const long MaxSaveBytes = 16L << 20;
    public const long MaxSettingsBytes = 1L << 20;
    public const long MaxSceneBytes = 16L << 20;

    public static long SizeOf(string path) => new FileInfo(path).Length;

    /// <summary>
    /// The whole file, or <see cref="FileTooLargeException"/> when it is over <paramref name="maxBytes"/>.
    /// A player's file (<paramref name="playerFile"/>) is read only when it is a plain file, never through a link
    /// (<see cref="FileRefusedException"/>).
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes, bool playerFile = true)
    {
        using var fs = OpenRead(path, playerFile);
        var length = fs.Length;
        if (length > maxBytes) throw new FileTooLargeException(TooLarge(length, maxBytes));
        var bytes = new byte[length];
        fs.ReadExactly(bytes);
        // A file that grows while it is read: refuse rather than read on without end.
        if (fs.ReadByte() >= 0) throw new FileTooLargeException($"it grew while it was read (past {length} bytes)");
        return bytes;
    }

    /// <summary>The first bytes of a player's file (fewer when it is shorter); a link or a folder is refused.</summary>
    public static byte[] ReadStart(string path, int count)
    {
        using var fs = OpenRead(path, playerFile: true);
        var buf = new byte[count];
        var n = fs.ReadAtLeast(buf, count, throwOnEndOfStream: false);
        return n == count ? buf : buf[..n];
    }

    private static FileStream OpenRead(string path, bool playerFile) =>
        playerFile ? PlainFile.Open(path, FileMode.Open, FileAccess.Read)
            : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);

    public static string TooLarge(long length, long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"it is {length:N0} bytes, more than the {maxBytes:N0} such a file can hold");
}
