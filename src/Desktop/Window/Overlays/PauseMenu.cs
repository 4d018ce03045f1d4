/*
 * Runs the in-game menu as a small state machine: Current names the page, Show enters a page and
 * holds game time, and Close hands time back to the game. The main and settings pages are arrays
 * of Item whose delegates act on live values, while the book, goals and statistics pages pass both
 * input and drawing to PauseMenuPages. Update and Draw each build a MenuLayout from the screen
 * size and row count, so both must be given the same size for clicks to land on what is seen.
 * Choosing quit only raises QuitRequested, which the owner has to poll.
 */
using System.Globalization;
using System.Numerics;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The pause menu over the board: "继续游戏", "设置", "图鉴", "成就", "统计", "退出游戏", the settings page
/// and the progress pages (<see cref="PauseMenuPages"/>). While it is
/// open the program holds game time still through the engine's host pause; the game's own time
/// scale is never touched, so a pause the game made itself (an advert offer) stays as it is.
/// </summary>
public sealed class PauseMenu
{
    public enum Page { Closed, Main, Settings, Book, Goals, Stats }

    /// <summary>
    /// The kind decides which delegates an Item must carry: an Action needs Activate, a Slider or
    /// Toggle needs both Get and Set. They are called without a null check.
    /// </summary>
    public enum ItemKind { Action, Slider, Toggle }

    public sealed class Item
    {
        public required string Label { get; init; }
        public required ItemKind Kind { get; init; }
        public Func<int>? Get { get; init; }
        public Action<int>? Set { get; init; }
        public Action? Activate { get; init; }
        /// <summary>The value's text when it is not on/off (a choice of two).</summary>
        public Func<int, string>? ValueName { get; init; }

        /// <summary>
        /// Starts at a value no entry is expected to return, so the first read builds the text
        /// instead of returning the empty one.
        /// </summary>
        private int _shownValue = int.MinValue;
        private string _shownText = "";

        /// <summary>The value shown right of the label (made again only when the value changes).</summary>
        public string ValueText
        {
            get
            {
                // An action has no Get, so this has to come before the call below.
                if (Kind == ItemKind.Action) return "";
                var v = Get!();
                if (v == _shownValue) return _shownText;
                _shownValue = v;
                // A slider at 70 gives "70%"; a toggle gives its ValueName text if it has one,
                // otherwise on or off. The result is kept per value, so a ValueName must depend on
                // nothing but its argument.
                _shownText = Kind == ItemKind.Slider ? v.ToString(CultureInfo.InvariantCulture) + "%" : ValueName != null ? ValueName(v) : v != 0 ? "开" : "关";
                return _shownText;
            }
        }
    }

    public const string PauseTitle = "暂停";
    public const string SettingsTitle = "设置";
    public const string Resume = "继续游戏";
    public const string Settings = "设置";
    public const string Quit = "退出游戏";
    public const string Back = "返回";
    public const string Book = "图鉴";
    public const string Goals = "成就";
    public const string Stats = "统计";
    public const string LanguageLabel = "语言";
    public const string MainHelp = "↑↓ 选择 · Enter 确定 · Esc 继续游戏";
    public const string SettingsHelp = "↑↓ 选择 · ←→ 调整 · Enter 切换 · Esc 返回";
    /// <summary>Steps of the volume sliders for keys and the gamepad.</summary>
    public const int VolumeStep = 10;

    private readonly Scene _scene;
    private readonly ProgramSettings _settings;
    private readonly Item[] _main;
    private readonly Item[] _page;
    private readonly PauseMenuPages _pages;
    /// <summary>
    /// Stands in for the item list on the progress pages, which have a cursor of their own.
    /// </summary>
    private static readonly Item[] NoItems = [];
    /// <summary>
    /// Index into the current page's Items; Show resets it, because the two lists differ in length.
    /// </summary>
    private int _selected;
    /// <summary>
    /// The slider that took the last press, or null when no drag is running. It is held as the
    /// item, and its row is looked up again each frame.
    /// </summary>
    private Item? _dragging;

    public PauseMenu(Scene scene, ProgramSettings settings)
    {
        _scene = scene;
        _settings = settings;
        // The order matters: Show selects entries 1 to 4 by number when the player comes back from
        // a page, so moving an entry here means changing those numbers too.
        _main =
        [
            new Item { Label = Resume, Kind = ItemKind.Action, Activate = Close },
            new Item { Label = Settings, Kind = ItemKind.Action, Activate = () => Show(Page.Settings) },
            new Item { Label = Book, Kind = ItemKind.Action, Activate = () => Show(Page.Book) },
            new Item { Label = Goals, Kind = ItemKind.Action, Activate = () => Show(Page.Goals) },
            new Item { Label = Stats, Kind = ItemKind.Action, Activate = () => Show(Page.Stats) },
            new Item { Label = Quit, Kind = ItemKind.Action, Activate = () => QuitRequested = true },
        ];
        // Toggles carry their setting as 0 or 1. The language entry writes the settings but reads
        // UiText.Language, so its text changes once PauseMenuHost has applied the change.
        _page =
        [
            new Item { Label = "主音量", Kind = ItemKind.Slider, Get = () => settings.MasterVolume, Set = settings.SetMasterVolume },
            new Item { Label = "音效音量", Kind = ItemKind.Slider, Get = () => settings.EffectsVolume, Set = settings.SetEffectsVolume },
            new Item { Label = "音乐音量", Kind = ItemKind.Slider, Get = () => settings.MusicVolume, Set = settings.SetMusicVolume },
            new Item { Label = "静音", Kind = ItemKind.Toggle, Get = () => settings.Mute ? 1 : 0, Set = v => settings.SetMute(v != 0) },
            new Item { Label = "全屏", Kind = ItemKind.Toggle, Get = () => settings.Fullscreen ? 1 : 0, Set = v => settings.SetFullscreen(v != 0) },
            new Item { Label = "垂直同步", Kind = ItemKind.Toggle, Get = () => settings.VSync ? 1 : 0, Set = v => settings.SetVSync(v != 0) },
            new Item { Label = "多重采样抗锯齿", Kind = ItemKind.Toggle, Get = () => settings.Multisampling ? 1 : 0, Set = v => settings.SetMultisampling(v != 0) },
            new Item { Label = "帮助提示", Kind = ItemKind.Toggle, Get = () => settings.HelpHint ? 1 : 0, Set = v => settings.SetHelpHint(v != 0) },
            new Item
            {
                Label = LanguageLabel, Kind = ItemKind.Toggle,
                Get = () => UiText.Language == UiLanguage.En ? 1 : 0,
                Set = v => settings.SetLanguage(v != 0 ? "en" : "zh"),
                ValueName = v => v != 0 ? "English" : "中文",
            },
            new Item { Label = Back, Kind = ItemKind.Action, Activate = () => Show(Page.Main) },
        ];
        _pages = new PauseMenuPages(scene);
    }

    public Page Current { get; private set; } = Page.Closed;
    public bool IsOpen => Current != Page.Closed;
    /// <summary>"退出游戏" was chosen: the runner saves and quits.</summary>
    public bool QuitRequested { get; private set; }
    public int SelectedIndex => _selected;
    /// <summary>
    /// Closed also yields the main list, so Items is never null, and it is empty just on the
    /// progress pages.
    /// </summary>
    public IReadOnlyList<Item> Items => Current switch { Page.Settings => _page, Page.Main => _main, Page.Closed => _main, _ => NoItems };

    /// <summary>The collection, goals and statistics pages.</summary>
    internal PauseMenuPages Pages => _pages;
    /// <summary>Where the cursor is on those pages (the host ticks when it moves).</summary>
    public int PagesCursor => IsProgressPage ? _pages.Cursor : 0;
    public bool IsProgressPage => Current is Page.Book or Page.Goals or Page.Stats;

    public void Open()
    {
        // Does nothing on an open menu, so a second call cannot throw the player from a subpage
        // back to the main page.
        if (!IsOpen) Show(Page.Main);
    }

    public void Close()
    {
        // The selection is left alone here: the next opening comes from Closed, for which Show
        // picks entry 0.
        Current = Page.Closed;
        _dragging = null;
        _scene.Time.HostPaused = false;
    }

    /// <summary>Esc: open the menu, or go back one page (the main page resumes the game).</summary>
    public void Escape()
    {
        switch (Current)
        {
            case Page.Closed: Open(); break;
            case Page.Settings or Page.Book or Page.Goals or Page.Stats: Show(Page.Main); break;
            default: Close(); break;
        }
    }

    /// <summary>The gamepad's Start: open, or close from any page.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    private void Show(Page page)
    {
        // The old page has to be read before Current is overwritten, since the selection below
        // depends on it.
        var from = Current;
        Current = page;
        _dragging = null;
        // Coming back from a page keeps its entry selected.
        _selected = page == Page.Main ? from switch { Page.Settings => 1, Page.Book => 2, Page.Goals => 3, Page.Stats => 4, _ => 0 } : 0;
        // Resets the page's card and scroll before its first Update or Draw.
        if (page is Page.Book or Page.Goals or Page.Stats) _pages.Open(page);
        _scene.Time.HostPaused = true;
    }

    /// <summary>Runs one frame of input against the open menu; the layout is the one drawn at this screen size.</summary>
    public void Update(in MenuInput input, Vector2 screen)
    {
        if (!IsOpen) return;
        // Taken once for the frame; the key handling and the mouse layout below work on this same
        // list.
        var items = Items;
        if (input.Back)
        {
            Escape();
            return;
        }
        if (IsProgressPage)
        {
            // The progress page handles its own keys and mouse and answers with the page to show;
            // a different one goes through Show, so it starts at its top.
            var to = _pages.Update(Current, input, screen);
            if (to != Current) Show(to);
            return;
        }
        // Adding Count - 1 steps back without going negative: with six entries, Up from 0 gives (0
        // + 5) % 6 = 5, the last one.
        if (input.Up) _selected = (_selected + items.Count - 1) % items.Count;
        if (input.Down) _selected = (_selected + 1) % items.Count;
        var sel = items[_selected];
        if (input.Left || input.Right)
        {
            // Right wins if both are set. A toggle is set outright, right for on and left for off,
            // so repeating the same key leaves it as it is.
            var dir = input.Right ? 1 : -1;
            // Moves by one step and snaps to the grid of ten. Nothing is clamped here: at 100 a
            // step right passes 110, so keeping to the range is left to Set.
            if (sel.Kind == ItemKind.Slider) sel.Set!(RoundTo(sel.Get!() + dir * VolumeStep, VolumeStep));
            else if (sel.Kind == ItemKind.Toggle) sel.Set!(input.Right ? 1 : 0);
        }
        if (input.Confirm) Activate(sel);

        // The mouse: hover selects, a press activates, a slider follows a drag.
        var layout = new MenuLayout(screen, items.Count);
        // A release ends the drag, and so does a fresh press, which then decides below whether it
        // starts another one.
        if (!input.PointerHeld || input.PointerPressed) _dragging = null;
        if (_dragging != null && input.PointerHeld)
        {
            // A drag whose item is not in the current list gives -1 and sets nothing.
            var i = Array.IndexOf(Current == Page.Settings ? _page : _main, _dragging);
            // Only the pointer's x counts, so the drag goes on when the pointer slips above or
            // below the row.
            if (i >= 0) _dragging.Set!(layout.SliderValue(i, input.Pointer.X));
            return;
        }
        var hit = layout.ItemAt(input.Pointer);
        if (hit < 0) return;
        // A resting mouse does not select, otherwise it would undo each move made with the keys.
        if (input.PointerMoved || input.PointerPressed) _selected = hit;
        if (!input.PointerPressed) return;
        var item = items[hit];
        // The bar takes presses up to 12 scaled pixels outside its edges. A press elsewhere on a
        // slider's row falls through to Activate, which ignores sliders.
        if (item.Kind == ItemKind.Slider && MenuLayout.Contains(layout.SliderBar(hit), input.Pointer, 12f * layout.Scale))
        {
            _dragging = item;
            // The value jumps to the pressed spot at once, before the pointer has moved.
            item.Set!(layout.SliderValue(hit, input.Pointer.X));
        }
        else Activate(item);
    }

    private static void Activate(Item item)
    {
        switch (item.Kind)
        {
            case ItemKind.Action: item.Activate!(); break;
            case ItemKind.Toggle: item.Set!(item.Get!() != 0 ? 0 : 1); break;
        }
    }

    /// <summary>
    /// Nearest multiple of step, with halves going to the even one as MathF.Round does: 45 / 10 =
    /// 4.5 becomes 40, and 55 / 10 = 5.5 becomes 60.
    /// </summary>
    private static int RoundTo(int v, int step) => (int)MathF.Round(v / (float)step) * step;

    /// <summary>Where the panel and its rows are for a screen size (the same for drawing and the mouse).</summary>
    public readonly struct MenuLayout
    {
        public readonly float Scale;
        public readonly Rectangle Panel;
        private readonly float _rowsTop, _rowHeight;

        /// <summary>
        /// At 1280x720 the scale is 1, and six rows give a panel 620 wide and 150 + 324 + 60 = 534
        /// high, with its top at 93. At 400x720 the legibility floor asks for 0.62, but the width
        /// limit (400 - 16) / 620 = 0.619 wins, so the panel keeps 8 pixels free on each side.
        /// </summary>
        public MenuLayout(Vector2 screen, int rows)
        {
            // Its smallest text (20 at 1280x720) stays at 12 px or more, as long as the panel fits the window's width.
            Scale = MathF.Min(MathF.Max(0.62f, MathF.Min(screen.X / 1280f, screen.Y / 720f)), MathF.Max(0.3f, (screen.X - 16f) / 620f));
            _rowHeight = 54f * Scale;
            var h = 150f * Scale + rows * _rowHeight + 60f * Scale;
            var w = 620f * Scale;
            Panel = new Rectangle(screen.X * 0.5f - w * 0.5f, screen.Y * 0.5f - h * 0.5f, w, h);
            _rowsTop = Panel.Y + 120f * Scale;
            Rows = rows;
        }

        public int Rows { get; }

        /// <summary>
        /// Rows are spaced a full row height apart but drawn 6 scaled pixels shorter, which makes
        /// the gap between them.
        /// </summary>
        public Rectangle Row(int i) => new(Panel.X + 30f * Scale, _rowsTop + i * _rowHeight, Panel.Width - 60f * Scale, _rowHeight - 6f * Scale);

        public Rectangle SliderBar(int i)
        {
            var r = Row(i);
            // The bar covers the row from 50% to 82% of its width; the rest on the right is left
            // for the value's text.
            return new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.3f, r.Width * 0.32f, r.Height * 0.4f);
        }

        /// <summary>The slider's percent for a pointer x, in steps of 5.</summary>
        public int SliderValue(int i, float x)
        {
            var bar = SliderBar(i);
            // The clamp holds the ends when the pointer is past the bar, and the minimum width of
            // 1 avoids dividing by zero.
            var f = Math.Clamp((x - bar.X) / MathF.Max(1f, bar.Width), 0f, 1f);
            // Twenty steps of five: a pointer at 0.33 of the bar gives 6.6, rounded to 7, so 35.
            return (int)MathF.Round(f * 20f) * 5;
        }

        public static bool Contains(Rectangle r, Vector2 p, float margin = 0f) =>
            p.X >= r.X - margin && p.X <= r.X + r.Width + margin && p.Y >= r.Y - margin && p.Y <= r.Y + r.Height + margin;

        /// <summary>
        /// Returns -1 outside the rows and also in the gaps between them, so a click there does
        /// nothing.
        /// </summary>
        public int ItemAt(Vector2 p)
        {
            for (var i = 0; i < Rows; i++)
            {
                var r = Row(i);
                // The slider's hit area reaches a little past the bar, so a drag to 0 or 100 is easy.
                if (p.X >= r.X && p.X <= r.X + r.Width + 20f * Scale && p.Y >= r.Y && p.Y <= r.Y + r.Height) return i;
            }
            return -1;
        }
    }

    // ---------------------------------------------------------------- drawing

    internal void Draw(FontSet fonts, Vector2 screen)
    {
        if (!IsOpen) return;
        if (IsProgressPage)
        {
            _pages.Draw(Current, fonts, screen);
            return;
        }
        var items = Items;
        // Must be built from the same size and row count as in Update, or the mouse would hit
        // other rows than those drawn.
        var l = new MenuLayout(screen, items.Count);
        var s = l.Scale;
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(10, 0, 0, 150));
        Raylib.DrawRectangleRounded(l.Panel, 0.06f, 8, new Color(70, 8, 10, 235));
        Raylib.DrawRectangleRoundedLinesEx(l.Panel, 0.06f, 8, 3f * s, new Color(240, 190, 80, 255));
        var title = Current == Page.Settings ? SettingsTitle : PauseTitle;
        var tp = 44f * s;
        fonts.Draw(title, new Vector2(screen.X * 0.5f - fonts.Measure(title, tp) * 0.5f, l.Panel.Y + 36f * s), tp, new Color(255, 215, 100, 255));
        var lp = 28f * s;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var r = l.Row(i);
            var selected = i == _selected;
            if (selected)
            {
                Raylib.DrawRectangleRounded(r, 0.3f, 6, new Color(170, 30, 20, 230));
                Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 6, 2f * s, new Color(255, 215, 100, 255));
            }
            var textY = r.Y + (r.Height - lp) * 0.5f;
            var textColor = selected ? new Color(255, 240, 200, 255) : new Color(255, 225, 160, 255);
            if (it.Kind == ItemKind.Action)
            {
                fonts.Draw(it.Label, new Vector2(r.X + r.Width * 0.5f - fonts.Measure(it.Label, lp) * 0.5f, textY), lp, textColor);
                continue;
            }
            fonts.Draw(it.Label, new Vector2(r.X + 24f * s, textY), lp, textColor);
            var value = it.ValueText;
            var vw = fonts.Measure(value, lp);
            fonts.Draw(value, new Vector2(r.X + r.Width - 24f * s - vw, textY), lp, new Color(255, 245, 230, 255));
            if (it.Kind == ItemKind.Slider)
            {
                var bar = l.SliderBar(i);
                // Expects 0 to 100; the fill and the knob both use this fraction, so a value
                // beyond it would draw them past the bar.
                var f = it.Get!() / 100f;
                Raylib.DrawRectangleRounded(bar, 1f, 6, new Color(40, 4, 4, 255));
                Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * f, bar.Height), 1f, 6, new Color(240, 180, 60, 255));
                Raylib.DrawCircleV(new Vector2(bar.X + bar.Width * f, bar.Y + bar.Height * 0.5f), bar.Height * 0.8f, new Color(255, 230, 150, 255));
            }
        }
        var help = Current == Page.Settings ? SettingsHelp : MainHelp;
        var hp = 20f * s;
        fonts.Draw(help, new Vector2(screen.X * 0.5f - fonts.Measure(help, hp) * 0.5f, l.Panel.Y + l.Panel.Height - 44f * s), hp, new Color(255, 225, 160, 200));
    }
}
