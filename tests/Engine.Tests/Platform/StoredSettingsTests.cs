/*
 * Takes StoredSettings through a temporary folder: values set on one instance are read back by a
 * second one on the same path, which plays the part of a restart. Damaged files must instead give
 * defaults, one log line and a kept copy, and still let new values be saved.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class StoredSettingsTests
{
    [Fact]
    public void Values_survive_a_restart_and_missing_keys_give_defaults()
    {
        using var dir = new TempDir();
        var log = new GameLog(null, capture: true);
        var s = new StoredSettings(dir.File("settings.json"), log);
        Assert.Equal(0, s.GetInt("firstPlay"));
        s.SetInt("firstPlay", 1);
        s.SetText("LastDateTimeForRegenOffline", "-8586237700854775808");
        // No save or dispose call comes before this, so the two setters must have reached the disk
        // by themselves.
        var again = new StoredSettings(dir.File("settings.json"), log);
        Assert.Equal(1, again.GetInt("firstPlay"));
        Assert.Equal("-8586237700854775808", again.GetText("LastDateTimeForRegenOffline"));
        Assert.False(again.HasKey("other"));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>
    /// The cases are broken syntax, a root that isn't an object, a lone value of the wrong type and
    /// an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"firstPlay\": \"x\"}}")]
    [InlineData("")]
    public void A_corrupt_file_gives_defaults_and_one_log_line_and_is_kept_aside(string content)
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        File.WriteAllText(path, content);
        var log = new GameLog(null, capture: true);
        var s = new StoredSettings(path, log);
        Assert.Equal(0, s.GetInt("firstPlay"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.Equal(content, File.ReadAllText(path + ".unreadable"));
        s.SetInt("firstPlay", 1);
        Assert.Equal(1, new StoredSettings(path, log).GetInt("firstPlay"));
    }
}
