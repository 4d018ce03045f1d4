using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class KeptFilesTests
{
    [Fact]
    public void Copies_never_replace_earlier_ones_and_only_the_newest_ten_stay()
    {
        using var dir = new TempDir();
        var path = dir.File("gameSave.dat");
        var at = new DateTime(2026, 12, 24, 9, 15, 0);
        var made = new List<string>();
        for (var i = 0; i < 13; i++)
        {
            File.WriteAllText(path, $"save {i}");
            // Three copies in one second, then one a second.
            made.Add(KeptFiles.SetAside(path, "bak", at.AddSeconds(Math.Max(0, i - 2))));
        }
        Assert.Equal(dir.File("gameSave.dat.20261224-091500.bak"), made[0]);
        Assert.Equal(dir.File("gameSave.dat.20261224-091500-2.bak"), made[1]);
        var kept = KeptFiles.List(path, "bak");
        Assert.Equal(made.Skip(3), kept);
        for (var i = 3; i < 13; i++) Assert.Equal($"save {i}", File.ReadAllText(kept[i - 3]));
        Assert.Equal("save 12", File.ReadAllText(path)); // copied, not moved
    }

    [Fact]
    public void A_move_leaves_nothing_behind_and_the_plain_name_comes_first()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        File.WriteAllText(path, "one");
        var first = KeptFiles.SetAside(path, "unreadable", DateTime.Now, move: true, plainFirst: true);
        File.WriteAllText(path, "two");
        var second = KeptFiles.SetAside(path, "unreadable", DateTime.Now, move: true, plainFirst: true);
        Assert.Equal(path + ".unreadable", first);
        Assert.NotEqual(first, second);
        Assert.False(File.Exists(path));
        Assert.Equal(["one", "two"], KeptFiles.List(path, "unreadable").Select(File.ReadAllText));
    }

    [Fact]
    public void Empty_copies_a_failed_copy_left_never_count_and_the_real_ones_stay()
    {
        using var dir = new TempDir();
        var path = dir.File("gameSave.dat");
        var at = new DateTime(2026, 12, 24, 9, 0, 0);
        // Three real backups, then the empty files that copies failing on a full disk used to leave, newer.
        for (var i = 0; i < 3; i++) File.WriteAllText($"{path}.{at.AddMinutes(i):yyyyMMdd-HHmmss}.bak", $"real {i}");
        for (var i = 0; i < 12; i++) File.WriteAllBytes($"{path}.{at.AddHours(1).AddSeconds(i):yyyyMMdd-HHmmss}.bak", []);
        File.WriteAllText(path, "now");
        var made = KeptFiles.SetAside(path, "bak", at.AddHours(2));
        Assert.Equal(["real 0", "real 1", "real 2", "now"], KeptFiles.List(path, "bak").Select(File.ReadAllText));
        Assert.Equal("now", File.ReadAllText(made));
    }

    [Fact]
    public void The_copy_just_made_stays_whatever_its_name_sorts_as()
    {
        using var dir = new TempDir();
        var path = dir.File("gameSave.dat");
        var at = new DateTime(2026, 12, 24, 9, 0, 0);
        var made = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            File.WriteAllText(path, $"bad {i}");
            made.Add(KeptFiles.SetAside(path, "unreadable", at.AddMinutes(i), plainFirst: true));
        }
        // The plain name only for the first: once it has been pruned, a later copy must not take it and go at once.
        Assert.Equal(path + ".unreadable", made[0]);
        Assert.All(made.Skip(1), m => Assert.NotEqual(path + ".unreadable", m));
        Assert.Equal(made.Skip(2), KeptFiles.List(path, "unreadable"));

        // A clock set back: the new copy's stamp is the oldest of all, and it still stays.
        File.WriteAllText(path, "bad, clock set back");
        var back = KeptFiles.SetAside(path, "unreadable", at.AddDays(-1), plainFirst: true);
        Assert.Equal("bad, clock set back", File.ReadAllText(back));
        Assert.Equal(KeptFiles.KeepPerKind, KeptFiles.List(path, "unreadable").Count);
    }
}
