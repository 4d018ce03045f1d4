/*
 * Turns game events into counters, and counters into earned goals. OnCreate loads the file and
 * then subscribes; the handlers for payments, catches and appearances update Data and call Check,
 * which passes whatever was newly earned to Tell. A catch arrives in two steps: OnCaught leaves it
 * in _pendingCatch, and the next beast or target payment seen by OnBalance takes it up. OnFrame
 * adds the seconds played and watches for a new day, while loss of focus, pause and quit write the
 * file through Save.
 */
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>Something the player earned, told once: a goal, a daily goal or a completed set.</summary>
public readonly record struct Announcement(string Text, string Detail);

/// <summary>
/// Keeps the player's progress on the game object: listens to what the game pays and catches, fills
/// the collection book, the achievements, the daily goals and the record, and keeps them in their own
/// file (never in the save) whenever the save is written. It only listens: it pays nothing, draws no
/// random number and makes no object, so the game plays exactly as without it.
/// </summary>
public sealed class ProgressScript : Component
{
    public const string NoticeUnreadable = "收集进度无法读取，已另存为：";
    public const string NoticeTooLarge = "收集进度文件过大，未读取，原样保留：";
    public const string NoticeNotKept = "收集进度无法读取，本次从头开始";

    private GameManagerScript? _game;
    private readonly Queue<Announcement> _told = new();
    /// <summary>
    /// True while a file that was refused still lies at FilePath. Save then has to move it away
    /// before it writes there.
    /// </summary>
    private bool _unreadableInPlace;
    /// <summary>
    /// The part of a second not yet counted; it is not saved.
    /// </summary>
    private float _secondsPart;
    private double _nextDayCheck;
    // Game times of the last prizes scored, for the most prizes in one stroke of the pusher.
    private readonly Queue<double> _prizeTimes = new();
    /// <summary>
    /// The catch whose payment is still awaited. There is one slot, emptied by the payment that
    /// uses it.
    /// </summary>
    private (string Tag, int Bet)? _pendingCatch;
    /// <summary>
    /// The day _daily was made for; the goals are made again when it differs from Data.TodayDate.
    /// </summary>
    private string _dailyFor = "";
    private DailyGoal[] _daily = [];

    /// <summary>Today's three daily goals.</summary>
    public IReadOnlyList<DailyGoal> DailyGoals
    {
        get
        {
            // Before the first RollDay the date may still be empty; the clock's day then stands
            // in, and Data is left unchanged.
            if (_dailyFor != Data.TodayDate || _daily.Length == 0)
            {
                _dailyFor = Data.TodayDate.Length > 0 ? Data.TodayDate : Today;
                _daily = Goals.ForDay(_dailyFor);
            }
            return _daily;
        }
    }

    /// <summary>
    /// Load may replace the whole object, so fetch it through this property and don't hold on to
    /// one taken before OnCreate.
    /// </summary>
    public ProgressData Data { get; private set; } = new();
    /// <summary>One line for the player when the file could not be read; null when it was fine.</summary>
    public string? Notice { get; private set; }
    /// <summary>Why the file could not be read, or null.</summary>
    public string? LoadFailure { get; private set; }
    /// <summary>Why the last write failed, or null.</summary>
    public string? LastWriteFailure { get; private set; }
    /// <summary>Raised for each announcement as it happens (the window shows it).</summary>
    public event Action<Announcement>? Announced;

    public string FilePath => Path.Combine(Scene.DataFolderPath, ProgressFile.FileName);

    /// <summary>The game's progress keeper, or null when the scene has none.</summary>
    public static ProgressScript? For(Scene scene) => scene.FindByTag("GameController")?.GetComponent<ProgressScript>();

    /// <summary>Adds the keeper to the scene's game object (once).</summary>
    public static ProgressScript? AddTo(Scene scene)
    {
        var controller = scene.FindByTag("GameController");
        if (controller == null) return null;
        // A keeper already there is returned as it is; a second one would subscribe again and
        // count everything twice.
        return controller.GetComponent<ProgressScript>() ?? controller.AddComponent<ProgressScript>();
    }

    /// <summary>
    /// For callers that poll. It is independent of Announced: an announcement raised there waits in
    /// this queue as well.
    /// </summary>
    public bool TryTake(out Announcement a) => _told.TryDequeue(out a);

    protected override void OnCreate()
    {
        // Loading comes before subscribing, so no event is counted into an object that Load then
        // replaces.
        Load();
        _game = Owner.GetComponent<GameManagerScript>();
        if (_game != null) _game.BalanceChanged += OnBalance;
        var events = GameEvents.For(Scene);
        events.TargetCaught += OnCaught;
        events.TargetAppeared += target => OnSpawned(target.Tag);
    }

    protected override void OnStart()
    {
        // RollDay goes first so that the daily goals are judged by today's counts and not by those
        // of the day in the file. Check follows because RollDay calls it only on a day not yet
        // counted, and loaded counters may already reach a target.
        RollDay();
        Check();
    }

    protected override void OnFrame()
    {
        _secondsPart += Scene.Time.FrameTime;
        // Whole seconds are counted and the rest carried over: 0.7 plus a frame of 0.6 gives 1.3,
        // which adds 1 and keeps 0.3.
        if (_secondsPart >= 1f)
        {
            var whole = (long)_secondsPart;
            _secondsPart -= whole;
            Data.Add(Tally.Seconds, whole);
            CheckDaily();
        }
        if (Scene.Time.UnscaledNow >= _nextDayCheck)
        {
            _nextDayCheck = Scene.Time.UnscaledNow + 1.0;
            RollDay();
        }
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus) Save();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnQuit() => Save();

    // ---------------------------------------------------------------- the file

    private void Load()
    {
        var path = FilePath;
        // No file is the normal first start: Data stays empty, and there is neither a notice nor a
        // failure.
        if (!File.Exists(path)) return;
        try
        {
            Data = ProgressFile.Read(BoundedFile.ReadAll(path, ProgressFile.MaxBytes));
        }
        catch (FileTooLargeException e)
        {
            LoadFailure = e.Message;
            // An oversized file is neither read nor copied now. It stays where it is until the
            // first Save moves it aside.
            _unreadableInPlace = true;
            Notice = NoticeTooLarge + path;
            Scene.Log.Error($"progress file {path} is refused ({e.Message}); starting without it");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            LoadFailure = ProgressFile.Describe(e);
            Data = new ProgressData();
            try
            {
                // This keeps a copy, so the flag stays false and the next Save may replace the
                // file at the path.
                var kept = KeptFiles.SetAside(path, "unreadable", Scene.Clock.LocalNow(), plainFirst: true);
                Notice = NoticeUnreadable + kept;
                Scene.Log.Error($"progress file {path} cannot be read ({LoadFailure}); kept as {kept}, starting without it");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                // With no copy made, the file at the path is the only one; the flag makes Save try
                // again to keep it.
                _unreadableInPlace = true;
                Notice = NoticeNotKept;
                Scene.Log.Error($"progress file {path} cannot be read ({LoadFailure}) nor copied aside ({e2.Message}); starting without it");
            }
        }
    }

    /// <summary>Writes the progress file now (also called by the save's hooks).</summary>
    public void Save()
    {
        var path = FilePath;
        try
        {
            // Moving must come before writing, which would replace the only copy. If the move
            // throws, the write is skipped and the flag stays set, so the next Save starts with
            // the move again.
            if (_unreadableInPlace && File.Exists(path))
            {
                var kept = KeptFiles.SetAside(path, "unreadable", Scene.Clock.LocalNow(), move: true, plainFirst: true);
                Scene.Log.Info($"progress file: the unreadable {path} is kept as {kept}");
            }
            _unreadableInPlace = false;
            AtomicFile.Write(path, ProgressFile.Write(Data));
            LastWriteFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write loses nothing in memory: Data is untouched, and the next Save writes
            // all of it.
            LastWriteFailure = $"progress file {path} cannot be written ({e.Message})";
            Scene.Log.Error(LastWriteFailure);
        }
    }

    // ---------------------------------------------------------------- what happened

    private string Today => ProgressFile.Day(Scene.Clock.LocalNow());

    /// <summary>A new calendar day: today's counts start again, and one more day played.</summary>
    private void RollDay()
    {
        var day = Today;
        // Any difference counts as a new day, a clock set back included.
        if (Data.TodayDate != day)
        {
            Data.TodayDate = day;
            Data.Today.Clear();
            Data.DailyDone.Clear();
        }
        // The last day counted is kept apart from TodayDate, so a restart on the same day adds
        // nothing. The step follows the clearing above, so the new day's own counts begin with
        // this one.
        if (Data.Texts.GetValueOrDefault(Tally.LastDay) != day)
        {
            Data.Texts[Tally.LastDay] = day;
            Data.Add(Tally.Days, 1);
            Check();
        }
    }

    private void OnBalance(BalanceChange change)
    {
        // One scoring pays coins and XP under the same source. Returning here for Xp and Money
        // keeps those changes from being counted as further pieces or wins.
        switch (change.Kind)
        {
            case BalanceKind.Xp:
                if (_game != null && _game.Level > Data.Get(Tally.Level))
                {
                    Data.Best(Tally.Level, _game.Level);
                    Check();
                }
                return;
            case BalanceKind.Money:
                return;
        }
        switch (change.Source)
        {
            case PaySource.Shot:
                // A shot's amount is negative: -5 gives price 5 and the counter shots.5. Prices
                // other than 1, 3, 5 and 10 go to shots.other.
                var price = (int)-change.Passed;
                Data.Add(Tally.Shots, 1);
                Data.Add(Tally.ShotsAt(price), 1);
                break;
            case PaySource.Collector or PaySource.CollectorSpecial or PaySource.CollectorPrize or PaySource.Drop:
                Scored(change);
                break;
            case PaySource.Beast or PaySource.Target:
                Won((long)change.Applied);
                if (_pendingCatch is { } c)
                {
                    _pendingCatch = null;
                    // This comparison has to precede Best below, which raises the very total it
                    // reads. An equal payment leaves the earlier catch in place.
                    if ((long)change.Applied > Data.Get(Tally.BestCatchCoins))
                    {
                        Data.Texts[Tally.BestCatchTag] = c.Tag;
                        // Set directly, not through Best: it is the bet of the record catch, so it
                        // may fall when a smaller bet wins more.
                        Data.Total[Tally.BestCatchBet] = c.Bet;
                    }
                    Data.Best(Tally.BestCatchCoins, (long)change.Applied);
                }
                break;
            default:
                return;
        }
        Check();
    }

    private void Won(long coins)
    {
        if (coins <= 0) return;
        Data.Add(Tally.CoinsWon, coins);
        Data.Best(Tally.BiggestWin, coins);
    }

    private void Scored(BalanceChange change)
    {
        // The coins count even when the change names no piece; the counters below need one.
        Won((long)change.Applied);
        var piece = change.Piece;
        if (piece == null) return;
        // Counted on top of the prize or coin counter below. A dropped piece carries the source
        // Drop, so a dropped special coin does not raise SpecialScored.
        if (change.Source == PaySource.Drop) Data.Add(Tally.DropsScored, 1);
        if (piece.GetComponent<PrizeBasicScript>() != null)
        {
            Data.Add(Tally.PrizesScored, 1);
            PrizeInStroke();
        }
        else
        {
            Data.Add(Tally.CoinsScored, 1);
            if (change.Source == PaySource.CollectorSpecial) Data.Add(Tally.SpecialScored, 1);
        }
        WonKind(piece.Tag);
    }

    /// <summary>Prizes scored within one stroke of the pusher (out and back).</summary>
    private void PrizeInStroke()
    {
        // The stroke's length in seconds falls as the pusher speeds up: speed 1 gives 6, speed 2
        // gives 3. The floor of 0.01 prevents division by zero and limits the window to about 600.
        var stroke = 6.0 / Math.Max(0.01f, _game?.pusherSpeed ?? 1f);
        var now = Scene.Time.Now;
        // Times enter in ascending order, so only the front can be too old. At speed 2, prizes at
        // 10, 11 and 13.5 leave two in the queue, since 10 lies before 10.5.
        _prizeTimes.Enqueue(now);
        while (_prizeTimes.Count > 0 && _prizeTimes.Peek() < now - stroke) _prizeTimes.Dequeue();
        Data.Best(Tally.BestStroke, _prizeTimes.Count);
    }

    private void OnCaught(string tag, int bet)
    {
        Data.Add(Tally.Catches, 1);
        Data.Add(KindBook.IsBeast(tag) ? Tally.BeastCatches : Tally.TargetCatches, 1);
        _pendingCatch = (tag, bet);
        WonKind(tag);
        Check();
    }

    private void OnSpawned(string tag)
    {
        if (!KindBook.IsBeast(tag)) return;
        Data.Add(Tally.BeastsSummoned, 1);
        // A tag of jl raises both counters, as it has already been counted as a beast.
        if (tag == "jl") Data.Add(Tally.DragonsSummoned, 1);
        Check();
    }

    private void WonKind(string tag)
    {
        if (KindBook.Find(tag) == null) return;
        // Taken before the count rises, so that sets completed by this very win can be told from
        // those complete earlier, which are not announced again.
        var before = CompleteSets();
        if (!Data.Kinds.TryGetValue(tag, out var rec)) Data.Kinds[tag] = rec = new KindRecord();
        if (rec.Count == 0 && rec.First.Length == 0) rec.First = Today;
        rec.Count++;
        foreach (var set in KindBook.Sets)
        {
            if (((before >> KindBookIndex(set)) & 1) != 0 || !Data.SetComplete(set)) continue;
            // The title is what follows the full-width colon. Without a colon IndexOf gives -1,
            // the slice starts at 0 and the whole name is used.
            if (set.Unlocks == Cosmetic.Title) Data.Texts[Tally.Title] = set.UnlockName[(set.UnlockName.IndexOf('：') + 1)..];
            Tell(new Announcement("集齐「" + set.Name + "」！", "解锁 " + set.UnlockName));
        }
    }

    /// <summary>
    /// Matches by reference, so pass a set taken from KindBook.Sets itself.
    /// </summary>
    private static int KindBookIndex(BookSet set)
    {
        for (var i = 0; i < KindBook.Sets.Count; i++) if (ReferenceEquals(KindBook.Sets[i], set)) return i;
        return 0;
    }

    /// <summary>
    /// One bit per set by its position in KindBook.Sets: with the first and third complete the
    /// result is 5. An int has room for 32 sets.
    /// </summary>
    private int CompleteSets()
    {
        var bits = 0;
        for (var i = 0; i < KindBook.Sets.Count; i++) if (Data.SetComplete(KindBook.Sets[i])) bits |= 1 << i;
        return bits;
    }

    /// <summary>Earns every achievement whose target is reached, and the daily goals met.</summary>
    private void Check()
    {
        foreach (var a in Goals.Achievements)
        {
            if (Data.Earned.ContainsKey(a.Id) || a.Value(Data) < a.Target) continue;
            // Recorded before Tell, so a listener that leads back here cannot earn it twice.
            Data.Earned[a.Id] = Today;
            if (a.Title != null) Data.Texts[Tally.Title] = a.Title;
            Tell(new Announcement("成就达成：" + a.Name, a.Description));
        }
        CheckDaily();
    }

    private void CheckDaily()
    {
        if (Data.TodayDate.Length == 0) return;
        if (_dailyFor != Data.TodayDate)
        {
            _dailyFor = Data.TodayDate;
            _daily = Goals.ForDay(_dailyFor);
        }
        foreach (var g in _daily)
        {
            if (Data.DailyDone.Contains(g.Id) || Data.GetToday(g.Counter) < g.Target) continue;
            Data.DailyDone.Add(g.Id);
            // Written to the all-time total only; Add would raise a count for today too.
            Data.Total[Tally.DailyGoalsDone] = Data.Get(Tally.DailyGoalsDone) + 1;
            Tell(new Announcement("每日目标完成", g.Description));
            // Completing daily goals is itself a goal.
            foreach (var a in Goals.Achievements)
            {
                // Check has already gone through the achievements when it calls this method, so
                // one reached by the count just raised is picked up here: with a target of 10, the
                // tenth daily goal earns it at once.
                if (Data.Earned.ContainsKey(a.Id) || a.Value(Data) < a.Target) continue;
                Data.Earned[a.Id] = Today;
                if (a.Title != null) Data.Texts[Tally.Title] = a.Title;
                Tell(new Announcement("成就达成：" + a.Name, a.Description));
            }
        }
    }

    private void Tell(Announcement a)
    {
        Scene.Log.Info($"progress: {a.Text} {a.Detail}");
        // The cap keeps the queue from growing when nobody polls; later announcements are still
        // logged and raised.
        if (_told.Count < 32) _told.Enqueue(a);
        Announced?.Invoke(a);
    }
}
