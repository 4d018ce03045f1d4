using System.Globalization;

namespace CoinPusher.Engine;

/// <summary>
/// Copies of a player's files set aside before anything replaces them: "gameSave.dat.20261224-091500.bak".
/// A copy never replaces an earlier one, is complete or not there at all, and only the newest few of each kind stay.
/// </summary>
public static class KeptFiles
{
    public const int KeepPerKind = 10;
    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>
    /// Copies (or, with <paramref name="move"/>, renames) <paramref name="path"/> beside itself as
    /// path.STAMP.KIND (path.STAMP-2.KIND when that is taken). With <paramref name="plainFirst"/>, the
    /// first copy of a kind is simply path.KIND. A link is always renamed, never followed. Returns the
    /// copy's path, which the pruning of older copies never takes; throws IOException when it cannot be made.
    /// </summary>
    public static string SetAside(string path, string kind, DateTime localNow, bool move = false, bool plainFirst = false)
    {
        // A link, a pipe or anything else that is not a plain file is renamed: reading it could follow it elsewhere or wait forever.
        move |= !IsPlainFile(path);
        var candidates = new List<string>();
        // The plain name only while no copy of the kind exists: it sorts as the oldest.
        if (plainFirst && List(path, kind).Count == 0) candidates.Add($"{path}.{kind}");
        var stamp = localNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        candidates.Add($"{path}.{stamp}.{kind}");
        // A copy is made whole under a temporary name first: one that fails part-way (a full disk)
        // leaves nothing under a kept name, so it is never taken for a copy.
        var staged = move ? null : Stage(path, kind);
        try
        {
            for (var n = 0; n < 1000; n++)
            {
                var target = n < candidates.Count ? candidates[n] : $"{path}.{stamp}-{n - candidates.Count + 2}.{kind}";
                if (File.Exists(target) || PlainFile.IsLink(target) || Directory.Exists(target)) continue;
                try
                {
                    File.Move(staged ?? path, target, overwrite: false);
                }
                catch (IOException) when (File.Exists(target) || PlainFile.IsLink(target))
                {
                    continue; // taken between the look and the rename: try the next name
                }
                staged = null;
                Prune(path, kind, target);
                return target;
            }
            throw new IOException($"no free name beside {path} for a .{kind} copy");
        }
        finally
        {
            if (staged != null) TryDelete(staged);
        }
    }

    private static string Stage(string path, string kind)
    {
        var staged = AtomicFile.TempPathFor(path + "." + kind, Environment.ProcessId);
        TryDelete(staged);
        try
        {
            File.Copy(path, staged, overwrite: false);
            return staged;
        }
        catch
        {
            TryDelete(staged);
            throw;
        }
    }

    private static bool IsPlainFile(string path)
    {
        try
        {
            using var _ = PlainFile.Open(path, FileMode.Open, FileAccess.Read);
            return true;
        }
        catch (FileRefusedException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // unreadable for another reason: the copy says why
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The kept copies of a kind, oldest first.</summary>
    public static List<string> List(string path, string kind)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.GetFileName(path);
        var found = new List<(string Path, string Stamp, int Seq)>();
        if (!Directory.Exists(dir)) return [];
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*." + kind))
        {
            var file = Path.GetFileName(f);
            if (file.Length < name.Length + kind.Length + 2 + StampFormat.Length) continue;
            var middle = file[(name.Length + 1)..^(kind.Length + 1)];
            var dash = middle.IndexOf('-', 9);
            var stamp = dash < 0 ? middle : middle[..dash];
            if (!DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) continue;
            var seq = dash < 0 ? 1 : int.TryParse(middle[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 1;
            found.Add((f, stamp, seq));
        }
        var result = new List<string>();
        var plain = $"{Path.Combine(dir, name)}.{kind}";
        if (File.Exists(plain)) result.Add(plain);
        result.AddRange(found.OrderBy(x => x.Stamp, StringComparer.Ordinal).ThenBy(x => x.Seq).Select(x => x.Path));
        return result;
    }

    /// <summary>
    /// Keeps the newest <see cref="KeepPerKind"/> real copies and <paramref name="made"/>. An empty copy
    /// (what a failed copy left in earlier versions) holds nothing, never counts and goes.
    /// </summary>
    private static void Prune(string path, string kind, string made)
    {
        var all = List(path, kind);
        var real = new List<string>();
        foreach (var f in all)
        {
            if (f == made) continue;
            if (IsEmpty(f)) TryDelete(f);
            else real.Add(f);
        }
        // The one just made is among the newest, whatever its name sorts as.
        for (var i = 0; i < real.Count - (KeepPerKind - 1); i++) TryDelete(real[i]);
    }

    private static bool IsEmpty(string f)
    {
        try
        {
            return !PlainFile.IsLink(f) && new FileInfo(f).Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
