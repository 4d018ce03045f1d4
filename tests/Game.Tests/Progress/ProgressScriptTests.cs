/*
 * Runs the game's scene over a temporary folder to check that the player's collection record
 * survives restarts, damaged files and a change of day without paying coins of its own. Scoring
 * and catching are imitated through the game's paying scope and events, so the record fills
 * without physics. A restart is NotifyQuit on one run followed by NewRun over the same folder; the
 * quit must come first, since it puts the record on disk. The last tests check the file format,
 * the daily goals and the book of kinds more directly.
 */
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Progress;

/// <summary>The game's own scene over a data folder: what the player collected outlives restarts and bad files, and costs nothing.</summary>
public sealed class ProgressScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and shares files only between its own runs.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("cp-progress-").FullName;
    /// <summary>
    /// Handed to each run of a test, so the first-won dates and the count of days played come from
    /// this value and not from the machine's clock.
    /// </summary>
    private readonly FixedClock _clock = new(new DateTime(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc));

    public void Dispose()
    {
        // A file still held open must not turn a passing test into a failing one, so an
        // IOException during the clean-up is dropped.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private string ProgressPath => Path.Combine(_data, ProgressFile.FileName);
    private string SavePath => Path.Combine(_data, "gameSave.dat");

    /// <summary>
    /// Starts a run on whatever the folder holds. The single frame lets the start hooks load the
    /// saved files, and a time scale of 0 set before it keeps physics from moving or scoring
    /// anything, so the wallet and tallies change only through what the test does.
    /// </summary>
    private Scene NewRun()
    {
        var scene = GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = 3, LogToConsole = false, CaptureLog = true, Clock = _clock });
        scene.Time.TimeScale = 0;
        scene.Frame(1f / 60f);
        return scene;
    }

    private static GameManagerScript Game(Scene scene) => scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
    private static ProgressScript Progress(Scene scene) => ProgressScript.For(scene)!;

    /// <summary>A piece of a kind reaching the scoring zone, as the zone pays it.</summary>
    private static void Score(Scene scene, string template, PaySource source, int points)
    {
        // The copy is placed at height 50, far above the board, and is there to tell the paying
        // scope which piece is being paid for. It is removed by hand because no zone takes it.
        var piece = scene.Copy(scene.Templates[template], new System.Numerics.Vector3(0, 50, 0), System.Numerics.Quaternion.Identity);
        var game = Game(scene);
        using (game.Paying(source, piece)) game.SetPlayerActualCoins(points);
        scene.RemoveNow(piece);
    }

    /// <summary>A beast or target caught, as its draw reports and pays it.</summary>
    private static void Catch(Scene scene, string tag, int bet, int coins)
    {
        // The event carries the tag and the bet, the payment below carries the coins. The
        // best-catch record needs both: "jl" at bet 10 paying 900 is read back as those three
        // values.
        GameEvents.For(scene).RaiseTargetCaught(tag, bet);
        var game = Game(scene);
        using (game.Paying(KindBook.IsBeast(tag) ? PaySource.Beast : PaySource.Target)) game.SetPlayerActualCoins(coins);
    }

    /// <summary>
    /// The three gems are paid as drops and the coin by the collector, so DropsScored ends at 3 and
    /// not 4. BiggestWin is 900, the largest single payment, not the 1051 paid in total.
    /// </summary>
    [Fact]
    public void A_collection_survives_a_restart_and_fills_the_book_goals_and_record()
    {
        var scene = NewRun();
        var wallet = Game(scene).GetPlayerActualCoins();
        Score(scene, "PrizeRuby", PaySource.Drop, 50);
        Score(scene, "PrizeTopaz", PaySource.Drop, 50);
        Score(scene, "PrizeSapphire", PaySource.Drop, 50);
        Score(scene, "CoinStandard", PaySource.Collector, 1);
        Catch(scene, "jl", 10, 900);
        GameEvents.For(scene).RaiseTargetAppeared(new SceneObject("Beast_jl") { Tag = "jl" });
        var p = Progress(scene);
        // Only what the game itself paid moved the wallet: the book pays nothing.
        Assert.Equal(wallet + 50 * 3 + 1 + 900, Game(scene).GetPlayerActualCoins());
        Assert.True(p.Data.SetComplete(KindBook.Sets.Single(s => s.Id == "gems")));
        Assert.True(p.Data.Unlocked(Cosmetic.LightPattern));
        // TryTake removes what it returns, so the queue is drained into a list first; the checks
        // then hold whatever the order and whatever else was announced.
        var told = new List<string>();
        while (p.TryTake(out var a)) told.Add(a.Text);
        Assert.Contains("集齐「三色宝石」！", told);
        Assert.Contains("成就达成：神龙现身", told);
        // Everything below is read by a second run, so it proves what reached the file and not
        // what was left in memory.
        scene.NotifyQuit();

        var again = Progress(NewRun());
        var d = again.Data;
        Assert.Null(again.LoadFailure);
        Assert.Equal((1L, "2027-01-02"), (d.Kinds["PrizeRuby"].Count, d.Kinds["PrizeRuby"].First));
        Assert.Equal((1L, 1L), (d.Won("jl"), d.Won("CoinStandard")));
        Assert.Equal((900L, 10L, "jl"), (d.Get(Tally.BestCatchCoins), d.Get(Tally.BestCatchBet), d.Texts[Tally.BestCatchTag]));
        Assert.Equal((900L, 1L, 3L), (d.Get(Tally.BiggestWin), d.Get(Tally.DragonsSummoned), d.Get(Tally.DropsScored)));
        Assert.Equal(1L, d.Get(Tally.Days));
        foreach (var id in new[] { "coins1", "dragon", "gemsAll", "beast1", "drop1" }) Assert.True(d.Earned.ContainsKey(id), id);
        Assert.Equal("御龙者", Goals.TitleOf(d));
    }

    /// <summary>
    /// The same data object is held across midnight: today's count falls back to 0 while the
    /// lifetime count stays 1 and the days played go from 1 to 2.
    /// </summary>
    [Fact]
    public void A_new_calendar_day_counts_a_day_played_and_starts_today_afresh()
    {
        var scene = NewRun();
        Score(scene, "CoinStandard", PaySource.Collector, 1);
        var d = Progress(scene).Data;
        Assert.Equal((1L, 1L), (d.GetToday(Tally.CoinsScored), d.Get(Tally.Days)));
        _clock.UtcNow = _clock.UtcNow.AddDays(1);
        // 70 frames of 1/60 s make about 1.17 seconds. The time scale is still 0, so the new day
        // has to be noticed even while game time stands still.
        for (var i = 0; i < 70; i++) scene.Frame(1f / 60f);
        Assert.Equal((0L, 1L, 2L, "2027-01-03"), (d.GetToday(Tally.CoinsScored), d.Get(Tally.CoinsScored), d.Get(Tally.Days), d.TodayDate));
    }

    /// <summary>
    /// Each row pairs a file's content with a fragment the load failure must contain. Wrong values
    /// are reported by their path, so a count of -4 for "jy" names kinds.jy.count. An empty file
    /// counts as broken JSON, not as a missing file.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ not json", "not JSON" },
        { "[1]", "top level" },
        { "{\"version\": 9}", "version 9" },
        { "{\"version\": 1, \"kinds\": {\"jy\": {\"count\": -4, \"first\": \"\"}}, \"earned\": {}, \"total\": {}, \"texts\": {}, \"today\": {\"date\": \"\", \"counts\": {}, \"dailyDone\": []}}", "kinds.jy.count" },
        { "{\"version\": 1, \"kinds\": {}, \"earned\": {}, \"total\": {}, \"texts\": {}, \"today\": {\"date\": \"yesterday\", \"counts\": {}, \"dailyDone\": []}}", "today.date" },
        { "", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_progress_file_is_kept_aside_the_game_starts_without_it_and_the_save_is_untouched(string content, string why)
    {
        var scene = NewRun();
        // With true as second argument the amount becomes the balance; without it, as in Score,
        // the amount is added.
        Game(scene).SetPlayerActualCoins(4321, true);
        scene.NotifyQuit();
        // Written after the quit, which would otherwise replace the bad content with a good
        // record.
        File.WriteAllText(ProgressPath, content);

        var run = NewRun();
        var p = Progress(run);
        Assert.Contains(why, p.LoadFailure);
        Assert.StartsWith(ProgressScript.NoticeUnreadable, p.Notice);
        // Checked before this run quits: an unreadable file is already copied aside, byte for byte
        // in its text, when it is loaded.
        Assert.Equal(content, File.ReadAllText(ProgressPath + ".unreadable"));
        Assert.Empty(p.Data.Kinds);
        // The save loaded as if nothing happened.
        Assert.Equal(4321, Game(run).GetPlayerActualCoins());
        Score(run, "PrizeGift", PaySource.CollectorPrize, 5);
        run.NotifyQuit();
        Assert.Equal(1L, ProgressFile.Read(File.ReadAllBytes(ProgressPath)).Won("PrizeGift"));
        // Saving the new record must leave the copy set aside as it was.
        Assert.Equal(content, File.ReadAllText(ProgressPath + ".unreadable"));
    }

    [Fact]
    public void A_progress_file_too_large_to_read_stays_where_it_is_until_the_next_write_moves_it_aside()
    {
        NewRun().NotifyQuit();
        // One byte over the limit, the smallest size that is refused.
        var big = new byte[ProgressFile.MaxBytes + 1];
        File.WriteAllBytes(ProgressPath, big);
        var run = NewRun();
        var p = Progress(run);
        Assert.StartsWith(ProgressScript.NoticeTooLarge, p.Notice);
        // Unlike a file with bad content, this one is still in its place after loading; the quit
        // below moves it aside before the new record takes its name.
        Assert.Equal(big.Length, new FileInfo(ProgressPath).Length);
        Score(run, "PrizeJade", PaySource.CollectorPrize, 5);
        run.NotifyQuit();
        Assert.Equal(big.Length, new FileInfo(ProgressPath + ".unreadable").Length);
        Assert.Equal(1L, ProgressFile.Read(File.ReadAllBytes(ProgressPath)).Won("PrizeJade"));
    }

    [Fact]
    public void A_bad_save_leaves_the_collection_as_it_was()
    {
        var scene = NewRun();
        Score(scene, "PrizeCat", PaySource.CollectorPrize, 5);
        scene.NotifyQuit();
        // Only the save is overwritten. The collection lives in a file of its own, so the failed
        // load of one must not reset the other.
        File.WriteAllBytes(SavePath, [0x00, 0x01, 0x02, 0x03]);

        var run = NewRun();
        Assert.NotNull(SaveManagerScript.For(run)!.LastLoadFailure);
        var p = Progress(run);
        Assert.Null(p.LoadFailure);
        Assert.Equal(1L, p.Data.Won("PrizeCat"));
    }

    [Fact]
    public void Writing_and_reading_a_file_gives_back_every_field()
    {
        var d = new ProgressData { TodayDate = "2027-01-02" };
        d.Kinds["jy"] = new KindRecord { Count = 3, First = "2026-12-31" };
        d.Earned["coins1"] = "2027-01-01";
        // One Add raises both the lifetime and today's tally, which is why 7 is expected twice
        // below.
        d.Add(Tally.Shots, 7);
        d.Best(Tally.BiggestWin, 1200);
        d.Texts[Tally.Title] = "御龙者";
        d.DailyDone.Add("dShots");
        var back = ProgressFile.Read(ProgressFile.Write(d));
        // Comparing the bytes of two writes catches a field that Read drops. A field that Write
        // omits would be absent from both, so the values are also checked by name.
        Assert.Equal(ProgressFile.Write(d), ProgressFile.Write(back));
        Assert.Equal((3L, "2026-12-31", 7L, 7L, 1200L, "御龙者"), (back.Won("jy"), back.Kinds["jy"].First, back.Get(Tally.Shots), back.GetToday(Tally.Shots), back.Get(Tally.BiggestWin), back.Texts[Tally.Title]));
        Assert.Contains("dShots", back.DailyDone);
    }

    [Fact]
    public void Each_day_has_three_different_goals_the_same_all_day()
    {
        var days = Enumerable.Range(0, 30).Select(i => ProgressFile.Day(new DateTime(2027, 1, 1).AddDays(i))).ToList();
        // The ids are joined in order, so the same goals in another order count as a different
        // set.
        var sets = days.Select(d => string.Join(",", Goals.ForDay(d).Select(g => g.Id))).ToList();
        foreach (var d in days)
        {
            var goals = Goals.ForDay(d);
            Assert.Equal(Goals.DailyCount, goals.Select(g => g.Id).Distinct().Count());
            // Asking twice for one date must give an equal list, since the goals are derived from
            // the date.
            Assert.Equal(goals, Goals.ForDay(d));
        }
        // The goals change from day to day.
        Assert.True(sets.Distinct().Count() > 15, string.Join(" | ", sets));
    }

    [Fact]
    public void The_book_lists_every_kind_the_scene_can_pay_for_once()
    {
        var scene = NewRun();
        Assert.Equal(KindBook.All.Count, KindBook.All.Select(k => k.Tag).Distinct().Count());
        // From the book to the scene: a page whose template is missing, or carries another tag,
        // fails here.
        foreach (var k in KindBook.All)
        {
            Assert.True(scene.Templates.TryGetValue(k.Template, out var t), k.Template);
            Assert.Equal(k.Tag, t.Tag);
        }
        foreach (var s in KindBook.Sets)
            foreach (var tag in s.Tags) Assert.NotNull(KindBook.Find(tag));
        // Every kind the catalogues, the drop table and the spawners can make has a page.
        var game = Game(scene);
        // From the scene back to the book: a coin or prize added to a catalogue without a page
        // fails here.
        foreach (var c in game.coinManagerScript!.coinS) Assert.NotNull(KindBook.Find(c.coinGo!.Tag));
        foreach (var c in game.prizeManagerScript!.prizeS) Assert.NotNull(KindBook.Find(c.prizeGo!.Tag));
        // These tags are listed by hand, so a new one is covered only once it is added here.
        foreach (var tag in new[] { "jy", "jcc", "jg", "jql", "jl", "YZyu", "YZniu", "YZhg", "CS1", "CS2", "CS3", "CS4", "CS5" }) Assert.NotNull(KindBook.Find(tag));
    }
}
