/*
 * Checks SaveManagerScript on a small test board: what a save writes, what the next start
 * restores, and what is left on disk when a load or a save fails. Board builds a fixture with its
 * own data folder, Place puts pieces on it, and Pieces reads them back. A restart is played by a
 * second Board with laterRun set, whose gameSave.dat must be in place before its first frame,
 * because that frame does the loading. SaveBytes and BrokenFiles supply damaged files without a
 * game having to be played.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Persistence;

public class SaveManagerTests
{
    /// <summary>
    /// The assembly name written into the hand-built record of the "wrong root" case, so that only
    /// the class name there differs from what a load expects.
    /// </summary>
    private const string Library = "CoinPusher.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>A test board with the real save component on the game object.</summary>
    private static (GameFixture f, SaveManagerScript save) Board(bool laterRun = false)
    {
        // The AddMore callback fills this local while the fixture is being built, which is why the
        // return can use save! without a check.
        SaveManagerScript? save = null;
        var f = new GameFixture(new GameOptions
        {
            SaveStandIn = false,
            LaterRun = laterRun,
            AddMore = fx => save = fx.Controller.AddComponent<SaveManagerScript>(),
        });
        // A frozen clock makes the saved time predictable: one test compares it as literal text,
        // so moving this date breaks that test.
        f.Scene.Clock = new FixedClock(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // Tests copy or write a save here before the first frame, and File.Copy and
        // File.WriteAllBytes do not create a missing folder.
        Directory.CreateDirectory(f.Scene.DataFolderPath);
        return (f, save!);
    }

    private static string PathOf(GameFixture f) => f.Scene.DataFolderPath + "/gameSave.dat";

    /// <summary>
    /// Looks the tag up among the coins first and then the prizes; a tag in neither throws at the
    /// indexer. The copy is deliberately tilted, so a piece that comes back with
    /// Quaternion.Identity shows that rotation is not carried through a save.
    /// </summary>
    private static SceneObject Place(GameFixture f, string tag, Vector3 at)
    {
        var template = f.CoinTemplates.GetValueOrDefault(tag) ?? f.PrizeTemplates[tag];
        return f.Scene.Copy(template, at, Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
    }

    /// <summary>
    /// Lists coins before prizes as plain values, so a result does not change if the objects move
    /// later.
    /// </summary>
    private static List<(string tag, Vector3 pos, Quaternion rot)> Pieces(GameFixture f) =>
        f.Game.FindAllCoinsOnTheGround().Concat(f.Game.FindAllPrizesOnTheGround())
            .Select(o => (o.Tag, o.Position, o.Rotation)).ToList();

    /// <summary>
    /// The full round trip: board a saves on quit and board b loads a copy of that file. Coins and
    /// the money shown on the label are checked along with the pieces, and a negative coin balance
    /// has to survive too.
    /// </summary>
    [Fact]
    public void A_full_board_comes_back_at_the_next_start()
    {
        var (a, saveA) = Board();
        a.Frames(1);
        a.Game.SetPlayerActualCoins(-3, true);
        a.Game.SetplayerXp(1234, true);
        a.Game.SetPlayerZQ(56789.5f, true);
        // Coordinates with more than two decimals show the rounding in the file: 3.14159 comes
        // back as 3.14, 0.126 as 0.13 and -2.004 as -2.
        Place(a, "CoinStandard", new Vector3(3.14159f, 0.126f, -2.004f));
        Place(a, "CoinWall", new Vector3(1.5f, -0.25f, 12f));
        Place(a, "CoinStandard", new Vector3(-1f, 0f, 0f));
        Place(a, "PrizeIngot", new Vector3(0.5f, 1.25f, -3.5f));
        a.Scene.NotifyQuit();
        Assert.Empty(a.Errors);
        Assert.Null(saveA.LastLoadFailure);

        var (b, saveB) = Board(laterRun: true);
        File.Copy(PathOf(a), PathOf(b));
        Place(b, "CoinShower", new Vector3(0f, 2f, 0f)); // already on the board: it stays
        b.Scene.Time.TimeScale = 0f;                      // no physics step moves the pieces
        b.Frames(1);

        Assert.Null(saveB.LastLoadFailure);
        Assert.Equal(-3, b.Game.GetPlayerActualCoins());
        Assert.Equal("-3", b.CoinText.text);
        Assert.Equal(1234, b.Game.GetplayerXP());
        Assert.Equal(56789.5f, b.Game.GetplayerRMB());
        // Coins come back grouped by tag, not in the order they were placed: Standard, Wall,
        // Standard returns as Standard, Standard, Wall. Within a tag the placing order holds.
        Assert.Equal(
        [
            ("CoinStandard", new Vector3(3.14f, 0.13f, -2f), Quaternion.Identity),
            ("CoinStandard", new Vector3(-1f, 0f, 0f), Quaternion.Identity),
            ("CoinWall", new Vector3(1.5f, -0.25f, 12f), Quaternion.Identity),
        ], Pieces(b).Where(p => p.tag != "CoinShower" && p.tag != "PrizeIngot"));
        Assert.Single(b.Scene.FindAllByTag("CoinShower"));
        var prize = Assert.Single(b.Scene.FindAllByTag("PrizeIngot"));
        // These coordinates fit in two decimals and are exact as floats, so exact equality is fair
        // here.
        Assert.Equal(new Vector3(0.5f, 1.25f, -3.5f), prize.Position);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void Saves_write_the_file_and_then_the_time_of_the_save()
    {
        var (f, save) = Board();
        f.Frames(1);
        f.Game.SetPlayerActualCoins(7, true);
        save.SaveAllData();

        // Reads the bytes back with SaveFileFormat, so the content is checked without going
        // through a load.
        var read = SaveFileFormat.Read(File.ReadAllBytes(PathOf(f)));
        Assert.Equal(7, read.Coin);
        Assert.Empty(read.CoinTags);
        Assert.Equal("-8586237700854775808", f.Scene.Settings.GetText("LastDateTimeForRegenOffline"));
        // With no pieces on the board the length is fixed at 266 bytes, so a change to the
        // record's layout shows up here.
        Assert.Equal(195 + 1 + 70, new FileInfo(PathOf(f)).Length);
    }

    /// <summary>
    /// The saves are triggered by scene notifications only. The coin is moved and the clock
    /// advanced between the two, since otherwise the second save would write the same position and
    /// time and could not be told from the first.
    /// </summary>
    [Fact]
    public void Focus_loss_then_pause_saves_twice_and_the_returns_save_nothing()
    {
        var (f, _) = Board();
        f.Frames(1);
        var coin = Place(f, "CoinStandard", new Vector3(1f, 2f, 3f));
        var clock = (FixedClock)f.Scene.Clock;

        f.Scene.NotifyFocus(false);
        var first = File.ReadAllBytes(PathOf(f));
        var firstTime = f.Scene.Settings.GetText("LastDateTimeForRegenOffline");

        coin.Position = new Vector3(4f, 5f, 6f);
        clock.UtcNow = clock.UtcNow.AddMinutes(1);
        f.Scene.NotifyPause(true);
        var second = SaveFileFormat.Read(File.ReadAllBytes(PathOf(f)));

        Assert.Equal(["1.00,2.00,3.00"], SaveFileFormat.Read(first).CoinPositions);
        Assert.Equal(["4.00,5.00,6.00"], second.CoinPositions);
        Assert.NotEqual(firstTime, f.Scene.Settings.GetText("LastDateTimeForRegenOffline"));

        // With the file gone, a save made by regaining focus or by resuming would create it again
        // and be noticed.
        File.Delete(PathOf(f));
        f.Scene.NotifyFocus(true);
        f.Scene.NotifyPause(false);
        Assert.False(File.Exists(PathOf(f)));
    }

    /// <summary>
    /// Uses laterRun so that the start does look for a save; finding none must leave the failure
    /// text null and log nothing.
    /// </summary>
    [Fact]
    public void No_file_restores_nothing_and_is_no_failure()
    {
        var (f, save) = Board(laterRun: true);
        f.Frames(1);

        Assert.Null(save.LastLoadFailure);
        Assert.Equal(0, f.Game.GetPlayerActualCoins());
        Assert.Empty(Pieces(f));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Fixes the balances at -3 coins, 50 and 20000, the values the broken-file test expects
    /// whenever balances are restored. Tags and positions are separate arrays, so a case can give
    /// them different lengths.
    /// </summary>
    private static byte[] SaveBytes(string[] coinTags, string[] coinPos, string[]? prizeTags = null, string[]? prizePos = null) =>
        SaveFileFormat.Write(-3, 50, 20000f, coinTags, coinPos, prizeTags ?? [], prizePos ?? []);

    /// <summary>
    /// The counts follow from loading in file order and stopping at the first bad entry. In
    /// "unknown tag" the first coin is made, CoinGone stops the load, and neither the third coin
    /// nor the prize appears, giving 1 and 0. In "among the prizes" both coins and the first prize
    /// are already made, giving 2 and 1. Balances are restored before pieces, so they are lost only
    /// when the record itself is rejected.
    /// </summary>
    public static TheoryData<string, byte[], int, int, bool, string> BrokenFiles() => new()
    {
        // what, file, coins made, prizes made, balances restored, a word of the log line
        { "unreadable", "not a save file at all"u8.ToArray(), 0, 0, false, "not a readable save record" },
        { "truncated", SaveBytes(["CoinStandard"], ["1.00,1.00,1.00"])[..150], 0, 0, false, "not a readable save record" },
        { "wrong root", new NrbfBytes().Header().Library(Library).SaveClass("SaveManagerScript+Settings")
            .Int(0).Int(0).Float(0).Null().Null().Null().Null().End().ToArray(), 0, 0, false, "SaveManagerScript+Settings" },
        { "unknown tag", SaveBytes(["CoinStandard", "CoinGone", "CoinStandard"], ["1,1,1", "2,2,2", "3,3,3"], ["PrizeIngot"], ["0,0,0"]),
            1, 0, true, "\"CoinGone\"" },
        { "bad position", SaveBytes(["CoinStandard", "CoinWall"], ["1,1,1", "2;2;2"]), 1, 0, true, "\"2;2;2\"" },
        { "short positions", SaveBytes(["CoinStandard", "CoinWall", "CoinWall"], ["1,1,1", "2,2,2"]), 2, 0, true, "has no position" },
        { "among the prizes", SaveBytes(["CoinStandard", "CoinWall"], ["1,1,1", "2,2,2"], ["PrizeIngot", "PrizeGone"], ["0,0,0", "1,1,1"]),
            2, 1, true, "\"PrizeGone\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_failed_load_stops_there_logs_once_and_keeps_the_file(string what, byte[] file, int coins, int prizes, bool balances, string word)
    {
        var (f, save) = Board(laterRun: true);
        File.WriteAllBytes(PathOf(f), file);
        // Frozen physics keeps the restored pieces on the board while they are counted.
        f.Scene.Time.TimeScale = 0f;
        f.Frames(1);

        Assert.NotNull(save.LastLoadFailure);
        var error = Assert.Single(f.Errors);
        Assert.Contains(word, error);
        // The log line must name the file as well as the cause, so a player can find it.
        Assert.Contains(PathOf(f), error);
        Assert.Equal(coins, f.Game.FindAllCoinsOnTheGround().Length);
        Assert.Equal(prizes, f.Game.FindAllPrizesOnTheGround().Length);
        Assert.Equal(balances ? -3 : 0, f.Game.GetPlayerActualCoins());
        Assert.Equal(balances ? 20000f : 0f, f.Game.GetplayerRMB());
        // A file that is not even a save is renamed aside at once (it may be any size); another stays until the next save.
        if (what == "unreadable") Assert.False(File.Exists(PathOf(f)));
        else Assert.Equal(file, File.ReadAllBytes(PathOf(f)));

        // The next save replaces the file; what the failed one held stays beside it.
        f.Scene.NotifyQuit();
        // The new save holds only what the failed load managed to restore, which is why the
        // damaged file has to be kept beside it.
        var after = SaveFileFormat.Read(File.ReadAllBytes(PathOf(f)));
        Assert.Equal(coins, after.CoinTags.Length);
        Assert.Equal(prizes, after.PrizeTags.Length);
        Assert.Equal(file, File.ReadAllBytes(PathOf(f) + ".unreadable"));
        // Still one error after the quit, so neither setting the file aside nor saving again logs
        // another. The case name is passed as the failure message.
        Assert.True(f.Errors.Count == 1, what);
    }

    /// <summary>
    /// Gathering the pieces has to finish before anything is written: if it throws, both the file
    /// and the saved time stay as they were. The clock is moved to 2021 so that a time written too
    /// early would differ from the earlier text.
    /// </summary>
    [Fact]
    public void A_save_that_fails_while_gathering_leaves_the_old_save()
    {
        var (a, save) = Board();
        a.Frames(1);
        Place(a, "CoinStandard", new Vector3(1f, 2f, 3f));
        Place(a, "PrizeIngot", new Vector3(4f, 5f, 6f));
        save.SaveAllData();
        var good = File.ReadAllBytes(PathOf(a));
        var time = a.Scene.Settings.GetText("LastDateTimeForRegenOffline");

        a.Prizes.prizeS[0].prizeGo = null; // the prize look-up now fails part-way through the save
        ((FixedClock)a.Scene.Clock).UtcNow = new DateTime(2021, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Called directly, so the exception reaches the test instead of passing through a scene
        // notification.
        Assert.Throws<InvalidOperationException>(save.SaveAllData);

        Assert.Equal(good, File.ReadAllBytes(PathOf(a)));
        Assert.Equal(time, a.Scene.Settings.GetText("LastDateTimeForRegenOffline"));
    }

    /// <summary>
    /// Saves go to a temporary file first, so gameSave.dat is either the old save or the complete
    /// new one. Three stages show it: a leftover half file, a good save over that leftover, and a
    /// save whose temporary file cannot be created.
    /// </summary>
    [Fact]
    public void A_crash_while_writing_leaves_the_old_save_loadable()
    {
        var (a, save) = Board();
        a.Frames(1);
        Place(a, "CoinStandard", new Vector3(1f, 2f, 3f));
        save.SaveAllData();
        var good = File.ReadAllBytes(PathOf(a));

        // A save that died mid-write leaves only its temporary file half-written.
        var tmp = Path.Combine(a.Scene.DataFolderPath, ".gameSave.dat." + Environment.ProcessId + ".tmp");
        // The name must match the one the save uses, process id included, or the next save would
        // not meet this leftover.
        File.WriteAllBytes(tmp, good[..40]);
        AssertLoads(a, coins: 1);

        // The next save goes through and clears it.
        Place(a, "CoinWall", new Vector3(0f, 0f, 0f));
        save.SaveAllData();
        Assert.False(File.Exists(tmp));
        AssertLoads(a, coins: 2);

        // A write that fails outright (the temporary file cannot be made) changes nothing either.
        var before = File.ReadAllBytes(PathOf(a));
        // A folder of the same name makes creating the temporary file fail on any platform,
        // without touching permissions.
        Directory.CreateDirectory(tmp);
        Place(a, "CoinWall", new Vector3(1f, 0f, 0f));
        a.Scene.NotifyFocus(false);
        // Removes the obstacle; this non-recursive delete would throw if anything had been put
        // inside the folder.
        Directory.Delete(tmp);

        Assert.Contains(a.Errors, e => e.Contains("gameSave.dat cannot be written"));
        Assert.Equal(before, File.ReadAllBytes(PathOf(a)));
        // The second CoinWall is on board a but never reached the file, so a restart still finds 2
        // coins.
        AssertLoads(a, coins: 2);
    }

    /// <summary>A fresh start on a copy of the board's save restores that many coins without a failure.</summary>
    private static void AssertLoads(GameFixture from, int coins)
    {
        // Loads a copy in a separate folder, so the board under test and its file are left
        // untouched and the check can be repeated between saves.
        var (b, loaded) = Board(laterRun: true);
        File.Copy(PathOf(from), PathOf(b));
        b.Scene.Time.TimeScale = 0f;
        b.Frames(1);
        Assert.Null(loaded.LastLoadFailure);
        Assert.Equal(coins, b.Game.FindAllCoinsOnTheGround().Length);
    }
}
