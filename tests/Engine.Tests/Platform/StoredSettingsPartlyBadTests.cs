/*
 * Checks that StoredSettings, given a file that mixes good and bad values, drops the bad ones,
 * reports them in a single log line and leaves the original text in a .unreadable file beside it.
 * A second store on the same path then shows what the first one wrote back.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class StoredSettingsPartlyBadTests
{
    [Fact]
    public void One_bad_value_costs_its_own_key_the_others_stay_and_the_file_is_kept_aside()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        // Three values don't fit: 1.5 and 1e400 aren't ints, and 7 under texts isn't a string.
        const string content = "{\"ints\": {\"firstPlay\": 1, \"volume\": 1.5, \"big\": 1e400}, \"texts\": {\"LastDateTimeForRegenOffline\": \"-8586237700854775808\", \"name\": 7}}";
        File.WriteAllText(path, content);
        var log = new GameLog(null, capture: true);
        var s = new StoredSettings(path, log);
        // The first-run mark survives: the game still loads its save.
        Assert.Equal(1, s.GetInt("firstPlay"));
        Assert.Equal("-8586237700854775808", s.GetText("LastDateTimeForRegenOffline"));
        Assert.False(s.HasKey("volume") || s.HasKey("big") || s.HasKey("name"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("volume = 1.5", line);
        Assert.Contains("name = 7", line);
        Assert.Equal(content, File.ReadAllText(path + ".unreadable"));

        // firstPlay is already 1, yet the file must have been rewritten by now, or the second
        // store would log the bad values again.
        s.SetInt("firstPlay", 1);
        var again = new StoredSettings(path, log);
        Assert.Single(log.Lines); // the file written since holds only good keys
        Assert.False(again.HasKey("volume"));
        Assert.Equal("-8586237700854775808", again.GetText("LastDateTimeForRegenOffline"));
    }
}
