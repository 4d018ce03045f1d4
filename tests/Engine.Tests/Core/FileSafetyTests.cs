/*
 * Checks how the engine treats files that are oversized, corrupt, left over or already there: kept
 * copies, settings, atomic writes, logs and scenes. Each test builds its state in its own TempDir,
 * runs the engine class, then compares what the disk, the log or the exception shows. The settings
 * tests lean on KeptFiles, because StoredSettings puts unreadable files aside under UnreadableKind
 * and KeptFiles.List finds them again.
 */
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
        // The 13 copies get offsets of 0, 0, 0, 1, 2 and so on up to 10 seconds, so the first
        // three share a stamp and need a counter such as -2 to stay apart.
        for (var i = 0; i < 13; i++)
        {
            File.WriteAllText(path, $"save {i}");
            // Three copies in one second, then one a second.
            made.Add(KeptFiles.SetAside(path, "bak", at.AddSeconds(Math.Max(0, i - 2))));
        }
        Assert.Equal(dir.File("gameSave.dat.20261224-091500.bak"), made[0]);
        Assert.Equal(dir.File("gameSave.dat.20261224-091500-2.bak"), made[1]);
        var kept = KeptFiles.List(path, "bak");
        // List gives the oldest first and pruning drops from that end: 13 made with 10 kept leaves
        // made[3] to made[12], hence kept[i - 3] for save i.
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
        // Both calls use the real clock and may fall in the same second. The plain name is taken
        // by now, so this copy must get another one.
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
        // If empty files counted, these twelve newer ones would crowd out the real backups: the
        // ten places would go to "now" and nine empties, and real 0 to real 2 would be pruned.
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
        // The eleventh copy pushes out the plain-named first one, so the twelfth finds that name
        // free again. Taking it would make the newest copy sort as the oldest and be the next to
        // go.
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
        // Ten copies are kept already and this one sorts before them all. Pruning by order alone
        // would delete the very file whose path is returned, so another copy has to go instead.
        var back = KeptFiles.SetAside(path, "unreadable", at.AddDays(-1), plainFirst: true);
        Assert.Equal("bad, clock set back", File.ReadAllText(back));
        Assert.Equal(KeptFiles.KeepPerKind, KeptFiles.List(path, "unreadable").Count);
    }
}

public class BoundedFileTests
{
    [Fact]
    public void A_settings_file_far_too_big_is_refused_unread_stays_until_the_first_write_then_is_moved_aside()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        using (var fs = File.Create(path)) fs.SetLength(BoundedFile.MaxSettingsBytes * 160);
        var log = new GameLog(null, capture: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var s = new StoredSettings(path, log);
        // Allocation shows whether the content was loaded: the constructor, log line included, has
        // to stay under 1 MiB on this thread, whatever the file's length.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.Contains("bytes", line);
        // Loading alone leaves the refused file where it is; the SetInt below moves it aside,
        // because that write needs the path.
        Assert.Equal(BoundedFile.MaxSettingsBytes * 160, new FileInfo(path).Length);
        Assert.Empty(KeptFiles.List(path, StoredSettings.UnreadableKind));

        s.SetInt("firstPlay", 1);
        var kept = Assert.Single(KeptFiles.List(path, StoredSettings.UnreadableKind));
        Assert.Equal(BoundedFile.MaxSettingsBytes * 160, new FileInfo(kept).Length);
        Assert.Equal(1, new StoredSettings(path, log).GetInt("firstPlay"));
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_gives_defaults_and_every_write_fails_saying_so()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        Directory.CreateDirectory(path);
        var log = new GameLog(null, capture: true);
        var s = new StoredSettings(path, log);
        Assert.Equal(0, s.GetInt("firstPlay"));
        // The failed write doesn't throw: the caller learns of it from LastWriteFailure and the
        // log. The two errors cover construction, one read and one write.
        s.SetInt("firstPlay", 1);
        Assert.NotNull(s.LastWriteFailure);
        Assert.Equal(2, log.ErrorCount);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_second_corrupt_settings_file_does_not_replace_the_copy_of_the_first()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        var log = new GameLog(null, capture: true);
        File.WriteAllText(path, "{ first");
        new StoredSettings(path, log).SetInt("firstPlay", 1);
        File.WriteAllText(path, "{ second");
        // No write follows here, so constructing alone must keep a copy of a corrupt file. An
        // oversized one is different: it stays in place until the first write.
        new StoredSettings(path, log);
        Assert.Equal(["{ first", "{ second"], KeptFiles.List(path, StoredSettings.UnreadableKind).Select(File.ReadAllText));
    }
}

public class AtomicFileTests
{
    [Fact]
    public void Leftovers_of_a_killed_run_are_removed_those_of_a_running_one_stay()
    {
        using var dir = new TempDir();
        var target = dir.File("gameSave.dat");
        var dead = AtomicFile.TempPathFor(target, int.MaxValue - 7); // no such process
        var alive = AtomicFile.TempPathFor(target, 1);                 // init is always running
        File.WriteAllText(dead, "half a save");
        File.WriteAllText(alive, "being written");
        File.WriteAllText(dir.File(".keep.tmp"), "not one of ours");
        // The process id given to TempPathFor decides: a dead process's file goes, while a live
        // one's may still be in use. The result counts the files removed, here 1.
        Assert.Equal(1, AtomicFile.CleanLeftovers(dir.Path));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(alive));
        Assert.True(File.Exists(dir.File(".keep.tmp")));
    }

    [Fact]
    public void A_write_leaves_only_the_file()
    {
        using var dir = new TempDir();
        AtomicFile.Write(dir.File("a.dat"), [1, 2, 3]);
        // The second write is shorter on purpose: had it gone over the old content without cutting
        // it, the byte 3 would still be there.
        AtomicFile.Write(dir.File("a.dat"), [4, 5]);
        Assert.Equal([4, 5], File.ReadAllBytes(dir.File("a.dat")));
        Assert.Equal([dir.File("a.dat")], Directory.GetFiles(dir.Path));
    }
}

public class GameLogFileTests
{
    [Fact]
    public void Each_run_starts_a_fresh_log_and_the_last_runs_is_kept_as_dot_one()
    {
        using var dir = new TempDir();
        var path = dir.File("game.log");
        for (var run = 1; run <= 3; run++)
        {
            // The using scope closes the log at the end of each pass, before the next run opens
            // and renames the same path.
            using var log = new GameLog();
            log.OpenFile(path, keepPrevious: true);
            log.Error($"run {run} failed");
        }
        Assert.Contains("run 3 failed", File.ReadAllText(path));
        Assert.DoesNotContain("run 2", File.ReadAllText(path));
        Assert.Contains("run 2 failed", File.ReadAllText(path + ".1"));
    }
}

public class SceneFileSafetyTests
{
    private static void Load(string path)
    {
        var registry = new ComponentRegistry();
        registry.Register(typeof(SceneFileTests).Assembly);
        new SceneFileLoader(registry, new AudioClipLibrary()).Load(TestScene.New(), path);
    }

    [Theory]
    [InlineData(SceneFileLoader.MaxIncludeDepth, true)]
    [InlineData(SceneFileLoader.MaxIncludeDepth + 1, false)]
    [InlineData(2_000, false)]
    public void An_include_chain_loads_up_to_the_limit_and_past_it_gives_one_line(int files, bool loads)
    {
        using var dir = new TempDir();
        // File i includes file i + 1 and the last holds an object, so the number of files is the
        // depth, s1 counted.
        for (var i = 1; i <= files; i++)
            File.WriteAllText(dir.File($"s{i}.json"), i < files ? $$"""{ "include": ["s{{i + 1}}.json"] }""" : """{ "objects": [ { "name": "Last" } ] }""");
        if (loads)
        {
            Load(dir.File("s1.json"));
            return;
        }
        var e = Assert.Throws<SceneFileException>(() => Load(dir.File("s1.json")));
        // The message names the deepest file allowed, whose own include is one too many. With
        // 2,000 files it is the same one, so loading stops at the limit.
        Assert.Contains($"s{SceneFileLoader.MaxIncludeDepth}.json", e.Message);
        Assert.Contains("deep", e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Theory]
    [InlineData("position", "[1, \"a\", 3]")]
    [InlineData("rotation", "[\"a\", 0, 0]")]
    [InlineData("scale", "[1, 1, \"a\"]")]
    public void A_bad_number_in_a_pose_names_the_file_the_object_and_the_field(string field, string value)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("board.json"), $$"""{ "objects": [ { "name": "Board", "children": [ { "name": "Floor", "{{field}}": {{value}} } ] } ] }""");
        var e = Assert.Throws<SceneFileException>(() => Load(dir.File("board.json")));
        Assert.Equal($"board.json: object 'Board/Floor', field '{field}': expected a number, got \"a\"", e.Message);
    }

    /// <summary>
    /// A float ends near 3.4e38. 1e39 and 3.5e38 fit a double but would become infinity as floats,
    /// and 1e400 is too large even for a double. For a list entry the message adds index and
    /// member, as in 'entries'[0].weight.
    /// </summary>
    public static TheoryData<string, string> NumbersBeyondRange() => new()
    {
        // the object's JSON, the field the line names
        { "\"position\": [1e39, 0, 0]", "field 'position'" },
        { "\"rotation\": [0, -1e39, 0]", "field 'rotation'" },
        { "\"scale\": 1e39", "field 'scale'" },
        { "\"scale\": [1, 1, 3.5e38]", "field 'scale'" },
        { "\"components\": [ { \"type\": \"Probe\", \"speed\": 1e39 } ]", "component Probe, field 'speed'" },
        { "\"components\": [ { \"type\": \"Probe\", \"offset\": [0, 1e400, 0] } ]", "component Probe, field 'offset'" },
        { "\"components\": [ { \"type\": \"Probe\", \"colour\": [1, 1, 1, -1e39] } ]", "component Probe, field 'colour'" },
        { "\"components\": [ { \"type\": \"Probe\", \"entries\": [ { \"weight\": 1e39 } ] } ]", "component Probe, field 'entries'[0].weight" },
    };

    [Theory]
    [MemberData(nameof(NumbersBeyondRange))]
    public void A_number_beyond_the_range_of_a_float_names_the_file_the_object_and_the_field(string member, string field)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("board.json"), $$"""{ "objects": [ { "name": "Board", "children": [ { "name": "Floor", {{member}} } ] } ] }""");
        var e = Assert.Throws<SceneFileException>(() => Load(dir.File("board.json")));
        Assert.StartsWith($"board.json: object 'Board/Floor', {field}: ", e.Message);
        Assert.Contains("beyond the range", e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void A_scene_file_far_too_big_is_refused_unread()
    {
        using var dir = new TempDir();
        // One byte over is the smallest size to be refused. The content is no JSON, so a parse
        // error here would mean it was read before its size was checked.
        using (var fs = File.Create(dir.File("huge.json"))) fs.SetLength(BoundedFile.MaxSceneBytes + 1);
        var e = Assert.Throws<SceneFileException>(() => Load(dir.File("huge.json")));
        Assert.StartsWith("huge.json: refused, it is", e.Message);
    }
}
