/*
 * Keeps the three balances and drives the game from the engine's hooks. OnCreate prepares the
 * pusher, the surfaces and the level caps that CheckLevel later relies on; OnStart registers for
 * adverts, finds the UI objects, and either loads a save or hands out the starting coins. Each
 * frame OnFrame runs the cannon and then lowers its two timers. Balance setters change their field
 * first and raise BalanceChanged last, so ShowBalance and the other listeners read the new state;
 * XP setters also recompute the level in between.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The central game component on "GameController": the wallet, the XP with its level and the
/// money counter with their displays, the game's set-up and per-frame driving. The power-ups,
/// the cannon and the adverts work on the same fields from the other parts of this class.
/// </summary>
public sealed partial class GameManagerScript : Component, IAdvertisingListener
{
    public SceneObject? ground;
    public SceneObject? walls;
    public SceneObject? pusher;
    public SceneObject? tapHereZone;
    public float groundFriction = 0.01f;
    public float groundBounciness = 0f;
    public float spawnHeightFromGround = 15f;
    public float pusherSpeed = 1f;
    public float wallMoveHeight = 4f;
    public float wallSpeed = 1f;
    public float tapActionRegenTime = 1f;
    public int tapActionLimit = 4;
    public int regenOfflineSpeed;
    public int regenOfflineMaxCoin;
    public int regenOnlineSpeed;
    public int regenOnlineMaxCoin;
    public float wallDuration = 5f;
    public int jokerCoinNumber = 4;
    public SceneObject? bigCoinGo;
    public float bigCoinPower;
    public float bigCoinRadius;
    /// <summary>
    /// Timed power-ups set this factor to 2 and back to 1. It scales XP that is added, not XP that
    /// is reset.
    /// </summary>
    private int XPMultipactor = 1;
    public float multiplXpDuration = 10f;
    /// <summary>
    /// The same kind of factor for both the wallet and the money counter. It scales negative
    /// amounts too, so charges grow with it.
    /// </summary>
    private int valueMultipactor = 1;
    public float multiplValueDuration = 10f;
    public float expanderMultiplicator = 2f;
    public int showerCoinNumber = 10;
    public float showerCoinDelay = 0.2f;
    public int startingCoin;
    /// <summary>
    /// When off, XP still accumulates but the level fields and their labels are left alone. When
    /// on, XpPerLevel must hold at least one entry or CheckLevel throws.
    /// </summary>
    public bool manageXP;
    private int playerActualCoins;
    private int playerXP;
    private float playerZQ;
    /// <summary>
    /// The XP each level needs by itself; levelCapTab holds the running totals that playerXP is
    /// compared with.
    /// </summary>
    public int[] XpPerLevel = [];
    private int[] levelCapTab = [];
    public TextLabel? ZQtext;
    public TextLabel? coinText;
    public TextLabel? xpTotalToNextLevelText;
    private int xpTotalToNextLevel;
    public TextLabel? xpCurrentToNextLevelText;
    private int xpCurrentToNextLevel;
    public Slider? xpSlider;
    public TextLabel? playerLevelText;
    private int playerLevel;
    public TextLabel? timerOnlineText;
    public SceneObject? effectZone;
    public Slider? nengliang;
    public AudioClip? wallUpSound;
    public AudioClip? wallDownSound;
    public AudioClip? tapEmptySound;
    public PrizesManagerScript? prizeManagerScript;
    public CoinsManagerScript? coinManagerScript;
    public SceneObject? direction;
    public SceneObject? Bullet1;
    public SceneObject? Bullet2;
    public SceneObject? Bullet3;
    public SceneObject? Bullet4;
    public SceneObject? FPonit;
    public SceneObject? CreatCoinPoint;
#pragma warning disable CS0414, CS0649 // the cannon and the adverts work on these
    /// <summary>
    /// The chosen price, stored negative: it is added to the wallet as it stands and subtracted
    /// from the energy. SetPrice(5) stores -5.
    /// </summary>
    private int expend = -1;
    public SceneObject? GetDrop;
    /// <summary>
    /// Energy, raised by the price of each shot and set back to 0 when the fifth beast comes.
    /// </summary>
    private int xybCont;
    public SceneObject? jy, jcc, jg, jql, jl;
    public SceneObject? creatjxspoint;
    /// <summary>
    /// One flag per beast, so each comes once per cycle; CreateJxs clears them while the energy is
    /// 20 or less.
    /// </summary>
    private bool jybool, jccbool, jgbool, jqlbool, jlbool;
    private string myPlacementId = "rewardedVideo";
#pragma warning restore CS0414, CS0649
    /// <summary>
    /// The cannon may fire at 0 or below. OnFrame lowers this by 4.8 per second, so 1.2 lasts a
    /// quarter of a second.
    /// </summary>
    private float time = 1.2f;
    /// <summary>
    /// Seconds before an advert may be offered: 3 at the start, and 5 again after each offer.
    /// </summary>
    private float Ggtime = 3f;
    public SceneObject? Addtextobj;
    public SceneObject? AddCointext;
    public SceneObject? MainUI;

    /// <summary>The first-run mark in the stored settings.</summary>
    public const string FirstPlayKey = "firstPlay";

    // Read-only views of the run-time state for the host's reports and for tests.
    public int Level => playerLevel;
    public int XpWithinLevel => xpCurrentToNextLevel;
    public int XpLevelSpan => xpTotalToNextLevel;
    public IReadOnlyList<int> LevelCaps => levelCapTab;
    public int XpMultiplier => XPMultipactor;
    public int ValueMultiplier => valueMultipactor;
    public float CannonCooldown => time;
    public float AdvertGuard => Ggtime;
    public int EnergyCount => xybCont;

    // ---------------------------------------------------------------- hooks

    protected override void OnCreate()
    {
        // Both managers must sit on this same object; whatever the fields held before is replaced.
        prizeManagerScript = Owner.GetComponent<PrizesManagerScript>();
        coinManagerScript = Owner.GetComponent<CoinsManagerScript>();
        SetPusherSpeed();
        SetGroundCaract();
        CreateLevelCapTab();
    }

    protected override void OnStart()
    {
        // This component stays registered as a listener until OnDestroy removes it.
        var adverts = Advertising.For(Scene);
        adverts.Initialize(Advertising.GameId, false);
        adverts.AddListener(this);

        // The pop-up templates and the UI root are looked up by name, so renaming these scene
        // objects breaks ShowPopUp.
        Addtextobj = Scene.FindByName("AddrmbText");
        AddCointext = Scene.FindByName("AddCoinText");
        MainUI = Scene.FindByName("Canvas");

        this.Need(nengliang).value = 0f;
        jybool = jccbool = jgbool = jqlbool = jlbool = false;

        // A missing mark reads as 0 and means a first run.
        if (Scene.Settings.GetInt(FirstPlayKey, 0) != 0)
        {
            LoadGame();
        }
        else
        {
            Scene.Settings.SetInt(FirstPlayKey, 1);
            // Assigned directly, without BalanceChanged, which is why the coin label is written by
            // hand below.
            playerActualCoins = startingCoin;
        }

        this.Need(coinText).text = NumberFormat.Integer(playerActualCoins);
        // Must come before UpdateXPUI, which only displays the level fields that this call works
        // out.
        CheckLevel();
        UpdateXPUI();
    }

    protected override void OnFrame()
    {
        // Shows the energy as it was before this frame's shot; a shot's gain appears on the next
        // frame.
        this.Need(nengliang).value = xybCont;
        CastCoin();
        var dt = Scene.Time.FrameTime;
        time += dt * -4.8f;
        Ggtime -= dt;
    }

    protected override void OnQuit() => SaveGame();

    /// <summary>The cannon's shot and the out-of-coins check, once per frame; the cannon adds its body.</summary>
    private partial void CastCoin();

    // ---------------------------------------------------------------- set-up

    private void SetPusherSpeed()
    {
        var p = this.Need(pusher);
        this.NeedComponent<PusherScript>(p).SetPusherSpeed(pusherSpeed);
    }

    private void SetGroundCaract()
    {
        // The Minimum modes ask for the lower value of the two touching surfaces, and zero static
        // friction lets resting pieces start sliding easily.
        var material = new PhysicsMaterial
        {
            name = "Ground",
            dynamicFriction = groundFriction,
            staticFriction = 0f,
            frictionCombine = CombineMode.Minimum,
            bounciness = groundBounciness,
            bounceCombine = CombineMode.Minimum,
        };
        this.NeedComponent<Collider>(this.Need(ground)).Material = material;
        this.NeedComponent<Collider>(this.Need(pusher)).Material = material;
    }

    private void CreateLevelCapTab()
    {
        // Running totals: XpPerLevel of 100, 200, 300 gives caps 100, 300, 600. An empty array
        // gives an empty table.
        var tab = new int[XpPerLevel.Length];
        if (tab.Length > 0)
        {
            tab[0] = XpPerLevel[0];
            for (var i = 1; i < tab.Length; i++) tab[i] = tab[i - 1] + XpPerLevel[i];
        }
        levelCapTab = tab;
    }

    // ---------------------------------------------------------------- the wallet

    public void SetPlayerActualCoins(int coinsToAdd)
    {
        var before = playerActualCoins;
        // With the factor at 2, passing 50 adds 100; the event carries both numbers.
        playerActualCoins += coinsToAdd * valueMultipactor;
        RaiseBalanceChanged(BalanceKind.Coins, coinsToAdd, (long)playerActualCoins - before, playerActualCoins, reset: false, announced: true);
    }

    /// <summary>
    /// A reset stores the value unscaled, while an addition is multiplied. Neither shows a pop-up,
    /// since announced is false.
    /// </summary>
    public void SetPlayerActualCoins(int coinsToAdd, bool resetPreviousValue)
    {
        var before = playerActualCoins;
        if (resetPreviousValue) playerActualCoins = coinsToAdd;
        else playerActualCoins += coinsToAdd * valueMultipactor;
        // Subtracting as long keeps the difference exact where it would not fit an int, as in a
        // reset from -2,000,000,000 to 2,000,000,000.
        RaiseBalanceChanged(BalanceKind.Coins, coinsToAdd, (long)playerActualCoins - before, playerActualCoins, resetPreviousValue, announced: false);
    }

    public int GetPlayerActualCoins() => playerActualCoins;

    // ---------------------------------------------------------------- the money counter

    public void SetPlayerZQ(float ZQToAdd)
    {
        var applied = valueMultipactor * ZQToAdd;
        playerZQ += applied;
        RaiseBalanceChanged(BalanceKind.Money, ZQToAdd, applied, playerZQ, reset: false, announced: true);
    }

    /// <summary>
    /// As with the wallet, a reset ignores the factor, and the label changes without its jump or
    /// pop-up.
    /// </summary>
    public void SetPlayerZQ(float coinsToAdd, bool resetPreviousValue)
    {
        var before = playerZQ;
        if (resetPreviousValue) playerZQ = coinsToAdd;
        else playerZQ += valueMultipactor * coinsToAdd;
        RaiseBalanceChanged(BalanceKind.Money, coinsToAdd, (double)playerZQ - before, playerZQ, resetPreviousValue, announced: false);
    }

    public float GetplayerRMB() => playerZQ;

    /// <summary>
    /// The display counts in units of ten thousand: 25000 is shown as 2.5.
    /// </summary>
    private void ShowMoney(TextLabel label) => label.text = NumberFormat.General(playerZQ / 10000f) + "万";

    // ---------------------------------------------------------------- XP and level

    public void SetplayerXP(int xPToAdd)
    {
        var before = playerXP;
        playerXP += xPToAdd * XPMultipactor;
        // Runs before the event because ShowBalance displays the level fields. LevelReached is
        // therefore raised ahead of BalanceChanged.
        CheckLevel();
        RaiseBalanceChanged(BalanceKind.Xp, xPToAdd, (long)playerXP - before, playerXP, reset: false, announced: true);
    }

    public void SetplayerXp(int xpToAdd, bool resetPreviousXp)
    {
        var before = playerXP;
        if (resetPreviousXp) playerXP = xpToAdd;
        else playerXP += xpToAdd * XPMultipactor;
        CheckLevel();
        RaiseBalanceChanged(BalanceKind.Xp, xpToAdd, (long)playerXP - before, playerXP, resetPreviousXp, announced: false);
    }

    public int GetplayerXP() => playerXP;

    /// <summary>
    /// Level = number of caps reached. Below the first cap the level is 0, and its XP is counted
    /// from nothing: the XP within it is the XP itself and its span is the first cap.
    /// </summary>
    public void CheckLevel()
    {
        // Only a rise is announced, and once even if several levels are passed; a reset that
        // lowers the level raises nothing.
        var before = playerLevel;
        FindLevel();
        if (playerLevel > before) GameEvents.For(Scene).RaiseLevelReached(playerLevel, before);
    }

    private void FindLevel()
    {
        if (!manageXP) return;
        var cap = levelCapTab;
        var n = cap.Length;
        if (n == 0) throw new InvalidOperationException($"{nameof(GameManagerScript)} on {Owner}: 'XpPerLevel' is empty while 'manageXP' is on");
        // At or past the last cap the level stays at n and both numbers equal the last span, so
        // the bar is full. Returning here also guarantees that the loop below stops inside the
        // table.
        if (playerXP >= cap[n - 1])
        {
            playerLevel = n;
            xpCurrentToNextLevel = xpTotalToNextLevel = XpPerLevel[n - 1];
            return;
        }
        // With caps 100, 300, 600 and 350 XP, i stops at 2: level 2, with 50 of 300 XP gained.
        var i = 0;
        while (playerXP >= cap[i]) i++;
        playerLevel = i;
        // Level 0 has no cap before it, so cap[i - 1] would be out of range.
        if (i == 0)
        {
            xpCurrentToNextLevel = playerXP;
            xpTotalToNextLevel = cap[0];
        }
        else
        {
            xpCurrentToNextLevel = playerXP - cap[i - 1];
            xpTotalToNextLevel = cap[i] - cap[i - 1];
        }
    }

    private void UpdateXPUI()
    {
        if (!manageXP) return;
        // These displays are optional: one that is not set is skipped.
        if (playerLevelText != null) playerLevelText.text = NumberFormat.Integer(playerLevel);
        if (xpTotalToNextLevelText != null) xpTotalToNextLevelText.text = NumberFormat.Integer(xpTotalToNextLevel);
        if (xpCurrentToNextLevelText != null) xpCurrentToNextLevelText.text = NumberFormat.Integer(xpCurrentToNextLevel);
        // A level that spans no XP is complete as soon as it begins: the bar is full.
        if (xpSlider != null)
            xpSlider.value = xpTotalToNextLevel == 0 ? 1f : (float)xpCurrentToNextLevel / (float)xpTotalToNextLevel;
    }

    // ---------------------------------------------------------------- save data

    public void LoadGame() => this.NeedComponent<SaveManagerScript>(Owner).LoadAllCoinsAndPrizesOnGround();

    public void SaveGame() => this.NeedComponent<SaveManagerScript>(Owner).SaveAllData();

    // ---------------------------------------------------------------- pop-ups

    /// <summary>A copy of a pop-up template under the UI root, with its text, told how long to live.</summary>
    private void ShowPopUp(SceneObject? template, string templateField, string text, object lifetime)
    {
        var copy = Scene.Copy(this.Need(template, templateField), this.Need(MainUI));
        this.NeedComponent<TextLabel>(copy).text = text;
        var popUp = this.NeedComponent<WLCStext>(copy);
        // The receiver is found by method name, so this string must match the method on the
        // pop-up.
        Scene.SendMessage(popUp.Owner, "DestryMy", lifetime);
    }
}
