using System.Globalization;
using System.Runtime.InteropServices;

namespace CoinPusher.Engine;

/// <summary>Writes files so that a crash mid-write never leaves a broken one: temp file, flush to disk, rename, flush the folder.</summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>The temporary file a write goes through: hidden, named after the file and this process.</summary>
    public static string TempPathFor(string path, int processId)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return Path.Combine(dir, "." + Path.GetFileName(path) + "." + processId + TempSuffix);
    }

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempPathFor(path, Environment.ProcessId);
        try
        {
            // A fresh file, never one that is there already: a link left at the temporary name is
            // removed (not followed), and the rename replaces a link at the path, not what it points at.
            File.Delete(tmp);
            using (var fs = PlainFile.Open(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        // The rename lives in the folder: without this a power cut can bring the old file back.
        SyncFolder(dir);
    }

    /// <summary>
    /// Removes temporary files that a killed run left behind in <paramref name="dir"/> (those of
    /// processes no longer running). Returns how many were removed.
    /// </summary>
    public static int CleanLeftovers(string dir)
    {
        if (!Directory.Exists(dir)) return 0;
        var removed = 0;
        foreach (var f in Directory.EnumerateFiles(dir, ".*" + TempSuffix))
        {
            var name = Path.GetFileName(f);
            var dot = name.LastIndexOf('.', name.Length - TempSuffix.Length - 1);
            if (dot < 0 || !int.TryParse(name.AsSpan(dot + 1, name.Length - TempSuffix.Length - dot - 1), out var pid)) continue;
            if (pid != Environment.ProcessId && IsRunning(pid)) continue;
            try
            {
                File.Delete(f);
                removed++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Flushes a folder's entries to disk (a no-op where the platform has no such call).</summary>
    public static void SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            var fd = Native.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
