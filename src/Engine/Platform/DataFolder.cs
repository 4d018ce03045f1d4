/*
 * Works out the data path from the first usable source, and creates nothing on disk.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace CoinPusher.Engine;

/// <summary>The application's persistent data folder.</summary>
public static class DataFolder
{
    /// <summary>$XDG_DATA_HOME/&lt;app&gt;, else ~/.local/share/&lt;app&gt;; an explicit folder wins.</summary>
    public static string Resolve(string appFolderName, string? overrideDir = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolderName);
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, as the XDG rules require, so the path can't shift
        // with the working directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With no profile folder and no HOME, the path becomes relative to the working directory.
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", appFolderName);
    }
}
