/*
 * Runs the real game scene repeatedly over one temporary data folder and checks that an old save
 * is still on disk after whatever went wrong. A typical test calls PlayedGame to leave a save and
 * settings behind, damages one of them, and starts NewRun. The first frame loads the save and
 * NotifyQuit writes a new one, so the order of damage, frame and quit decides what is being
 * tested. Results are read from KeptFiles, from the failure and notice texts of SaveManagerScript,
 * and from the captured log.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Persistence;

/// <summary>The game's own scene over a data folder that holds a played game: nothing it held is lost.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases do not share a folder, while the
    /// runs within one case do.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("cp-safety-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not turn a passed test into
        // a failure.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private string SavePath => Path.Combine(_data, "gameSave.dat");
    private string SettingsPath => Path.Combine(_data, GameHost.SettingsFileName);

    /// <summary>
    /// Calling this again in a test acts as restarting the game, since the folder is the same. The
    /// fixed seed keeps runs alike, and the captured log is what the tests search.
    /// </summary>
    private Scene NewRun() => GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = 3, LogToConsole = false, CaptureLog = true });

    private static GameManagerScript Game(Scene scene) => scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;

    /// <summary>A played game on disk: a wallet of 4321 and one coin of our own among the starting board.</summary>
    private byte[] PlayedGame()
    {
        // The frame has to come before the quit, because a run that never had a frame saves
        // nothing. The wallet of 4321 differs from the 100 of a first game, so a test can tell
        // which game it is looking at.
        var scene = NewRun();
        scene.Time.TimeScale = 0;
        scene.Frame(1f / 60f);
        Game(scene).SetPlayerActualCoins(4321, true);
        scene.NotifyQuit();
        return File.ReadAllBytes(SavePath);
    }

    /// <summary>
    /// These names select the branches in Spoil; a name without a branch there would act like
    /// "missing", because the old file is deleted first.
    /// </summary>
    public static TheoryData<string> BadSettings() => ["truncated", "empty", "binary", "wrong types", "huge number", "array", "deep nesting", "folder", "missing"];

    private void Spoil(string how)
    {
        // Deleting first lets "folder" create a directory at this path and leaves "missing" with
        // nothing more to do.
        File.Delete(SettingsPath);
        switch (how)
        {
            case "truncated": File.WriteAllText(SettingsPath, "{\"ints\": {\"firstPlay\": 1}, \"te"); break;
            case "empty": File.WriteAllText(SettingsPath, ""); break;
            case "binary": File.WriteAllBytes(SettingsPath, [0xFF, 0xFE, 0x00, 0x01, 0x9C, 0x80, 0x7B]); break;
            case "wrong types": File.WriteAllText(SettingsPath, "{\"ints\": {\"firstPlay\": \"yes\"}, \"texts\": {\"LastDateTimeForRegenOffline\": 5}}"); break;
            case "huge number": File.WriteAllText(SettingsPath, "{\"ints\": {\"firstPlay\": 1e400}}"); break;
            // Valid JSON holding the right data, but with an array at the root instead of an
            // object.
            case "array": File.WriteAllText(SettingsPath, "[{\"ints\": {\"firstPlay\": 1}}]"); break;
            // 100,000 opening brackets test that a deeply nested file is turned down without
            // exhausting the stack.
            case "deep nesting": File.WriteAllText(SettingsPath, new string('[', 100_000)); break;
            case "folder": Directory.CreateDirectory(SettingsPath); break;
            case "missing": break;
        }
    }

    /// <summary>
    /// With unreadable settings the run starts as a first game and does not load the save lying
    /// there. Its own save on quit would then wipe out the old game, so a dated copy has to be made
    /// first and named in both the notice and the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_run_that_takes_itself_for_a_first_game_keeps_the_old_save_before_replacing_it(string how)
    {
        var played = PlayedGame();
        Spoil(how);

        var scene = NewRun();
        scene.Frame(1f / 60f);
        Assert.Equal(100, Game(scene).GetPlayerActualCoins()); // a first game's wallet: the settings did not say otherwise
        scene.NotifyQuit();

        var kept = KeptFiles.List(SavePath, SaveManagerScript.BackupKind);
        // Exactly one copy, byte for byte the old save, even though the run never read it as a
        // game.
        var copy = Assert.Single(kept);
        Assert.Equal(played, File.ReadAllBytes(copy));
        Assert.Matches(@"gameSave\.dat\.\d{8}-\d{6}\.bak$", copy);
        var notice = SaveManagerScript.For(scene)!.Notice;
        Assert.NotNull(notice);
        Assert.Contains(copy, notice);
        Assert.Contains(scene.Log.Lines, l => l.Contains(copy));
        // The new save is this run's own, and the copy loads as the game it was.
        Assert.Equal(100, SaveFileFormat.Read(File.ReadAllBytes(SavePath)).Coin);
        Assert.Equal(4321, SaveFileFormat.Read(File.ReadAllBytes(copy)).Coin);
    }

    /// <summary>
    /// The counterpart of the test above: once the save was loaded, its content lives on in the
    /// running game, so replacing it needs neither a copy nor a notice.
    /// </summary>
    [Fact]
    public void A_run_that_loaded_the_save_replaces_it_without_a_copy()
    {
        PlayedGame();
        var scene = NewRun();
        scene.Frame(1f / 60f);
        Assert.Equal(4321, Game(scene).GetPlayerActualCoins());
        scene.NotifyQuit();
        Assert.Empty(KeptFiles.List(SavePath, SaveManagerScript.BackupKind));
        Assert.Null(SaveManagerScript.For(scene)!.Notice);
    }

    /// <summary>
    /// Each round writes different bytes, so the kept copies can be told apart and an overwritten
    /// one would be missed.
    /// </summary>
    [Fact]
    public void A_second_bad_save_never_replaces_the_copy_of_the_first()
    {
        PlayedGame();
        var copies = new List<byte[]>();
        for (var i = 0; i < 3; i++)
        {
            var bad = System.Text.Encoding.ASCII.GetBytes($"bad save number {i}");
            copies.Add(bad);
            File.WriteAllBytes(SavePath, bad);
            var scene = NewRun();
            scene.Frame(1f / 60f);
            Assert.Contains("\u5B58", SaveManagerScript.For(scene)!.Notice); // the window's line names the copy
            scene.NotifyQuit();
        }
        var kept = KeptFiles.List(SavePath, "unreadable");
        Assert.Equal(3, kept.Count);
        // The first copy gets the plain .unreadable name and later ones get other names; the list
        // returns them oldest first, which the comparison below relies on.
        Assert.Equal(SavePath + ".unreadable", kept[0]);
        for (var i = 0; i < 3; i++) Assert.Equal(copies[i], File.ReadAllBytes(kept[i]));
    }

    /// <summary>
    /// Goes two past the limit, so old copies are removed along the way. The copy named to the
    /// player must not be among them, neither right after the load nor after the quit.
    /// </summary>
    [Fact]
    public void After_more_bad_saves_than_are_kept_the_copy_the_window_names_is_still_there()
    {
        PlayedGame();
        var clock = new DateTime(2026, 12, 24, 9, 0, 0);
        for (var i = 0; i < KeptFiles.KeepPerKind + 2; i++)
        {
            var bad = System.Text.Encoding.ASCII.GetBytes($"bad save number {i}");
            File.WriteAllBytes(SavePath, bad);
            // Builds the scene directly instead of through NewRun to set the clock, one minute
            // later each round, so that the copies have distinct, rising times.
            var scene = GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = 3, LogToConsole = false, CaptureLog = true, Clock = new FixedClock(clock.AddMinutes(i)) });
            scene.Frame(1f / 60f);
            var notice = SaveManagerScript.For(scene)!.Notice!;
            // Takes everything after the first full-width colon as the path, so the notice must
            // end with the bare path.
            var named = notice[(notice.IndexOf('：') + 1)..];
            Assert.Equal(bad, File.ReadAllBytes(named));
            scene.NotifyQuit();
            Assert.True(File.Exists(named), $"bad save {i}: the window names {named}, which is gone");
        }
        Assert.Equal(KeptFiles.KeepPerKind, KeptFiles.List(SavePath, "unreadable").Count);
    }

    /// <summary>
    /// Covers each axis once with NaN or an infinity written out. 1e39 looks like an ordinary
    /// number but is above the largest float, about 3.4e38, so it cannot become a finite one.
    /// </summary>
    public static TheoryData<string> NotFinite() => ["NaN,0.00,0.00", "0.00,Infinity,0.00", "0.00,0.00,-Infinity", "1e39,0.00,0.00", "0.00,∞,0.00"];

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void A_position_that_is_not_a_finite_number_is_a_bad_position_and_the_game_runs_on(string position)
    {
        PlayedGame();
        // The bad position sits between two good ones, so its index in the failure text is 1,
        // counted from zero.
        File.WriteAllBytes(SavePath, SaveFileFormat.Write(7, 8, 9f, ["CoinStandard", "CoinStandard", "CoinStandard"], ["1.00,0.06,0.00", position, "2.00,0.06,0.00"], [], []));
        var scene = NewRun();
        // Half a second of play with physics running, so a bad value that slipped through would
        // have time to spread to other pieces.
        for (var i = 0; i < 30; i++) scene.Frame(1f / 60f);

        var save = SaveManagerScript.For(scene)!;
        Assert.Contains("coin 1", save.LastLoadFailure);
        Assert.Equal(7, Game(scene).GetPlayerActualCoins());
        Assert.Single(scene.Log.Lines, l => l.StartsWith("[error]"));
        // The length of a vector is NaN or infinite as soon as one component is, so one check
        // covers all three axes.
        Assert.All(Game(scene).FindAllCoinsOnTheGround(), c => Assert.True(float.IsFinite(c.Position.Length()), $"{c} at {c.Position}"));
        Assert.Single(KeptFiles.List(SavePath, "unreadable"));
    }

    /// <summary>
    /// A bad amount is caught before it reaches the balance, which stays at 0, and the failure text
    /// names the field.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Money_that_is_not_a_number_is_a_bad_save_and_the_label_still_reads(float money)
    {
        PlayedGame();
        File.WriteAllBytes(SavePath, SaveFileFormat.Write(7, 8, money, ["CoinStandard"], ["1.00,0.06,0.00"], [], []));
        var scene = NewRun();
        scene.Frame(1f / 60f);
        Assert.Contains("RMB", SaveManagerScript.For(scene)!.LastLoadFailure);
        Assert.Equal(0f, Game(scene).GetplayerRMB());
        Assert.NotEmpty(NumberFormat.General(money)); // a counter that ever got there still shows something
    }

    /// <summary>
    /// Before the first frame the run has not loaded anything, so a save then would replace the old
    /// game with an empty one. Quit, focus loss and pause are all tried, and the settings must stay
    /// unchanged as well.
    /// </summary>
    [Fact]
    public void A_run_that_stops_before_its_first_frame_saves_nothing()
    {
        var played = PlayedGame();
        var before = File.ReadAllText(SettingsPath);
        var scene = NewRun();
        scene.NotifyQuit();                  // no frame: the start hooks never ran
        scene.NotifyFocus(false);
        scene.NotifyPause(true);
        Assert.Equal(played, File.ReadAllBytes(SavePath));
        Assert.Equal(before, File.ReadAllText(SettingsPath));
        // Skipping the save here is intended behaviour, so it is not reported as a failure.
        Assert.Null(SaveManagerScript.For(scene)!.LastSaveFailure);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported()
    {
        PlayedGame();
        var scene = NewRun();
        scene.Frame(1f / 60f);
        // The save was already loaded in the frame above; only the write on quit meets the folder.
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath); // nothing can be renamed over a folder
        scene.NotifyQuit();
        var failure = SaveManagerScript.For(scene)!.LastSaveFailure;
        Assert.NotNull(failure);
        Assert.Contains(SavePath, failure);
        Assert.Contains(scene.Log.Lines, l => l.StartsWith("[error]") && l.Contains(SavePath));
    }

    /// <summary>
    /// A file that begins like a save but is over the limit stays where it is after the load, and
    /// is moved only when the next save needs its place.
    /// </summary>
    [Fact]
    public void A_save_far_too_big_is_refused_unread_left_in_place_and_moved_aside_before_the_next_save()
    {
        PlayedGame();
        using (var fs = new FileStream(SavePath, FileMode.Create))
        {
            // The genuine first 17 bytes get the file past the header check, so its size is what
            // gets it refused.
            fs.Write(SaveFileFormat.Write(1, 2, 3f, [], [], [], [])[..17]); // a save's header, then 16 MB of nothing
            fs.SetLength(BoundedFile.MaxSaveBytes + 1);
        }
        var scene = NewRun();
        // Counts allocations on this thread during the frame only; building the scene is left out.
        // Reading the whole file into memory would exceed the limit of half its size.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        scene.Frame(1f / 60f);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var save = SaveManagerScript.For(scene)!;
        Assert.Contains("bytes", save.LastLoadFailure);
        Assert.True(allocated < BoundedFile.MaxSaveBytes / 2, $"the load allocated {allocated} bytes");
        Assert.Equal(BoundedFile.MaxSaveBytes + 1, new FileInfo(SavePath).Length);
        Assert.Empty(KeptFiles.List(SavePath, "unreadable"));
        // Nothing has been moved yet, so the notice gives the save's own path.
        Assert.Contains(SavePath, save.Notice);

        scene.NotifyQuit();
        var moved = Assert.Single(KeptFiles.List(SavePath, "unreadable"));
        Assert.Equal(BoundedFile.MaxSaveBytes + 1, new FileInfo(moved).Length);
        // Read throws on a bad record, so the call itself is the check.
        SaveFileFormat.Read(File.ReadAllBytes(SavePath)); // this run's own save, readable
    }

    [Fact]
    public void A_file_that_does_not_begin_like_a_save_is_refused_at_its_header()
    {
        PlayedGame();
        // 4 MB of zero bytes, under the size limit, so only the header can give it away. Staying
        // below 2 MB of allocation shows that the rest was not read into memory.
        File.WriteAllBytes(SavePath, new byte[4 << 20]);
        var scene = NewRun();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        scene.Frame(1f / 60f);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.Contains("save header", SaveManagerScript.For(scene)!.LastLoadFailure);
        Assert.True(allocated < 2 << 20, $"the load allocated {allocated} bytes");
    }

    /// <summary>
    /// Here the header is wrong, so the file is moved during the load and not at the next save.
    /// Renaming costs the same at any size, while a copy would fill the disk with 300 MB.
    /// </summary>
    [Fact]
    public void A_huge_file_that_is_not_a_save_is_renamed_aside_at_once_never_copied()
    {
        PlayedGame();
        // 300 MB that take no disk (sparse) until something copies them.
        using (var fs = new FileStream(SavePath, FileMode.Create)) fs.SetLength(300L << 20);
        var scene = NewRun();
        scene.Frame(1f / 60f);

        var save = SaveManagerScript.For(scene)!;
        Assert.Contains("save header", save.LastLoadFailure);
        Assert.False(File.Exists(SavePath));
        var moved = Assert.Single(KeptFiles.List(SavePath, "unreadable"));
        Assert.Equal(300L << 20, new FileInfo(moved).Length);
        Assert.Contains(moved, save.Notice);
        // A leftover temporary file would be a sign that the content was copied.
        Assert.Empty(Directory.GetFiles(_data, "*.tmp"));

        scene.NotifyQuit();
        // The quit finds the place already free, so it adds no second copy.
        Assert.Equal(moved, Assert.Single(KeptFiles.List(SavePath, "unreadable")));
        SaveFileFormat.Read(File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_save_that_is_a_link_is_not_followed_and_what_it_points_at_is_never_written()
    {
        var played = PlayedGame();
        // The target lies in a folder of its own, so a write that followed the link would change a
        // file outside the data folder.
        var elsewhere = Path.Combine(Directory.CreateTempSubdirectory("cp-elsewhere-").FullName, "my-save.dat");
        try
        {
            File.Move(SavePath, elsewhere);
            // On Windows, creating a symbolic link may need extra rights, and without them the
            // test stops here with an exception.
            File.CreateSymbolicLink(SavePath, elsewhere);
            var scene = NewRun();
            scene.Frame(1f / 60f);
            var save = SaveManagerScript.For(scene)!;
            Assert.Contains("symbolic link", save.LastLoadFailure);
            scene.NotifyQuit();

            Assert.Equal(played, File.ReadAllBytes(elsewhere));
            // LinkTarget is null for an ordinary file, so the new save has replaced the link
            // instead of being written through it.
            Assert.False(new FileInfo(SavePath).LinkTarget != null);
            var kept = Assert.Single(KeptFiles.List(SavePath, "unreadable"));
            // The link itself was set aside and still points at the same target.
            Assert.Equal(elsewhere, new FileInfo(kept).LinkTarget);
            Assert.Contains(kept, save.Notice);
        }
        finally
        {
            // Dispose removes only the data folder, so this second one is cleaned up here even
            // when an assertion fails.
            Directory.Delete(Path.GetDirectoryName(elsewhere)!, recursive: true);
        }
    }
}
