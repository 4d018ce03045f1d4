using System.Numerics;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The controls, shown over the game with F1 or "?" (the game pauses while it is up). Its text is
/// never under 12 px: in a narrow window the special coins' legend goes under the controls.
/// </summary>
internal sealed class HelpOverlay
{
    public static readonly (string Keys, string What)[] Lines =
    [
        ("空格 / 鼠标右键", "发射福币（按住连发）"),
        ("鼠标左键", "点击整块金色投币区投币，点按钮"),
        ("方向键 / WASD", "瞄准炮台（也可拖动摇杆）"),
        ("1 · 2 · 3 · 4", "每炮价格 ×1 ×3 ×5 ×10"),
        ("看广告 领金币", "随时可看，看完+200 跳过+50"),
        ("F1 / ?", "显示或关闭帮助（游戏暂停）"),
        ("F11", "全屏 / 窗口"),
        ("F12", "截图保存到数据文件夹"),
        ("Esc", "暂停菜单（设置、退出）"),
    ];

    /// <summary>Shown below the keys while a gamepad is connected.</summary>
    public static readonly (string Keys, string What)[] GamepadLines =
    [
        ("右扳机 / A", "发射福币（按住连发）"),
        ("左摇杆", "瞄准炮台"),
        ("LB / RB", "降低 / 提高每炮价格"),
        ("右摇杆 + X", "移动光标，在投币区投币"),
        ("Start / Back", "暂停菜单 / 帮助"),
    ];

    public const string GamepadTitle = "手柄";

    public const string Title = "操作说明";
    public const string Hint = "F1 / ? 帮助";

    private readonly FontSet _fonts;

    public HelpOverlay(FontSet fonts) => _fonts = fonts;

    public bool Visible { get; private set; }

    public void Toggle()
    {
        Visible = !Visible;
        if (Visible) Page = 0;
    }

    /// <summary>The cannon's pages after the controls (the window sets them, with the scene they show).</summary>
    public CannonHelp? Cannon { get; set; }
    public CoinPusher.Engine.Scene? Scene { get; set; }

    public const string TurnHint = "← → 翻页";

    /// <summary>The page shown: 0 the controls, then the cannon's pages.</summary>
    public int Page { get; private set; }
    public int PageCount => 1 + (Cannon != null && Scene != null ? CannonHelp.Pages : 0);

    /// <summary>Turns the pages while the help is open (round from the last to the first).</summary>
    public void Turn(int by)
    {
        if (!Visible) return;
        Page = ((Page + by) % PageCount + PageCount) % PageCount;
    }

    private readonly string[] _pageNumbers = new string[8];

    private void DrawPageNumber(Rectangle panel, float s)
    {
        if (PageCount < 2) return;
        var n = _pageNumbers[Page] ??= $"{TurnHint}   {Page + 1} / {PageCount}";
        var hp = 20f * s;
        var w = _fonts.Measure(n, hp);
        _fonts.Draw(n, new Vector2(panel.X + panel.Width - w - 28f * s, panel.Y + panel.Height - hp - 14f * s), hp, new Color(255, 225, 150, 230));
    }

    /// <summary>A cannon page: its own panel, fitted to the window whatever its shape.</summary>
    private void DrawCannonPage(Vector2 screen)
    {
        var portrait = screen.X < screen.Y;
        var s = portrait ? MathF.Min(screen.X / 560f, screen.Y / 960f) : MathF.Min(screen.X / 1280f, screen.Y / 720f);
        var pw = MathF.Min(1220f * s, screen.X - 16f);
        var ph = MathF.Min((portrait ? 940f : 690f) * s, screen.Y - 16f);
        var panel = new Rectangle((screen.X - pw) * 0.5f, (screen.Y - ph) * 0.5f, pw, ph);
        Raylib.DrawRectangleRounded(panel, 0.05f, 8, new Color(60, 6, 8, 245));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.05f, 8, 3f * s, new Color(240, 190, 80, 255));
        var title = CannonHelp.Titles[Page - 1];
        var tp = 38f * s;
        var tw = _fonts.Measure(title, tp);
        _fonts.Draw(title, new Vector2(screen.X * 0.5f - tw * 0.5f, panel.Y + 20f * s), tp, new Color(255, 215, 100, 255));
        Cannon!.Draw(Scene!, Page - 1, panel, s);
        DrawPageNumber(panel, s);
    }

    public void Hide() => Visible = false;

    /// <summary>A gamepad is connected: its controls are listed too.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Whether the small "F1 / ? 帮助" line shows while the help is closed (a program setting).</summary>
    public bool ShowHint { get; set; } = true;

    public void Draw(Vector2 screen)
    {
        // The legend's 20 px at 1280x720 stays at 12 px or more.
        var s = MathF.Max(0.62f, MathF.Min(screen.X / 1280f, screen.Y / 720f));
        if (!Visible)
        {
            if (!ShowHint) return;
            var hp = MathF.Max(12f, 18f * s);
            var w = _fonts.Measure(Hint, hp);
            var at = new Vector2((screen.X - w) * 0.5f, screen.Y - hp - 8f * s);
            // The cannon stands right behind this line: a dark pill keeps it readable over the gold.
            var pad = 8f * s;
            Raylib.DrawRectangleRounded(new Rectangle(at.X - pad, at.Y - 3f * s, w + 2f * pad, hp + 6f * s), 0.5f, 8, new Color(30, 4, 6, 170));
            _fonts.Draw(Hint, at, hp, new Color(255, 230, 160, 230));
            return;
        }
        if (Page > 0 && Cannon != null && Scene != null)
        {
            DrawCannonPage(screen);
            return;
        }
        var extra = GamepadConnected ? 50f + GamepadLines.Length * 36f - Lines.Length * 6f + 30f : 0f;
        var ph = MathF.Min(MathF.Max(460f, 420f + Lines.Length * 6f + extra), 760f);
        // Controls on the left, the special coins' legend on the right; one column under the other when the window is narrow.
        var narrow = 1160f * s > screen.X - 16f;
        var keysWidth = narrow ? 235f : 270f;
        if (narrow) ph += 40f + FeelOverlay.Specials.Length * 38f;
        var pw = narrow ? screen.X - 16f : 1160f * s;
        var panel = new Rectangle(screen.X * 0.5f - pw * 0.5f, MathF.Max(4f, screen.Y * 0.5f - ph * 0.5f * s), pw, MathF.Min(ph * s, screen.Y - 8f));
        Raylib.DrawRectangleRounded(panel, 0.08f, 8, new Color(60, 6, 8, 242));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.08f, 8, 3f * s, new Color(240, 190, 80, 255));
        var tp = 40f * s;
        var tw = _fonts.Measure(Title, tp);
        _fonts.Draw(Title, new Vector2(screen.X * 0.5f - tw * 0.5f, panel.Y + 22f * s), tp, new Color(255, 215, 100, 255));
        var lp = 26f * s;
        var y = panel.Y + 90f * s;
        foreach (var (keys, what) in Lines)
        {
            _fonts.Draw(keys, new Vector2(panel.X + (narrow ? 20f : 40f) * s, y), lp, new Color(255, 225, 150, 255));
            _fonts.Draw(what, new Vector2(panel.X + keysWidth * s, y), lp, new Color(255, 245, 230, 255));
            y += (GamepadConnected ? 36f : 42f) * s;
        }
        if (narrow)
        {
            DrawLegend(new Vector2(panel.X + 20f * s, y + 6f * s), s);
            y += (46f + FeelOverlay.Specials.Length * 38f) * s;
        }
        else DrawLegend(new Vector2(panel.X + 680f * s, panel.Y + 84f * s), s);
        DrawPageNumber(panel, s);
        if (!GamepadConnected) return;
        y += 10f * s;
        _fonts.Draw(GamepadTitle, new Vector2(panel.X + (narrow ? 20f : 40f) * s, y), lp, new Color(255, 215, 100, 255));
        y += 40f * s;
        foreach (var (keys, what) in GamepadLines)
        {
            _fonts.Draw(keys, new Vector2(panel.X + (narrow ? 20f : 40f) * s, y), lp, new Color(255, 225, 150, 255));
            _fonts.Draw(what, new Vector2(panel.X + keysWidth * s, y), lp, new Color(255, 245, 230, 255));
            y += 36f * s;
        }
    }

    public const string LegendTitle = "特殊币";

    /// <summary>The special coins: the character on each, its name and what it does.</summary>
    private void DrawLegend(Vector2 at, float s)
    {
        var hp = 26f * s;
        _fonts.Draw(LegendTitle, at, hp, new Color(255, 215, 100, 255));
        var lp = 20f * s;
        var y = at.Y + 40f * s;
        foreach (var c in FeelOverlay.Specials)
        {
            var centre = new Vector2(at.X + 16f * s, y + 15f * s);
            Raylib.DrawCircleV(centre, 15f * s, c.Face);
            Raylib.DrawRing(centre, 13f * s, 15f * s, 0, 360, 24, new Color(255, 240, 200, 200));
            var gp = MathF.Max(12f, 18f * s);
            _fonts.Draw(c.Icon, new Vector2(centre.X - _fonts.Measure(c.Icon, gp) * 0.5f, centre.Y - gp * 0.6f), gp, new Color(255, 255, 245, 255));
            _fonts.Draw(c.Banner, new Vector2(at.X + 42f * s, y + 3f * s), lp, new Color(255, 225, 150, 255));
            _fonts.Draw(c.What, new Vector2(at.X + 142f * s, y + 3f * s), lp, new Color(255, 245, 230, 255));
            y += 38f * s;
        }
    }
}
