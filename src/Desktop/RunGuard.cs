using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop;

/// <summary>What a run checks before it starts and after it ends so that nothing saved is lost.</summary>
internal static class RunGuard
{
    /// <summary>
    /// Locks the data folder for this run. Another game on it, a lock file that is not a plain file
    /// (a link, a folder) or a full disk: one line and exit code 2. A folder that cannot hold the lock
    /// otherwise (read-only) is let through: the game then reports that it cannot save there.
    /// </summary>
    public static DataFolderLock? LockDataFolder(string? dataDirOption, out int rc)
    {
        var dir = DataFolder.Resolve(GameHost.DataFolderName, dataDirOption);
        var held = DataFolderLock.TryAcquire(dir, out var refusal, out var why);
        rc = Program.ExitOk;
        if (held == null && refusal != DataFolderLock.Refusal.CannotLock)
        {
            Console.Error.WriteLine($"coin-pusher: {why}");
            rc = Program.ExitUsage;
        }
        return held;
    }

    /// <summary>Whether the run ended without its save (the log already says why).</summary>
    public static bool SaveFailed(Scene scene) =>
        SaveManagerScript.For(scene)?.LastSaveFailure != null || scene.Settings.LastWriteFailure != null;
}
