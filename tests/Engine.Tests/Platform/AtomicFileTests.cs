/*
 * Checks that replacing a file through a temporary one leaves no extra files, and that cleaning up
 * removes only temporaries whose process has ended.
 */
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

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
        // Only the dead process's file counts. The name .keep.tmp ends like a temporary but
        // doesn't follow the pattern of TempPathFor.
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
        // The second content is shorter, so a byte left from the first would show.
        AtomicFile.Write(dir.File("a.dat"), [4, 5]);
        Assert.Equal([4, 5], File.ReadAllBytes(dir.File("a.dat")));
        Assert.Equal([dir.File("a.dat")], Directory.GetFiles(dir.Path));
    }
}
