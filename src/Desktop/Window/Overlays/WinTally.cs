using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// What the player won, so that it reads. The game makes one pop-up per gain ("+1个", "+100元");
/// a burst of coins over the edge made a pale tower of them. Here the coin and amount pop-ups of
/// gains that come together are gathered into one tally just above the board's front edge
/// ("+12个 +1200元"), in outlined text that reads on gold, inside the part of the window the HUD
/// leaves free. A big win (a beast or a target caught, a drop worth 50 coins or more) gets a
/// celebration in the middle of the board: the amount large, coins spraying, and the wallet counting
/// up to its new figure. Gains with no place on the board (free coins, adverts) show small inside
/// their balance's panel. The game's pop-up copies are still made, written and removed as the game
/// says; their ink is only made clear.
/// </summary>
internal sealed class WinTally
{
    /// <summary>Seconds after the last gain that a tally still takes more.</summary>
    public const double GatherWindow = 0.9;
    /// <summary>Seconds a closed tally stays on the screen.</summary>
    public const double ShowFor = 1.6;
    /// <summary>Coins in one gain that make a big win.</summary>
    public const int BigWin = 50;
    public const double CelebrationLength = 2.6;

    private readonly Scene _scene;
    private readonly FontSet _fonts;
    private readonly HudLayout _hud;
    private readonly IAudioOutput? _audio;
    private readonly AudioPlayer _voice = new() { volume = 0.8f };
    private GameManagerScript? _game;
    private SceneObject? _canvas;
    private TextLabel? _walletLabel;
    private UiElement? _walletPanel, _moneyPanel;
    private bool _attached;

    // The tally now on the screen.
    private long _coins;
    private double _money;
    private double _firstAt = double.NegativeInfinity, _lastAt = double.NegativeInfinity;
    private string _text = "";
    private bool _dirty;

    // The celebration.
    private double _bigAt = double.NegativeInfinity;
    private long _bigCoins;
    private double _bigMoney;
    private string _bigText = "", _bigMoneyText = "";
    private int _walletFrom, _walletTo;
    private readonly string[] _walletTexts = new string[64];

    // Gains without a place: small, inside the panel.
    private string _quietCoins = "", _quietMoney = "";
    private double _quietCoinsAt = double.NegativeInfinity, _quietMoneyAt = double.NegativeInfinity;

    private readonly List<SceneObject> _hide = new();

    public WinTally(Scene scene, FontSet fonts, HudLayout hud, IAudioOutput? audio)
    {
        _scene = scene;
        _fonts = fonts;
        _hud = hud;
        _audio = audio;
    }

    private double Now => _scene.Time.UnscaledNow;

    /// <summary>The tally's text (checks); empty before the first gain.</summary>
    public string Text => _text;
    public bool Celebrating => Now - _bigAt < CelebrationLength;

    /// <summary>Before the scene's first frame, after the pop-up placer: hears every balance change.</summary>
    public void Prepare()
    {
        if (_attached) return;
        _attached = true;
        _game = _scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        _canvas = _scene.FindByName("Canvas");
        _walletLabel = _scene.FindByPath("Canvas/WalletPanel/Wallet")?.GetComponent<TextLabel>();
        _walletPanel = _scene.FindByPath("Canvas/WalletPanel")?.GetComponent<UiElement>();
        _moneyPanel = _scene.FindByPath("Canvas/MoneyPanel")?.GetComponent<UiElement>();
        if (_game != null) _game.BalanceChanged += OnBalance;
    }

    private void OnBalance(BalanceChange change)
    {
        if (!change.Announced || _canvas == null || _game == null) return;
        var money = change.Kind == BalanceKind.Money;
        if (!money && !(change.Kind == BalanceKind.Coins && change.Passed >= 1)) return;
        // The pop-up copy the game has just made for this change.
        var children = _canvas.Children;
        if (children.Count > 0)
        {
            var copy = children[^1];
            var template = money ? _game.Addtextobj : _game.AddCointext;
            if (template != null && copy != template && copy.Name == template.Name) _hide.Add(copy);
        }
        var now = Now;
        if (change.WorldPoint == null)
        {
            if (money)
            {
                _quietMoney = "+" + NumberFormat.General((float)change.Passed) + "元";
                _quietMoneyAt = now;
            }
            else
            {
                _quietCoins = "+" + NumberFormat.Integer((int)change.Passed) + "个";
                _quietCoinsAt = now;
            }
            return;
        }
        var big = !money && change.Passed >= BigWin && change.Source is PaySource.Beast or PaySource.Target or PaySource.Drop or PaySource.CollectorPrize or PaySource.CollectorSpecial
                  || !money && change.Source == PaySource.Beast;
        if (big)
        {
            StartCelebration(change, now);
            return;
        }
        // The amount that goes with a big win's coins (the same catch, the same frame) joins the celebration.
        if (money && now - _bigAt < 0.05 && change.Source is PaySource.Beast or PaySource.Target or PaySource.Drop or PaySource.CollectorPrize or PaySource.CollectorSpecial)
        {
            _bigMoney += change.Passed;
            _bigMoneyText = "+" + NumberFormat.General((float)_bigMoney) + "元";
            return;
        }
        if (now - _lastAt > GatherWindow)
        {
            _coins = 0;
            _money = 0;
            _firstAt = now;
        }
        _lastAt = now;
        if (money) _money += change.Passed;
        else _coins += (long)change.Passed;
        _dirty = true;
    }

    private void StartCelebration(BalanceChange change, double now)
    {
        var again = now - _bigAt < CelebrationLength;
        _bigCoins = again ? _bigCoins + (long)change.Passed : (long)change.Passed;
        if (!again) _bigMoney = 0;
        _bigAt = now;
        _bigText = "+" + _bigCoins + "个";
        _bigMoneyText = _bigMoney > 0 ? "+" + NumberFormat.General((float)_bigMoney) + "元" : "";
        var wallet = (int)change.Balance;
        _walletFrom = again ? _walletFrom : wallet - (int)change.Applied;
        _walletTo = wallet;
        Array.Clear(_walletTexts);
        if (_audio != null && GameSounds.Library.Find(GameSounds.Shower) is { } clip) _audio.Play(_voice, clip);
    }

    /// <summary>After the scene's frame: hides the pop-ups the tally took, and remakes its text when it grew.</summary>
    public void Update()
    {
        if (!_attached) Prepare();
        // Not drawn: clear ink (switching the copy off is not allowed while the physics step runs beside the drawing).
        foreach (var c in _hide)
            if (!c.IsRemoved && c.GetComponent<TextLabel>() is { } label) label.color.W = 0f;
        _hide.Clear();
        if (!_dirty) return;
        _dirty = false;
        _text = (_coins > 0 ? "+" + _coins + "个" : "") + (_coins > 0 && _money > 0 ? "  " : "") + (_money > 0 ? "+" + NumberFormat.General((float)_money) + "元" : "");
    }

    public void Draw(Vector2 screen)
    {
        var s = MathF.Max(_hud.Scale(screen), 0.55f);
        var area = _hud.BoardArea(screen);
        DrawTally(screen, area, s);
        DrawQuiet(s);
        DrawCelebration(area, s);
    }

    private static readonly Color Ink = new(72, 8, 6, 235);

    private void DrawTally(Vector2 screen, ScreenRect area, float s)
    {
        var age = Now - _lastAt;
        // A celebration has the front of the board to itself.
        if (_text.Length == 0 || age > GatherWindow + ShowFor || Celebrating) return;
        var a = (float)Math.Clamp((GatherWindow + ShowFor - age) / 0.5, 0, 1);
        // Just above the front edge, inside the free part of the window.
        var y = area.Y + area.Height * 0.78f;
        var x = area.Center.X;
        if (_scene.MainCamera is { } cam && cam.HasOwnerInScene())
        {
            var lip = cam.WorldToScreenPoint(new Vector3(-5f, 0.3f, 0f), screen);
            if (lip.Z > 0 && float.IsFinite(lip.Y)) y = lip.Y - 70f * s;
        }
        var grow = (float)Math.Clamp((Now - _firstAt) / 0.15, 0, 1);
        var px = 44f * s * (0.8f + 0.2f * grow);
        var w = _fonts.Measure(_text, px);
        y -= (float)Math.Max(0, age - GatherWindow) * 30f * s;
        var at = new Vector2(Math.Clamp(x - w * 0.5f, area.X + 6f, MathF.Max(area.X + 6f, area.X + area.Width - w - 6f)),
                             Math.Clamp(y - px * 0.5f, area.Y + 4f, MathF.Max(area.Y + 4f, area.Y + area.Height - px - 4f)));
        TextOutline.Draw(_fonts, _text, at, px, new Color((byte)255, (byte)240, (byte)150, (byte)(255 * a)), new Color(Ink.R, Ink.G, Ink.B, (byte)(Ink.A * a)), MathF.Max(1.5f, 2.5f * s));
    }

    private void DrawQuiet(float s)
    {
        Quiet(_walletPanel, _quietCoins, _quietCoinsAt, s);
        Quiet(_moneyPanel, _quietMoney, _quietMoneyAt, s);
    }

    private void Quiet(UiElement? panel, string text, double at, float s)
    {
        var age = Now - at;
        if (panel == null || text.Length == 0 || age > 1.6) return;
        var a = (float)Math.Clamp((1.6 - age) / 0.5, 0, 1);
        var r = panel.LastRect;
        var px = 22f * s;
        var w = _fonts.Measure(text, px);
        var p = new Vector2(r.X + r.Width - w - 14f * s, r.Y + 10f * s - (float)age * 6f * s);
        TextOutline.Draw(_fonts, text, p, px, new Color((byte)255, (byte)243, (byte)160, (byte)(255 * a)), new Color(Ink.R, Ink.G, Ink.B, (byte)(Ink.A * a)), 1.5f);
    }

    private void DrawCelebration(ScreenRect area, float s)
    {
        var t = (float)(Now - _bigAt);
        if (t < 0 || t > CelebrationLength) return;
        var a = Math.Clamp((float)(CelebrationLength - t) / 0.5f, 0f, 1f);
        // Low in the board's part of the window: the game's greetings for the same catch stand higher up.
        var c = new Vector2(area.Center.X, area.Y + area.Height * 0.68f);
        // Coins spraying out of the middle and falling.
        for (var i = 0; i < 36; i++)
        {
            var ang = i * 2.39996f;
            var speed = (260f + (i * 53 % 180)) * s;
            var v = new Vector2(MathF.Cos(ang), MathF.Sin(ang) * 0.7f - 0.9f) * speed;
            var p = c + v * t + new Vector2(0, 520f * s) * t * t;
            var r = (9f + (i % 3) * 4f) * s;
            var turn = MathF.Abs(MathF.Cos(t * 7f + i));
            Raylib.DrawEllipse((int)p.X, (int)p.Y, MathF.Max(2f, r * turn), r, new Color((byte)250, (byte)204, (byte)80, (byte)(235 * a)));
            Raylib.DrawEllipseLines((int)p.X, (int)p.Y, MathF.Max(1.5f, r * turn * 0.75f), r * 0.75f, new Color((byte)170, (byte)110, (byte)20, (byte)(255 * a)));
        }
        var pop = 1f + 0.25f * MathF.Max(0f, 1f - t / 0.25f);
        var px = MathF.Min(96f * s * pop, area.Width * 0.9f / MathF.Max(1, _bigText.Length) * 1.6f);
        var w = _fonts.Measure(_bigText, px);
        var halo = new Rectangle(c.X - w * 0.5f - 30f * s, c.Y - px * 0.75f, w + 60f * s, px * (_bigMoneyText.Length > 0 ? 2.3f : 1.5f));
        Raylib.DrawRectangleRounded(halo, 0.3f, 8, new Color((byte)110, (byte)10, (byte)14, (byte)(190 * a)));
        Raylib.DrawRectangleRoundedLinesEx(halo, 0.3f, 8, 3f * s, new Color((byte)255, (byte)214, (byte)90, (byte)(255 * a)));
        TextOutline.Draw(_fonts, _bigText, new Vector2(c.X - w * 0.5f, c.Y - px * 0.6f), px, new Color((byte)255, (byte)226, (byte)110, (byte)(255 * a)), new Color(Ink.R, Ink.G, Ink.B, (byte)(Ink.A * a)), 3f * s);
        if (_bigMoneyText.Length > 0)
        {
            var mp = px * 0.55f;
            var mw = _fonts.Measure(_bigMoneyText, mp);
            TextOutline.Draw(_fonts, _bigMoneyText, new Vector2(c.X - mw * 0.5f, c.Y + px * 0.5f), mp, new Color((byte)255, (byte)246, (byte)220, (byte)(255 * a)), new Color(Ink.R, Ink.G, Ink.B, (byte)(Ink.A * a)), 2f * s);
        }
        DrawWalletCount(t, s);
    }

    /// <summary>The wallet's figure counts up to its new value over the first part of the celebration, drawn over the game's label.</summary>
    private void DrawWalletCount(float t, float s)
    {
        if (_walletLabel == null || _walletPanel == null || _game == null) return;
        const float countFor = 1.4f;
        if (t > countFor + 0.2f || _walletTo <= _walletFrom) return;
        var f = Math.Clamp(t / countFor, 0f, 1f);
        f = 1f - (1f - f) * (1f - f);
        var step = (int)(f * (_walletTexts.Length - 1));
        var text = _walletTexts[step] ??= NumberFormat.Integer(_walletFrom + (int)((long)(_walletTo - _walletFrom) * step / (_walletTexts.Length - 1)));
        var r = _walletLabel.LastRect;
        var px = _walletLabel.fontSize * _hud.Scale(new Vector2(_scene.ScreenSize.X, _scene.ScreenSize.Y));
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, new Color(92, 10, 14, 255));
        var glow = 1f - f;
        _fonts.Draw(text, new Vector2(r.X, r.Y + (r.Height - px) * 0.5f), px, new Color((byte)255, (byte)(243 - 40 * glow), (byte)(196 - 120 * glow), (byte)255));
    }
}
