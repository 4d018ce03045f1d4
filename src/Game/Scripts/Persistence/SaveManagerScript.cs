using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Keeps the balances and every coin and prize on the board in the save file, and the time of the
/// save in the stored settings; puts them back when a game played before starts.
/// </summary>
public sealed class SaveManagerScript : Component
{
    public const string SaveFileName = "gameSave.dat";
    public const string UnreadableSuffix = ".unreadable";
    /// <summary>A save this run did not load is kept under this kind before the run replaces it.</summary>
    public const string BackupKind = "bak";

    private GameManagerScript? gameManagerScript;

    /// <summary>Only ever written to and read from the save file.</summary>
    private sealed class GameData
    {
        public int coin;
        public int xp;
        public float RMB;
        public string[] goCoinTag = [];
        public string[] goCoinPos = [];
        public string[] goPrizeTag = [];
        public string[] goPrizePos = [];
    }

    /// <summary>Why the last load stopped, or null when it restored everything (or found no file).</summary>
    public string? LastLoadFailure { get; private set; }

    /// <summary>Why the last save failed, or null when it worked (or none was made).</summary>
    public string? LastSaveFailure { get; private set; }

    /// <summary>One line for the player when the save could not be read or was set aside, naming the copy.</summary>
    public string? Notice { get; private set; }

    // The file at the save path is one this run may replace: it loaded it, wrote it, kept a copy
    // of it, or there was none. Anything else (a first game over an old save, a save that was
    // refused) is kept aside before the first write.
    private bool _mayReplace;

    // The file at the save path was refused unread (no save header, too big): it is renamed aside, never
    // copied, since it may be any size (a sparse file of gigabytes costs nothing until it is copied).
    private bool _refusedUnread;

    /// <summary>"gameSave.dat" in the data folder.</summary>
    public string SavePath => Path.Combine(Scene.DataFolderPath, SaveFileName);

    /// <summary>The save component of a running game, if its scene has one.</summary>
    public static SaveManagerScript? For(Scene scene) => scene.FindByTag("GameController")?.GetComponent<SaveManagerScript>();

    // ---------------------------------------------------------------- hooks

    protected override void OnCreate()
    {
        gameManagerScript = this.NeedComponent<GameManagerScript>(this.FindGameController());
        // A run that will take itself for a first game (the settings are gone or unreadable) over a
        // save on disk: the copy is made now, so the player reads where it is while playing.
        if (Scene.Settings.GetInt(GameManagerScript.FirstPlayKey) == 0 && File.Exists(SavePath))
        {
            try
            {
                KeepBeforeReplacing(SavePath);
                _mayReplace = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Scene.Log.Warn($"save file {SavePath} could not be copied aside yet ({e.Message}); the first save tries again");
            }
        }
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus || !GameHasStarted()) return;
        SaveAllPiecesInAFile();
        SaveAllStoredSettings();
    }

    protected override void OnPause(bool paused)
    {
        if (!paused || !GameHasStarted()) return;
        SaveAllPiecesInAFile();
        SaveAllStoredSettings();
    }

    /// <summary>
    /// Until the game's start hook has run, the balances and the board are not the player's (a run
    /// that stops before its first frame): saving them would replace a real game with an empty one.
    /// </summary>
    private bool GameHasStarted()
    {
        if (gameManagerScript is { HasStarted: true }) return true;
        Scene.Log.Info("the game never started in this run: nothing is saved");
        return false;
    }

    // ---------------------------------------------------------------- operations

    /// <summary>The save file, then the stored settings; a save file that cannot be written throws and the settings stay.</summary>
    public void SaveAllData()
    {
        if (!GameHasStarted()) return;
        SaveAllPiecesInAFile();
        SaveAllStoredSettings();
    }

    /// <summary>Restores from the save file. A failure stops the load, is logged once and kept in <see cref="LastLoadFailure"/>.</summary>
    public void LoadAllCoinsAndPrizesOnGround() => LoadFile();

    // ---------------------------------------------------------------- saving

    private void SaveAllPiecesInAFile()
    {
        var game = this.Need(gameManagerScript);
        // Everything is gathered before the file is touched, and the file is swapped in whole,
        // so a failure or a crash part-way leaves the previous save as it was.
        var coins = game.FindAllCoinsOnTheGround();
        var prizes = game.FindAllPrizesOnTheGround();
        var data = new GameData
        {
            coin = game.GetPlayerActualCoins(),
            xp = game.GetplayerXP(),
            RMB = game.GetplayerRMB(),
            goCoinTag = new string[coins.Length],
            goCoinPos = new string[coins.Length],
            goPrizeTag = new string[prizes.Length],
            goPrizePos = new string[prizes.Length],
        };
        for (var i = 0; i < coins.Length; i++)
        {
            data.goCoinTag[i] = coins[i].Tag;
            data.goCoinPos[i] = Vector3ToString(coins[i].Position);
        }
        for (var i = 0; i < prizes.Length; i++)
        {
            data.goPrizeTag[i] = prizes[i].Tag;
            data.goPrizePos[i] = Vector3ToString(prizes[i].Position);
        }

        var bytes = SaveFileFormat.Write(data.coin, data.xp, data.RMB, data.goCoinTag, data.goCoinPos, data.goPrizeTag, data.goPrizePos);
        var path = SavePath;
        try
        {
            if (!_mayReplace) KeepBeforeReplacing(path);
            AtomicFile.Write(path, bytes);
            _mayReplace = true;
            LastSaveFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaveFailure = $"save file {path} cannot be written ({e.Message})";
            throw new IOException(LastSaveFailure, e);
        }
    }

    /// <summary>A save file this run did not load is copied aside (moved, when too big to copy) before the first write.</summary>
    private void KeepBeforeReplacing(string path)
    {
        if (!File.Exists(path)) return;
        var move = _refusedUnread || BoundedFile.SizeOf(path) > BoundedFile.MaxSaveBytes;
        var kind = LastLoadFailure != null ? UnreadableSuffix[1..] : BackupKind;
        var kept = KeptFiles.SetAside(path, kind, Scene.Clock.LocalNow(), move: move, plainFirst: kind != BackupKind);
        Scene.Log.Warn($"save file {path} is not loaded by this run; it is kept as {kept} before a new save replaces it");
        Notice = (kind == BackupKind ? NoticeSetAside : NoticeUnreadable) + kept;
    }

    /// <summary>What the player reads when the save could not be read.</summary>
    public const string NoticeUnreadable = "存档无法读取，已另存为：";
    /// <summary>What the player reads when an old save was set aside before a new one replaced it.</summary>
    public const string NoticeSetAside = "原存档未读入，已另存为：";
    /// <summary>What the player reads when the save is too big to be read: it stays where it is.</summary>
    public const string NoticeTooLarge = "存档文件过大，未读取，原样保留：";

    private void SaveAllStoredSettings()
    {
        Scene.Settings.SetText(OfflineRegen.LastSaveKey, DateValue.EncodeNowText(Scene.Clock));
    }

    // ---------------------------------------------------------------- loading

    /// <summary>A load that cannot go on: the message says what and where.</summary>
    private sealed class LoadStopped(string message) : Exception(message);

    private void LoadFile()
    {
        LastLoadFailure = null;
        _refusedUnread = false;
        Restored.Clear();
        var path = SavePath;
        if (!File.Exists(path))
        {
            _mayReplace = true;
            return;
        }
        try
        {
            byte[] bytes;
            try
            {
                // A file that does not even begin like a save is refused before it is read whole.
                if (!SaveFileFormat.HasSaveHeader(BoundedFile.ReadStart(path, SaveFileFormat.HeaderLength)))
                {
                    _refusedUnread = true;
                    throw new LoadStopped("not a readable save record (the file does not begin with a save header)");
                }
                bytes = BoundedFile.ReadAll(path, BoundedFile.MaxSaveBytes);
            }
            catch (FileTooLargeException e)
            {
                _refusedUnread = true;
                LastLoadFailure = $"refused, {e.Message}";
                Scene.Log.Error($"save file {path}: {LastLoadFailure}; nothing is loaded and the file stays where it is");
                Notice = $"{NoticeTooLarge}{path}";
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LoadStopped($"cannot be read ({e.Message})");
            }
            SaveFileContents read;
            try
            {
                read = SaveFileFormat.Read(bytes);
            }
            catch (SaveFileException e)
            {
                throw new LoadStopped(e.Message);
            }
            var data = new GameData
            {
                coin = read.Coin,
                xp = read.Xp,
                RMB = read.Rmb,
                goCoinTag = read.CoinTags,
                goCoinPos = read.CoinPositions,
                goPrizeTag = read.PrizeTags,
                goPrizePos = read.PrizePositions,
            };

            if (!float.IsFinite(data.RMB))
                throw new LoadStopped($"the money '{nameof(GameData.RMB)}' is {data.RMB}, not a number of 元");
            var game = this.Need(gameManagerScript);
            _mayReplace = true;
            using (game.Paying(PaySource.Restore))
            {
                game.SetPlayerActualCoins(data.coin, true);
                game.SetplayerXp(data.xp, true);
                game.SetPlayerZQ(data.RMB, true);
            }
            CreateCoins(data.goCoinTag, data.goCoinPos);
            CreatePrizes(data.goPrizeTag, data.goPrizePos);
        }
        catch (LoadStopped e)
        {
            LastLoadFailure = e.Message;
            var kept = KeepUnreadable(path);
            Scene.Log.Error($"save file {path}: {e.Message}; load stopped{kept}");
        }
    }

    /// <summary>
    /// Copies a file that failed to load beside it (renames it, when it was refused unread), so the
    /// next save does not lose what it held; a second bad file never replaces the copy of the first.
    /// </summary>
    private string KeepUnreadable(string path)
    {
        try
        {
            var copy = KeptFiles.SetAside(path, UnreadableSuffix[1..], Scene.Clock.LocalNow(), move: _refusedUnread, plainFirst: true);
            _mayReplace = true;
            Notice = $"{NoticeUnreadable}{copy}";
            return $", the file is kept as {copy}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not kept: the first save moves it aside instead of replacing it.
            _mayReplace = false;
            return $", and it could not be copied aside ({e.Message})";
        }
    }

    private void CreateCoins(string[] gocointag, string[] gocoinpos) =>
        CreatePieces(gocointag, gocoinpos, "coin", nameof(GameData.goCoinPos), GetCoinTemplateFromTag);

    private void CreatePrizes(string[] goprizetag, string[] goprizepos) =>
        CreatePieces(goprizetag, goprizepos, "prize", nameof(GameData.goPrizePos), GetPrizeTemplateFromTag);

    private void CreatePieces(string[] tags, string[] positions, string kind, string positionsName, Func<string, SceneObject?> templateFor)
    {
        for (var i = 0; i < tags.Length; i++)
        {
            var template = templateFor(tags[i])
                ?? throw new LoadStopped($"{kind} {i} has the tag \"{tags[i]}\", which no catalogue entry carries");
            if (i >= positions.Length)
                throw new LoadStopped($"{kind} {i} has no position ('{positionsName}' holds {positions.Length} for {tags.Length} tags)");
            Vector3 position;
            try
            {
                position = Vector3FromString(positions[i]);
            }
            catch (FormatException e)
            {
                throw new LoadStopped($"{kind} {i}: {e.Message}");
            }
            Scene.Copy(template, position, Quaternion.Identity);
            Restored[tags[i]] = Restored.GetValueOrDefault(tags[i]) + 1;
        }
    }

    /// <summary>Pieces put back by the last load, by tag (for run reports).</summary>
    public SortedDictionary<string, int> Restored { get; } = new(StringComparer.Ordinal);

    private SceneObject? GetCoinTemplateFromTag(string tag)
    {
        var game = this.Need(gameManagerScript);
        var coins = this.Need(game.coinManagerScript);
        foreach (var c in coins.coinS)
            if (c.coinGo != null && c.coinGo.Tag == tag) return c.coinGo;
        return null;
    }

    private SceneObject? GetPrizeTemplateFromTag(string tag)
    {
        var game = this.Need(gameManagerScript);
        var prizes = this.Need(game.prizeManagerScript);
        foreach (var p in prizes.prizeS)
            if (p.prizeGo != null && p.prizeGo.Tag == tag) return p.prizeGo;
        return null;
    }

    // ---------------------------------------------------------------- the vector text format

    internal static string Vector3ToString(Vector3 v) => VectorText.Format(v);

    internal static Vector3 Vector3FromString(string s) => VectorText.Parse(s);
}
