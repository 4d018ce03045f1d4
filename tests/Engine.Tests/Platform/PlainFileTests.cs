/*
 * Puts symbolic links where the game expects its save, log, settings and lock files, and checks
 * that the files they point at keep their content. LinkTo sets up such a pair across two temporary
 * folders; each test then runs one file operation on the link and reads the target again. The last
 * test covers telling a full disk from other I/O errors.
 */
using CoinPusher.Engine;
using CoinPusher.Engine.Tests.Core;

namespace CoinPusher.Engine.Tests.Platform;

/// <summary>
/// A data folder whose files are links to elsewhere: the game never writes into what they point at,
/// and never takes something that is not a plain file for its lock.
/// </summary>
public sealed class PlainFileTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Holds the link targets, apart from the data folder, so a write that follows a link shows up
    /// here.
    /// </summary>
    private readonly TempDir _elsewhere = new();

    public void Dispose()
    {
        _dir.Dispose();
        _elsewhere.Dispose();
    }

    /// <summary>A file of the player's outside the data folder, and a link to it at <paramref name="name"/> inside.</summary>
    private (string Link, string Target) LinkTo(string name, string content = "the player's other file")
    {
        var target = _elsewhere.File("precious-" + name);
        File.WriteAllText(target, content);
        var link = _dir.File(name);
        File.CreateSymbolicLink(link, target);
        return (link, target);
    }

    [Fact]
    public void A_write_replaces_a_link_at_the_path_or_the_temporary_name_and_never_what_it_points_at()
    {
        var (link, target) = LinkTo("gameSave.dat");
        var tmpTarget = _elsewhere.File("precious-tmp");
        File.WriteAllText(tmpTarget, "keep me");
        // The temporary name depends on the process id, so this link sits exactly where the write
        // below will put its temporary file.
        File.CreateSymbolicLink(AtomicFile.TempPathFor(link, Environment.ProcessId), tmpTarget);

        AtomicFile.Write(link, [1, 2, 3]);

        Assert.Equal("the player's other file", File.ReadAllText(target));
        Assert.Equal("keep me", File.ReadAllText(tmpTarget));
        Assert.False(PlainFile.IsLink(link));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(link));
    }

    [Fact]
    public void A_log_that_is_a_link_is_moved_aside_and_a_fresh_file_is_written()
    {
        var (link, target) = LinkTo("game.log");
        using (var log = new GameLog())
        {
            // Keeping the previous log renames whatever is at the path, so the link moves to .1
            // and the new log starts as a plain file.
            log.OpenFile(link, keepPrevious: true);
            log.Error("this run's line");
        }
        Assert.Equal("the player's other file", File.ReadAllText(target));
        Assert.False(PlainFile.IsLink(link));
        Assert.Contains("this run's line", File.ReadAllText(link));
        Assert.True(PlainFile.IsLink(link + ".1")); // the link itself, as it was
    }

    [Fact]
    public void Settings_that_are_a_link_are_not_read_and_never_written_through()
    {
        var (link, target) = LinkTo("settings.json", "{\"ints\": {\"firstPlay\": 1}}");
        var log = new GameLog(null, capture: true);
        var s = new StoredSettings(link, log);
        // The target says 1, so the default of 0 shows that the link wasn't followed for reading.
        Assert.Equal(0, s.GetInt("firstPlay"));
        Assert.Contains("symbolic link", Assert.Single(log.Lines));
        s.SetInt("firstPlay", 1);
        // The first write moved the link aside; this second one has to land in the new plain file
        // and set nothing more aside.
        s.SetText("LastDateTimeForRegenOffline", "x");

        Assert.Equal("{\"ints\": {\"firstPlay\": 1}}", File.ReadAllText(target));
        Assert.False(PlainFile.IsLink(link));
        Assert.Equal(1, new StoredSettings(link, log).GetInt("firstPlay"));
        // The link is kept aside as it was, pointing where it pointed.
        Assert.Equal(target, new FileInfo(Assert.Single(KeptFiles.List(link, StoredSettings.UnreadableKind))).LinkTarget);
    }

    [Fact]
    public void A_link_set_aside_is_renamed_not_copied_through()
    {
        var (link, target) = LinkTo("gameSave.dat");
        var kept = KeptFiles.SetAside(link, "bak", DateTime.Now);
        // IsLink is asked as well, so that a link left at the path can't go unnoticed.
        Assert.False(File.Exists(link) || PlainFile.IsLink(link));
        // A copy would have followed the link and made a plain file, which has no LinkTarget.
        Assert.Equal(target, new FileInfo(kept).LinkTarget);
        Assert.Equal("the player's other file", File.ReadAllText(target));
    }

    [Fact]
    public void The_lock_is_taken_once_and_refuses_a_link_or_a_folder_without_touching_either()
    {
        using (var first = DataFolderLock.TryAcquire(_dir.Path, out var refusal, out _))
        {
            Assert.NotNull(first);
            Assert.Equal(DataFolderLock.Refusal.None, refusal);
            // The first lock is still held here, and a second attempt must fail even within the
            // same process.
            Assert.Null(DataFolderLock.TryAcquire(_dir.Path, out refusal, out var why));
            Assert.Equal(DataFolderLock.Refusal.InUse, refusal);
            Assert.Contains("in use by another game", why);
        }
        // The name has to be free before a link can be created there.
        File.Delete(_dir.File(DataFolderLock.LockFileName));

        var (_, target) = LinkTo(DataFolderLock.LockFileName);
        Assert.Null(DataFolderLock.TryAcquire(_dir.Path, out var linked, out var whyLink));
        Assert.Equal(DataFolderLock.Refusal.NotAFile, linked);
        Assert.Contains("symbolic link", whyLink);
        Assert.Equal("the player's other file", File.ReadAllText(target));

        // Deleting a link removes the link alone, not its target, and clears the name for the
        // folder.
        File.Delete(_dir.File(DataFolderLock.LockFileName));
        Directory.CreateDirectory(_dir.File(DataFolderLock.LockFileName));
        // A folder gives the same refusal as a link; only the reason text tells them apart.
        Assert.Null(DataFolderLock.TryAcquire(_dir.Path, out var folder, out var whyFolder));
        Assert.Equal(DataFolderLock.Refusal.NotAFile, folder);
        Assert.Contains("is a folder", whyFolder);
    }

    [Fact]
    public void A_full_disk_is_told_apart_from_other_failures()
    {
        // Linux's /dev/full fails every write with "no space left on device", as a full disk does.
        var e = Assert.ThrowsAny<IOException>(() =>
        {
            using var fs = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            fs.Write(new byte[16]);
            // Sixteen bytes fit in the stream's buffer, so the error may not appear until the
            // flush.
            fs.Flush();
        });
        Assert.True(PlainFile.IsDiskFull(e), $"{e.HResult}: {e.Message}");
        // A missing file also raises an IOException, so the exception type alone can't decide.
        Assert.False(PlainFile.IsDiskFull(Assert.ThrowsAny<IOException>(() => File.ReadAllBytes(_dir.File("none")))));
    }
}
