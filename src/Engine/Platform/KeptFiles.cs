using System.Globalization;

namespace CoinPusher.Engine;

/// <summary>
/// Copies of a player's files set aside before anything replaces them: "gameSave.dat.20261224-091500.bak".
/// A copy never replaces an earlier one, and only the newest few of each kind stay.
/// </summary>
public static class KeptFiles
{
    public const int KeepPerKind = 10;
    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>
    /// Copies (or, for a file too big to copy, moves) <paramref name="path"/> beside itself as
    /// path.STAMP.KIND (path.STAMP-2.KIND when that is taken). With <paramref name="plainFirst"/>, the
    /// first copy of a kind is simply path.KIND. Returns the copy's path; throws IOException when it cannot be made.
    /// </summary>
    public static string SetAside(string path, string kind, DateTime localNow, bool move = false, bool plainFirst = false)
    {
        var candidates = new List<string>();
        if (plainFirst) candidates.Add($"{path}.{kind}");
        var stamp = localNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        candidates.Add($"{path}.{stamp}.{kind}");
        IOException? last = null;
        for (var n = 0; n < 1000; n++)
        {
            var target = n < candidates.Count ? candidates[n] : $"{path}.{stamp}-{n - candidates.Count + 2}.{kind}";
            if (File.Exists(target)) continue;
            try
            {
                if (move) File.Move(path, target, overwrite: false);
                else File.Copy(path, target, overwrite: false);
                Prune(path, kind);
                return target;
            }
            catch (IOException e) when (File.Exists(target))
            {
                last = e; // taken between the look and the copy: try the next name
            }
        }
        throw last ?? new IOException($"no free name beside {path} for a .{kind} copy");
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

    private static void Prune(string path, string kind)
    {
        var all = List(path, kind);
        for (var i = 0; i < all.Count - KeepPerKind; i++)
        {
            try { File.Delete(all[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
