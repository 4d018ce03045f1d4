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

    /// <summary>"gameSave.dat" in the data folder.</summary>
    public string SavePath => Path.Combine(Scene.DataFolderPath, SaveFileName);

    // ---------------------------------------------------------------- hooks

    protected override void OnCreate()
    {
        gameManagerScript = this.NeedComponent<GameManagerScript>(this.FindGameController());
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus) return;
        SaveAllPiecesInAFile();
        SaveAllStoredSettings();
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) return;
        SaveAllPiecesInAFile();
        SaveAllStoredSettings();
    }

    // ---------------------------------------------------------------- operations

    /// <summary>The save file, then the stored settings; a save file that cannot be written throws and the settings stay.</summary>
    public void SaveAllData()
    {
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
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"save file {path} cannot be written ({e.Message})", e);
        }
    }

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
        Restored.Clear();
        var path = SavePath;
        if (!File.Exists(path)) return;
        try
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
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

            var game = this.Need(gameManagerScript);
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

    /// <summary>Copies a file that failed to load beside it, so the next save does not lose what it held.</summary>
    private static string KeepUnreadable(string path)
    {
        var copy = path + UnreadableSuffix;
        try
        {
            File.Copy(path, copy, overwrite: true);
            return $", the file is kept as {copy}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $", and it could not be kept as {copy} ({e.Message})";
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
