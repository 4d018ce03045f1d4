/*
 * Feeds StoredSettings files it can't use, namely one that is too big, a folder and broken JSON,
 * and checks that it falls back to defaults, logs the problem and loses nothing. Unusable files
 * are found again through KeptFiles.List under the UnreadableKind name.
 */
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class BoundedFileTests
{
    [Fact]
    public void A_settings_file_far_too_big_is_refused_unread_stays_until_the_first_write_then_is_moved_aside()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        // SetLength gives the file its size without writing content.
        using (var fs = File.Create(path)) fs.SetLength(BoundedFile.MaxSettingsBytes * 160);
        var log = new GameLog(null, capture: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var s = new StoredSettings(path, log);
        // Reading the whole file into memory would show up as allocation on this thread; the limit
        // is 1 MiB.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.Contains("bytes", line);
        Assert.Equal(BoundedFile.MaxSettingsBytes * 160, new FileInfo(path).Length);
        Assert.Empty(KeptFiles.List(path, StoredSettings.UnreadableKind));

        // The first write needs the path, so only now is the big file moved aside, at full length.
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
        s.SetInt("firstPlay", 1);
        Assert.NotNull(s.LastWriteFailure);
        // One error comes from loading and one from the failed write.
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
        // Loading alone keeps the second corrupt file; no write is needed, unlike with the
        // oversized one.
        new StoredSettings(path, log);
        Assert.Equal(["{ first", "{ second"], KeptFiles.List(path, StoredSettings.UnreadableKind).Select(File.ReadAllText));
    }
}
