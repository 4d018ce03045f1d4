/*
 * Builds a board scene in memory for tests and drives it frame by frame. The constructor makes the
 * scene with a recording audio output and the random source from the options, registers the
 * templates, wires the components together, runs the Configure and AddMore callbacks and then
 * loads the objects. Tests place pieces, dispatch contacts or press the pointer, advance time with
 * Run or Frames, and read the outcome from labels, pop-ups, recorded audio and the log. Because
 * both callbacks run before the load, what they set is in place when the scene starts.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.TestSupport;

/// <summary>A kind of piece for a test catalogue.</summary>
public sealed record PieceKind(string Tag, float Weight, int Point = 1, int Xp = 1, int Zq = 0);

/// <summary>What a test scene holds; the defaults make a small working board.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Numbers queued by a test are returned first; after that the seeded generator takes over, so
    /// running out does not throw. Each options object gets its own instance, so queued numbers are
    /// not shared between fixtures.
    /// </summary>
    public IGameRandom Random { get; set; } = new ScriptedRandom(new GameRandom(12345));
    public Action<GameManagerScript>? Configure { get; set; }
    /// <summary>
    /// Tags must be unique within the list: they key the template dictionary, so with a duplicate
    /// both catalogue entries would point at the later template.
    /// </summary>
    public PieceKind[] Coins { get; set; } =
    [
        new("CoinStandard", 10f),
        new("CoinWall", 1f),
        new("CoinShower", 1f),
    ];
    public PieceKind[] Prizes { get; set; } = [new("PrizeIngot", 1f, Point: 20, Xp: 5)];
    /// <summary>"firstPlay" already set, as on a later run.</summary>
    public bool LaterRun { get; set; }
    /// <summary>Put the save component on the game object.</summary>
    public bool WithSave { get; set; } = true;
    /// <summary>The older name of <see cref="WithSave"/>, kept for the tests that use it.</summary>
    public bool SaveStandIn { get => WithSave; set => WithSave = value; }
    public bool WithXpDisplays { get; set; } = true;
    /// <summary>The data folder (a fresh temporary one when null).</summary>
    public string? DataFolder { get; set; }
    /// <summary>
    /// Runs at the end of wiring, just before the load. It is the moment to call AddAtLoad, because
    /// the extra objects are read once, right after the standard ones.
    /// </summary>
    public Action<GameFixture>? AddMore { get; set; }
}

/// <summary>
/// A small but complete board scene: the game object with its catalogues, the floor, the pusher
/// and its marker, the walls, the tap and effect zones, the UI with its pop-up templates, and
/// the coin and prize templates. Built and loaded; no frame has run yet.
/// </summary>
public sealed class GameFixture
{
    public Scene Scene { get; }
    public GameLog Log { get; } = new(null, capture: true);
    public IGameRandom Random { get; }
    public RecordingAudio Audio { get; } = new();
    /// <summary>
    /// Null when the test supplied a plain generator instead of a scripted one.
    /// </summary>
    public ScriptedRandom? Scripted => Random as ScriptedRandom;

    public SceneObject Controller { get; } = new("GameController") { Tag = "GameController" };
    public GameManagerScript Game { get; }
    public CoinsManagerScript Coins { get; }
    public PrizesManagerScript Prizes { get; }
    public SaveManagerScript? Save { get; }

    public SceneObject Ground { get; } = new("Floor");
    public SceneObject Pusher { get; } = new("Pusher");
    public SceneObject PusherMaxDist { get; } = new("PusherMaxDist");
    public SceneObject Walls { get; } = new("Walls");
    public SceneObject TapZone { get; } = new("TapHere");
    public SceneObject EffectZone { get; } = new("EffectZone");
    public SceneObject Collector { get; } = new("ScoringZone");
    public SceneObject LossZone { get; } = new("LossZone");
    public SceneObject Camera { get; } = new("Camera");
    public TapHereScript Tap { get; }

    public SceneObject Canvas { get; } = new("Canvas");
    public SceneObject CoinPopUp { get; } = new("AddCoinText");
    public SceneObject MoneyPopUp { get; } = new("AddrmbText");
    public TextLabel CoinText { get; }
    public TextLabel MoneyText { get; }
    public Animator MoneyAnimator { get; }
    public Slider Energy { get; }
    public TextLabel? LevelText { get; }
    public TextLabel? XpSpanText { get; }
    public TextLabel? XpWithinText { get; }
    public Slider? XpBar { get; }

    public Dictionary<string, SceneObject> CoinTemplates { get; } = new();
    public Dictionary<string, SceneObject> PrizeTemplates { get; } = new();
    /// <summary>
    /// Kept out of both template dictionaries, so Place does not find it by tag; tests copy it
    /// through this property.
    /// </summary>
    public SceneObject BigToken { get; } = new("BigToken") { Tag = "BigToken" };
    public SceneObject BigCoinPoint { get; } = new("CreatCoinPoint");
    public AudioClip WallUp { get; } = Clip("wallUp", 0.5f);
    public AudioClip WallDown { get; } = Clip("wallDown", 0.5f);
    public AudioClip TapEmpty { get; } = Clip("tapEmpty", 0.2f);

    /// <summary>
    /// Property and field initializers have run before this body, so the scene objects already
    /// exist here and the steps below only fit them out and connect them.
    /// </summary>
    public GameFixture(GameOptions? options = null)
    {
        options ??= new GameOptions();
        Random = options.Random;
        // The GUID gives each fixture its own data folder, so tests do not see each other's files.
        // A test that needs two fixtures to share files must pass the same DataFolder to both.
        Scene = new Scene(new SceneServices
        {
            Log = Log,
            Random = Random,
            Settings = new StoredSettings(Log),
            DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "coinpusher-tests", Guid.NewGuid().ToString("N")),
            Shapes = GameShapes.Library,
        });
        Scene.AudioOutput = Audio;
        // The run's counters hear the game's events from the first one on, as in a real run.
        RunCounters.Attach(Scene);
        // Set before any component is added, so the first one to read it already sees a later run.
        if (options.LaterRun) Scene.Settings.SetInt("firstPlay", 1);

        // Templates first: the catalogues point at them.
        foreach (var k in options.Coins) CoinTemplates[k.Tag] = AddTemplate(MakeCoin(k));
        foreach (var k in options.Prizes) PrizeTemplates[k.Tag] = AddTemplate(MakePrize(k));
        BigToken.AddComponent(new CylinderCollider { radius = 1f, height = 0.3f });
        BigToken.AddComponent(new RigidBody { mass = 3f });
        BigToken.AddComponent<BigCoinScript>();
        Scene.AddTemplate(BigToken);

        Coins = Controller.AddComponent<CoinsManagerScript>();
        // The catalogue keeps the order of the options, and each entry refers to the registered
        // template itself, which Place also copies.
        Coins.coinS = options.Coins.Select(k => new Coin(k.Tag, CoinTemplates[k.Tag], k.Weight)).ToArray();
        Prizes = Controller.AddComponent<PrizesManagerScript>();
        Prizes.prizeS = options.Prizes.Select(k => new Prize(k.Tag, PrizeTemplates[k.Tag], k.Weight)).ToArray();
        Game = Controller.AddComponent<GameManagerScript>();
        if (options.WithSave) Save = Controller.AddComponent<SaveManagerScript>();

        Ground.AddComponent(new BoxCollider { size = new Vector3(10f, 0.5f, 14f) });
        // Half of the 0.5 thickness lies above the centre, so the floor's top surface is at y = 0.
        Ground.LocalPosition = new Vector3(0f, -0.25f, 0f);

        Pusher.LocalPosition = new Vector3(0f, 0.5f, -6f);
        Pusher.AddComponent(new BoxCollider { size = new Vector3(10f, 1f, 2f) });
        Pusher.AddComponent(new RigidBody { isKinematic = true });
        Pusher.AddComponent<PusherScript>();
        // The pusher's front face is at z = -5 and the marker's near face at z = -3.5, which
        // leaves 1.5 units between them at the start. The marker is a trigger, so it reports the
        // pusher without blocking it.
        PusherMaxDist.LocalPosition = new Vector3(0f, 0.5f, -3f);
        PusherMaxDist.AddComponent(new BoxCollider { size = new Vector3(1f, 1f, 1f), isTrigger = true });

        // The walls start lowered: the sides are 4 high and centred on y = -3, so their tops are
        // at -1, one unit under the floor's surface.
        Walls.LocalPosition = new Vector3(0f, -3f, 0f);
        Walls.AddComponent<AudioPlayer>();
        // With a thickness of 0.3 the inner faces are at x = 5.05 on either side, leaving 0.05
        // beside the 10-wide floor so that the walls can move without rubbing on it.
        foreach (var side in new[] { -5.2f, 5.2f })
        {
            var w = new SceneObject(side < 0 ? "WallLeft" : "WallRight") { LocalPosition = new Vector3(side, 0f, 0f) };
            w.AddComponent(new BoxCollider { size = new Vector3(0.3f, 4f, 14f) });
            w.AddComponent(new RigidBody { isKinematic = true });
            Walls.AttachForTest(w);
        }
        Walls.AddComponent<WallsScript>();

        TapZone.LocalPosition = new Vector3(0f, 1f, 0f);
        TapZone.AddComponent(new BoxCollider { size = new Vector3(10f, 0.2f, 4f) });
        Tap = TapZone.AddComponent<TapHereScript>();

        // Straight down onto the middle of the tap zone, 10 units above it.
        Camera.LocalPosition = new Vector3(0f, 11f, 0f);
        // A quarter turn about X takes the +Z direction to -Y.
        Camera.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Camera.AddComponent(new CameraComponent { fieldOfView = 60f });

        // The floor ends at z = 7 and this trigger covers z = 7 to 9 a little below it, so pieces
        // pushed over the front edge pass through it.
        Collector.LocalPosition = new Vector3(0f, -1f, 8f);
        Collector.AddComponent(new BoxCollider { size = new Vector3(10f, 0.5f, 2f), isTrigger = true });
        Collector.AddComponent<CoinCollectorScript>();
        LossZone.LocalPosition = new Vector3(0f, -6f, 0f);
        // Solid and much wider than the board, so it lies under pieces that leave over any edge.
        LossZone.AddComponent(new BoxCollider { size = new Vector3(40f, 1f, 40f) });
        LossZone.AddComponent<CoinDestroyerScript>();

        EffectZone.LocalPosition = new Vector3(0f, 3f, 2f);
        EffectZone.AddComponent(new BoxCollider { size = new Vector3(2f, 1f, 1f), isTrigger = true });
        EffectZone.AddComponent<EffectZoneScript>();

        BigCoinPoint.LocalPosition = new Vector3(0f, 6f, -2f);

        // UI
        foreach (var popUp in new[] { CoinPopUp, MoneyPopUp })
        {
            // The templates stay under the canvas beside their live copies and share their names,
            // which is why PopUps has to leave them out by reference.
            popUp.LocalPosition = new Vector3(0f, 40f, 0f);
            popUp.AddComponent<TextLabel>();
            popUp.AddComponent<WLCStext>();
            Canvas.AttachForTest(popUp);
        }
        CoinText = UiChild<TextLabel>("Wallet");
        // Built by hand because UiChild adds and returns a single component, and this object needs
        // both a label and an animator.
        var money = new SceneObject("Money");
        MoneyText = money.AddComponent<TextLabel>();
        MoneyAnimator = money.AddComponent<Animator>();
        Canvas.AttachForTest(money);
        Energy = UiChild<Slider>("Energy");
        Energy.maxValue = 5000f;
        // When switched off, the four properties stay null and the game manager is handed null for
        // its level and XP displays.
        if (options.WithXpDisplays)
        {
            LevelText = UiChild<TextLabel>("Level");
            XpSpanText = UiChild<TextLabel>("XpSpan");
            XpWithinText = UiChild<TextLabel>("XpWithin");
            XpBar = UiChild<Slider>("XpBar");
        }

        var g = Game;
        g.ground = Ground;
        g.pusher = Pusher;
        g.walls = Walls;
        g.tapHereZone = TapZone;
        g.effectZone = EffectZone;
        g.bigCoinGo = BigToken;
        g.CreatCoinPoint = BigCoinPoint;
        g.coinText = CoinText;
        g.ZQtext = MoneyText;
        g.nengliang = Energy;
        g.playerLevelText = LevelText;
        g.xpTotalToNextLevelText = XpSpanText;
        g.xpCurrentToNextLevelText = XpWithinText;
        g.xpSlider = XpBar;
        g.wallUpSound = WallUp;
        g.wallDownSound = WallDown;
        g.tapEmptySound = TapEmpty;
        g.startingCoin = 100;
        // Runs after the defaults above, so a test can replace any of them, the starting coins
        // included.
        options.Configure?.Invoke(g);

        options.AddMore?.Invoke(this);

        Scene.BeginLoad();
        // Only root objects are listed; the wall sides, labels and pop-up templates come in under
        // their parents.
        foreach (var o in new[] { Controller, Ground, Pusher, PusherMaxDist, Walls, TapZone, EffectZone, BigCoinPoint, Canvas, Collector, LossZone, Camera })
            Scene.Add(o);
        foreach (var o in _extra) Scene.Add(o);
        Scene.EndLoad();
    }

    /// <summary>
    /// Initialized before the constructor body runs despite being declared below it, so AddMore can
    /// already fill it.
    /// </summary>
    private readonly List<SceneObject> _extra = new();

    /// <summary>Adds another object to the scene load (only from <see cref="GameOptions.AddMore"/>).</summary>
    public void AddAtLoad(SceneObject o) => _extra.Add(o);

    private T UiChild<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<T>();
        Canvas.AttachForTest(o);
        return c;
    }

    private SceneObject AddTemplate(SceneObject o)
    {
        Scene.AddTemplate(o);
        return o;
    }

    /// <summary>
    /// The samples are all zero, so the clip is silent and only its length matters: 0.5 seconds
    /// gives 22,050 samples. A fraction of a sample is cut off.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 44100)]);

    private static SceneObject MakeCoin(PieceKind k)
    {
        var o = new SceneObject(k.Tag) { Tag = k.Tag };
        o.AddComponent(new CylinderCollider());
        o.AddComponent(new RigidBody());
        o.AddComponent<AudioPlayer>();
        o.AddComponent(new CoinStandardScript { pointValue = k.Point, xPValue = k.Xp, ZQValue = k.Zq });
        return o;
    }

    private static SceneObject MakePrize(PieceKind k)
    {
        var o = new SceneObject(k.Tag) { Tag = k.Tag };
        o.AddComponent(new BoxCollider { size = new Vector3(1f, 0.5f, 0.6f) });
        o.AddComponent(new RigidBody());
        o.AddComponent<AudioPlayer>();
        o.AddComponent(new PrizeBasicScript { pointValue = k.Point, xPValue = k.Xp });
        return o;
    }

    // ---------------------------------------------------------------- running

    /// <summary>Runs frames of a fixed length until that much game time has passed.</summary>
    public void Run(float seconds, float dt = 1f / 64f)
    {
        // Rounds to whole frames: 1 second at the default step is 64 frames, 0.01 seconds (0.64 of
        // a frame) is one, and 0.005 seconds (0.32) runs none. Use Frames when the exact count
        // matters.
        var frames = (int)Math.Round(seconds / dt);
        for (var i = 0; i < frames; i++) Scene.Frame(dt);
    }

    public void Frames(int count, float dt = 1f / 64f)
    {
        for (var i = 0; i < count; i++) Scene.Frame(dt);
    }

    /// <summary>Live pop-up copies under the canvas (the templates themselves excluded).</summary>
    public List<SceneObject> PopUps(string templateName) =>
        Canvas.Children.Where(c => c.Name == templateName && c != CoinPopUp && c != MoneyPopUp && !c.IsRemoved).ToList();

    /// <summary>
    /// Expects a TextLabel on each pop-up; one without it would throw here.
    /// </summary>
    public List<string> PopUpTexts(string templateName) => PopUps(templateName).Select(p => p.GetComponent<TextLabel>()!.text).ToList();

    /// <summary>A live copy of a coin or prize kind, as the game makes them.</summary>
    public SceneObject Place(string tag, Vector3 at)
    {
        // Coins are searched first, so a tag used in both catalogues gives the coin. An unknown
        // tag throws KeyNotFoundException from the prize lookup.
        var template = CoinTemplates.GetValueOrDefault(tag) ?? PrizeTemplates[tag];
        return Scene.Copy(template, at, Quaternion.Identity);
    }

    /// <summary>Runs both objects' contact hooks as the physics does when a contact begins.</summary>
    public void Touch(SceneObject a, SceneObject b) =>
        Scene.DispatchContact(a, a.GetComponent<Collider>(), b, b.GetComponent<Collider>(), (a.Position + b.Position) * 0.5f, Vector3.UnitY, 1f);

    /// <summary>Presses the pointer on the screen point of a world position, for the next frame.</summary>
    public void PressAt(Vector3 world)
    {
        // Needs a main camera in the scene. The point is projected now, so moving the camera
        // before the next frame does not move the press.
        var p = Scene.MainCamera!.WorldToScreenPoint(world, Scene.ScreenSize);
        Scene.Input.Tap(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Filtered anew on each read, so a list taken earlier does not show errors logged since.
    /// </summary>
    public List<string> Errors => Log.Lines.Where(l => l.StartsWith("[error]")).ToList();
}

/// <summary>
/// The child's local position counts from the parent: a wall side at (5.2, 0, 0) under Walls at (0,
/// -3, 0) ends up at (5.2, -3, 0) in the world.
/// </summary>
internal static class SceneObjectTestExtensions
{
    /// <summary>Builds a hierarchy before it enters the scene.</summary>
    public static void AttachForTest(this SceneObject parent, SceneObject child) => child.SetParent(parent, keepWorldPose: false);
}
