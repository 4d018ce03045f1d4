/*
 * Shows the player's progress on three pages that share one panel, one set of page tabs and one
 * cursor state. PauseMenu calls Open on entering a page, then Update and Draw each frame; Update
 * answers with the page to show next and leaves the switch itself to PauseMenu. Both build a
 * Layout from the screen size, so hit tests and drawing agree only if they get the same size. The
 * book moves a tab and a card, while goals and statistics scroll by whole rows. Progress is looked
 * up afresh from ProgressScript for each drawing and is only displayed here.
 */
using System.Globalization;
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The pause menu's pages of the player's progress: "图鉴" (the collection book, a page of cards per
/// group and one of the sets), "成就" (today's goals and the achievements) and "统计" (the record,
/// today beside all time). Keys, gamepad and mouse: ←→ and the tabs change pages, ↑↓ (or the wheel)
/// choose or scroll, Esc goes back. Laid out from the window's size, so it reads at 500 × 800 as at
/// 1920 × 1080.
/// </summary>
internal sealed class PauseMenuPages
{
    public const string BookHelp = "← → 翻页 · ↑↓ 选择 · Esc 返回";
    public const string ListHelp = "↑↓ 滚动 · Esc 返回";
    public const string NotWon = "未获得";
    public const string SetsTab = "套装";
    public const string Complete = "已集齐";
    public const string Unlocked = "已解锁";
    public const string DailyTitle = "每日目标";
    public const string TodayColumn = "今日";
    public const string TotalColumn = "累计";
    public const string None = "无";

    /// <summary>
    /// Runs parallel to PageNames, so both need the same order, which is also the order ←→ steps
    /// through. Layout.PageTab divides the width by a fixed 3, so a further page needs a change
    /// there as well.
    /// </summary>
    private static readonly PauseMenu.Page[] PageTabs = [PauseMenu.Page.Book, PauseMenu.Page.Goals, PauseMenu.Page.Stats];
    private static readonly string[] PageNames = [PauseMenu.Book, PauseMenu.Goals, PauseMenu.Stats];
    /// <summary>
    /// The tabs follow the enum's numeric order, and a group's position here is its tab number.
    /// </summary>
    private static readonly BookGroup[] Groups = Enum.GetValues<BookGroup>();

    private readonly Scene _scene;
    /// <summary>
    /// From 0 to Groups.Length, where the last value stands for the sets.
    /// </summary>
    private int _tab;
    /// <summary>
    /// Index within the current tab's kinds, or within the sets on the last tab. Each change of tab
    /// puts it back to 0, because the next list may be shorter.
    /// </summary>
    private int _card;
    /// <summary>
    /// Counted in rows, not pixels: it is the index of the first row drawn on the goals and
    /// statistics pages.
    /// </summary>
    private float _scroll;

    public PauseMenuPages(Scene scene) => _scene = scene;

    /// <summary>The kinds' pictures drawn by the game's renderer (the window sets them); without them, a drawn emblem.</summary>
    public KindPictures? Pictures { get; set; }

    /// <summary>The book's tab and card, or the list's scroll: changes tick the menu's click.</summary>
    public int Cursor => _tab * 100 + _card + (int)_scroll * 7;

    public int Tab => _tab;
    public int Card => _card;
    public float Scroll => _scroll;

    public void Open(PauseMenu.Page page)
    {
        _card = 0;
        _scroll = 0;
        // The other two pages leave the tab alone, as they do not use it.
        if (page == PauseMenu.Page.Book) _tab = 0;
    }

    /// <summary>
    /// Falls back to blank progress when the scene has no progress script, so drawing needs no null
    /// checks.
    /// </summary>
    private ProgressData Data => ProgressScript.For(_scene)?.Data ?? Empty;
    /// <summary>
    /// One shared instance for every fallback, so it must not be written to.
    /// </summary>
    private static readonly ProgressData Empty = new();

    /// <summary>The kinds of one tab of the book (the last tab is the sets).</summary>
    private static List<BookKind> KindsOf(int tab)
    {
        // Built anew on each call in the order of KindBook.All. Update and DrawBook both index it
        // by card, so they rely on getting the same order.
        var list = new List<BookKind>();
        // The sets' tab lies just past the groups and would otherwise index outside the array.
        if (tab >= Groups.Length) return list;
        foreach (var k in KindBook.All) if (k.Group == Groups[tab]) list.Add(k);
        return list;
    }

    private static int TabCount => Groups.Length + 1;

    // ---------------------------------------------------------------- layout

    /// <summary>Where everything is for a screen size (the same for drawing and the mouse).</summary>
    public readonly struct Layout
    {
        public readonly float S;
        public readonly Rectangle Panel;
        public readonly Rectangle Body;

        /// <summary>
        /// At 1920x1080 the scale is min(3.2, 1.5) = 1.5 and the margin 15; the panel is 1650 by
        /// 1050 at (135, 15), and the body is 1596 by 798 starting at (162, 198). At 500x800 the
        /// scale is 0.83, set by the width.
        /// </summary>
        public Layout(Vector2 screen)
        {
            // Scaled for the smaller side, with a floor that keeps text legible in a narrow window.
            S = Math.Clamp(MathF.Min(screen.X / 600f, screen.Y / 720f), 0.6f, 2.2f);
            var margin = 10f * S;
            var w = MathF.Min(screen.X - 2 * margin, 1100f * S);
            var h = MathF.Min(screen.Y - 2 * margin, 980f * S);
            Panel = new Rectangle((screen.X - w) * 0.5f, (screen.Y - h) * 0.5f, w, h);
            // The top 122 scaled pixels hold the title and page tabs, and the 46 left out at the
            // bottom hold the help line.
            var top = Panel.Y + 122f * S;
            Body = new Rectangle(Panel.X + 18f * S, top, Panel.Width - 36f * S, Panel.Y + Panel.Height - 46f * S - top);
        }

        /// <summary>The three page tabs under the title.</summary>
        public Rectangle PageTab(int i)
        {
            var w = (Panel.Width - 36f * S) / 3f;
            return new Rectangle(Panel.X + 18f * S + i * w, Panel.Y + 62f * S, w - 6f * S, 46f * S);
        }

        /// <summary>The book's group tabs: one row, or two in a narrow window.</summary>
        public int TabsPerRow => Body.Width / TabCount < 140f * S ? (TabCount + 1) / 2 : TabCount;

        public Rectangle GroupTab(int i)
        {
            // i % per is the column and i / per, an integer division, the row: with 3 tabs per
            // row, tab 4 lands in column 1 of row 1. TabsPerRow rounds up, so an odd count still
            // fits in two rows.
            var per = TabsPerRow;
            var w = Body.Width / per;
            return new Rectangle(Body.X + i % per * w, Body.Y + i / per * 44f * S, w - 4f * S, 40f * S);
        }

        /// <summary>Where the book's cards begin, under its tabs.</summary>
        public float CardsTop => Body.Y + (TabsPerRow < TabCount ? 94f : 50f) * S;

        /// <summary>
        /// As many columns of about 178 scaled pixels as fit, but at least two: 1596 / 267 = 5.97
        /// gives 5 at 1920x1080.
        /// </summary>
        public int Columns => Math.Max(2, (int)(Body.Width / (178f * S)));

        public Rectangle CardRect(int i)
        {
            var cols = Columns;
            var top = CardsTop;
            var w = Body.Width / cols;
            // Cards shrink in a low window so that three rows fit, with 64 scaled pixels kept
            // below them for the chosen card's line.
            var h = MathF.Min(176f * S, (Body.Y + Body.Height - top - 64f * S) / 3f);
            return new Rectangle(Body.X + i % cols * w, top + i / cols * h, w - 8f * S, h - 8f * S);
        }

        public float RowHeight => 62f * S;
    }

    private static bool Inside(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    // ---------------------------------------------------------------- input

    /// <summary>One frame of input on a page; returns the page to show (another tab may have been clicked).</summary>
    public PauseMenu.Page Update(PauseMenu.Page page, in MenuInput input, Vector2 screen)
    {
        var l = new Layout(screen);
        // A click on another page's tab ends the frame's input here; a click on the current page's
        // own tab goes on to the handling below.
        if (input.PointerPressed)
            for (var i = 0; i < PageTabs.Length; i++)
                if (Inside(l.PageTab(i), input.Pointer) && PageTabs[i] != page) return PageTabs[i];
        switch (page)
        {
            case PauseMenu.Page.Book:
                UpdateBook(input, l);
                break;
            default:
                // The 2 stands for the two heading rows in DrawGoals, which scroll along with the
                // goals. This count has to match the rows drawn there.
                var rows = page == PauseMenu.Page.Goals ? Goals.Achievements.Count + Game.Goals.DailyCount + 2 : StatRows;
                // One row fewer than fits, so the list can scroll a little past its end and the
                // last row shows whole: 798 / 93 gives 8, so 7, and 12 rows may scroll by 5.
                var visible = Math.Max(1, (int)(l.Body.Height / l.RowHeight) - 1);
                var max = Math.Max(0, rows - visible);
                if (input.Down) _scroll += 1;
                if (input.Up) _scroll -= 1;
                if (input.Wheel != 0) _scroll -= input.Wheel * 2;
                // ←→ move between the three pages.
                if (input.Right || input.Left)
                {
                    // Wraps round: from statistics, Right gives index 3, and (3 + 3) % 3 = 0 is
                    // the book. The scroll changed above needs no clamping on this path, since
                    // opening the new page resets it.
                    var i = Array.IndexOf(PageTabs, page) + (input.Right ? 1 : -1);
                    return PageTabs[(i + PageTabs.Length) % PageTabs.Length];
                }
                // Wheel movement can be fractional; rounding keeps the list on whole rows, and the
                // clamp comes last so that keys and wheel together cannot leave the range.
                _scroll = Math.Clamp(MathF.Round(_scroll), 0, max);
                break;
        }
        return page;
    }

    private void UpdateBook(in MenuInput input, in Layout l)
    {
        // In the book ←→ turn its own tabs, wrapping at both ends, and do not leave the page as
        // they do on the other two.
        if (input.Right) { _tab = (_tab + 1) % TabCount; _card = 0; }
        if (input.Left) { _tab = (_tab + TabCount - 1) % TabCount; _card = 0; }
        // Counted after the tab may have changed, so that ↑↓ wrap within the new list. The wrap
        // needs at least one entry in each tab.
        var count = _tab < Groups.Length ? KindsOf(_tab).Count : KindBook.Sets.Count;
        if (input.Down) _card = (_card + 1) % count;
        if (input.Up) _card = (_card + count - 1) % count;
        // A clicked tab returns at once, because the count above still belongs to the old tab.
        if (input.PointerPressed)
            for (var i = 0; i < TabCount; i++)
                if (Inside(l.GroupTab(i), input.Pointer)) { _tab = i; _card = 0; return; }
        // Without a move or a press the mouse leaves the card alone, so a pointer resting on the
        // grid does not override the keys.
        if (!input.PointerMoved && !input.PointerPressed) return;
        if (_tab < Groups.Length)
        {
            for (var i = 0; i < count; i++)
                if (Inside(l.CardRect(i), input.Pointer)) _card = i;
        }
        else
        {
            for (var i = 0; i < count; i++)
                if (Inside(SetRow(l, i), input.Pointer)) _card = i;
        }
    }

    /// <summary>
    /// Rows lie 96 scaled pixels apart and are 88 high, leaving a gap of 8. Input and DrawSets
    /// share this method, so the two cannot drift apart.
    /// </summary>
    private static Rectangle SetRow(in Layout l, int i) =>
        new(l.Body.X, l.CardsTop + i * 96f * l.S, l.Body.Width, 88f * l.S);

    // ---------------------------------------------------------------- drawing

    private static readonly Color Gold = new(255, 215, 100, 255);
    private static readonly Color Cream = new(255, 235, 190, 255);
    private static readonly Color Dim = new(210, 170, 130, 255);
    private static readonly Color CardColor = new(95, 16, 16, 235);
    private static readonly Color CardSelected = new(160, 30, 22, 240);
    private static readonly Color Shadow = new(45, 22, 22, 255);

    /// <summary>Draws a text no wider than a width: it shrinks to fit (English runs longer than Chinese).</summary>
    private static void Fit(FontSet f, string text, float x, float y, float px, float maxW, Color c, bool centre = false)
    {
        var w = f.Measure(text, px);
        // The size shrinks in proportion to the excess: a text 300 wide at size 20 in a space of
        // 200 is drawn at 13.3. The second test avoids dividing by zero for an empty text when the
        // allowed width is negative.
        if (w > maxW && w > 0)
        {
            px *= maxW / w;
            w = maxW;
        }
        // A shrunk text fills the whole width, so centring then adds nothing; y stays the top
        // edge, so smaller text is not moved down.
        f.Draw(text, new Vector2(centre ? x + (maxW - w) * 0.5f : x, y), px, c);
    }

    public void Draw(PauseMenu.Page page, FontSet f, Vector2 screen)
    {
        var l = new Layout(screen);
        var s = l.S;
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(10, 0, 0, 170));
        Raylib.DrawRectangleRounded(l.Panel, 0.04f, 8, new Color(70, 8, 10, 240));
        Raylib.DrawRectangleRoundedLinesEx(l.Panel, 0.04f, 8, 3f * s, Gold);
        // Fetched once, so the title and the page's body show the same progress.
        var p = Data;
        // Earned ids that are not in the achievement list are not counted, so the first number
        // cannot exceed the second.
        var title = page switch
        {
            PauseMenu.Page.Book => string.Format(CultureInfo.InvariantCulture, "图鉴 {0}/{1}", p.KindsWon(), KindBook.All.Count),
            PauseMenu.Page.Goals => string.Format(CultureInfo.InvariantCulture, "成就 {0}/{1}", p.Earned.Count(e => Goals.Achievements.Any(a => a.Id == e.Key)), Goals.Achievements.Count),
            _ => PauseMenu.Stats,
        };
        Fit(f, title, l.Panel.X + 20f * s, l.Panel.Y + 14f * s, 38f * s, l.Panel.Width - 40f * s, Gold, centre: true);
        for (var i = 0; i < PageTabs.Length; i++)
        {
            var r = l.PageTab(i);
            var on = PageTabs[i] == page;
            Raylib.DrawRectangleRounded(r, 0.3f, 6, on ? CardSelected : CardColor);
            if (on) Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 6, 2f * s, Gold);
            Fit(f, PageNames[i], r.X + 6f * s, r.Y + (r.Height - 26f * s) * 0.5f, 26f * s, r.Width - 12f * s, on ? Cream : Dim, centre: true);
        }
        switch (page)
        {
            case PauseMenu.Page.Book: DrawBook(f, l, p); break;
            case PauseMenu.Page.Goals: DrawGoals(f, l, p); break;
            default: DrawStats(f, l, p); break;
        }
        var help = page == PauseMenu.Page.Book ? BookHelp : ListHelp;
        Fit(f, help, l.Panel.X + 20f * s, l.Panel.Y + l.Panel.Height - 36f * s, 20f * s, l.Panel.Width - 40f * s, new Color(255, 225, 160, 200), centre: true);
    }

    private void DrawBook(FontSet f, in Layout l, ProgressData p)
    {
        var s = l.S;
        for (var i = 0; i < TabCount; i++)
        {
            var r = l.GroupTab(i);
            var on = i == _tab;
            Raylib.DrawRectangleRounded(r, 0.3f, 6, on ? CardSelected : CardColor);
            var name = i < Groups.Length ? KindBook.GroupName(Groups[i]) : SetsTab;
            Fit(f, name, r.X + 4f * s, r.Y + (r.Height - 20f * s) * 0.5f, 20f * s, r.Width - 8f * s, on ? Cream : Dim, centre: true);
        }
        if (_tab >= Groups.Length)
        {
            DrawSets(f, l, p);
            return;
        }
        // The position in this list is both the card's place in the grid and the number that _card
        // is compared with.
        var kinds = KindsOf(_tab);
        for (var i = 0; i < kinds.Count; i++)
        {
            var k = kinds[i];
            var r = l.CardRect(i);
            var won = p.Won(k.Tag);
            var selected = i == _card;
            Raylib.DrawRectangleRounded(r, 0.15f, 6, selected ? CardSelected : CardColor);
            if (selected) Raylib.DrawRectangleRoundedLinesEx(r, 0.15f, 6, 2f * s, Gold);
            // Limited by both sides of the card, so the picture leaves room for the two lines of
            // text in a low card as well as a narrow one.
            var iconR = MathF.Min(r.Width * 0.3f, r.Height * 0.27f);
            var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + iconR + 8f * s);
            // The rendered picture is used if there is one for this kind, otherwise the emblem is
            // drawn. Both are told whether the kind has been won.
            if (Pictures != null && Pictures.TryGet(k, out var picture)) KindPictures.Draw(picture, centre, iconR * 1.45f, won > 0);
            else KindIcon.Draw(_scene, f, k, centre, iconR, won > 0);
            var nameY = centre.Y + iconR + 6f * s;
            Fit(f, won > 0 ? k.Name : "？？？", r.X + 4f * s, nameY, 20f * s, r.Width - 8f * s, won > 0 ? Cream : Dim, centre: true);
            var line = won > 0 ? string.Format(CultureInfo.InvariantCulture, "已获得 {0:N0}", won) : NotWon;
            Fit(f, line, r.X + 4f * s, nameY + 24f * s, 18f * s, r.Width - 8f * s, Dim, centre: true);
        }
        // The chosen card's first day, under the grid.
        if (_card < kinds.Count)
        {
            var k = kinds[_card];
            var last = l.CardRect(kinds.Count - 1);
            // Sits just under the last card, but is pulled up if needed to stay above the help
            // line.
            var y = MathF.Min(last.Y + last.Height + 10f * s, l.Body.Y + l.Body.Height - 26f * s);
            // A record with a count of 0 is treated like a missing one, so the name stays hidden
            // until the kind is won.
            var text = p.Kinds.TryGetValue(k.Tag, out var rec) && rec.Count > 0
                ? string.Format(CultureInfo.InvariantCulture, "{0} · 首次获得 {1}", k.Name, rec.First)
                : NotWon;
            Fit(f, text, l.Body.X, y, 22f * s, l.Body.Width, Cream, centre: true);
        }
    }

    private void DrawSets(FontSet f, in Layout l, ProgressData p)
    {
        var s = l.S;
        for (var i = 0; i < KindBook.Sets.Count; i++)
        {
            var set = KindBook.Sets[i];
            var r = SetRow(l, i);
            // Completeness is worked out from the kinds won on each drawing; nothing about it is
            // stored here.
            var have = set.Tags.Count(t => p.Won(t) > 0);
            var done = have == set.Tags.Length;
            Raylib.DrawRectangleRounded(r, 0.15f, 6, i == _card ? CardSelected : CardColor);
            if (done) Raylib.DrawRectangleRoundedLinesEx(r, 0.15f, 6, 2.5f * s, Gold);
            Fit(f, set.Name, r.X + 14f * s, r.Y + 8f * s, 26f * s, r.Width * 0.5f, done ? Gold : Cream);
            Fit(f, set.UnlockName, r.X + 14f * s, r.Y + 44f * s, 20f * s, r.Width * 0.55f, Dim);
            // One dot per kind of the set, lit when won.
            var dot = 10f * s;
            for (var j = 0; j < set.Tags.Length; j++)
            {
                var c = new Vector2(r.X + r.Width * 0.62f + j * dot * 2.6f, r.Y + r.Height * 0.3f);
                Raylib.DrawCircleV(c, dot, p.Won(set.Tags[j]) > 0 ? Gold : Shadow);
            }
            var status = done ? Unlocked : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", have, set.Tags.Length);
            Fit(f, status, r.X + r.Width * 0.6f, r.Y + r.Height * 0.55f, 22f * s, r.Width * 0.38f, done ? Gold : Cream);
        }
    }

    private static void Bar(Rectangle r, float f, Color fill)
    {
        Raylib.DrawRectangleRounded(r, 1f, 6, new Color(40, 4, 4, 255));
        // Nothing is filled at 0, and a fraction above 1 stops at the end of the track.
        if (f > 0) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width * Math.Clamp(f, 0f, 1f), r.Height), 1f, 6, fill);
    }

    /// <summary>
    /// The layout is passed by value, unlike in the sibling methods, because the local function and
    /// lambdas below capture it and C# does not allow that for an "in" parameter.
    /// </summary>
    private void DrawGoals(FontSet f, Layout l, ProgressData p)
    {
        var s = l.S;
        var rh = l.RowHeight;
        var visible = Math.Max(1, (int)(l.Body.Height / rh));
        // Without goals from the script they are worked out from the stored day, and an empty day
        // is replaced by the earliest date so that ForDay still gets one of the same form.
        var daily = ProgressScript.For(_scene)?.DailyGoals ?? Game.Goals.ForDay(p.TodayDate.Length > 0 ? p.TodayDate : "0001-01-01");
        var row = 0;
        var first = (int)_scroll;
        Raylib.BeginScissorMode((int)l.Body.X, (int)l.Body.Y, (int)l.Body.Width, (int)l.Body.Height);
        void Line(Action<Rectangle> draw)
        {
            // Each call takes the next row number even when it draws nothing, so rows above the
            // view still count. One row more than fits is let through, and the scissor cuts it off
            // at the edge.
            var at = row - first;
            row++;
            if (at < 0 || at >= visible + 1) return;
            draw(new Rectangle(l.Body.X, l.Body.Y + at * rh, l.Body.Width, rh - 6f * s));
        }
        Line(r => Fit(f, DailyTitle, r.X + 6f * s, r.Y + (r.Height - 26f * s) * 0.5f, 26f * s, r.Width, Gold));
        foreach (var g in daily)
        {
            // Capped so that the label and bar stop at the goal: 73 of a target of 50 shows as
            // 50/50. Whether it is done comes from the stored list, not from this number.
            var v = Math.Min(p.GetToday(g.Counter), g.Target);
            var done = p.DailyDone.Contains(g.Id);
            Line(r => GoalRow(f, r, s, g.Description, null, v, g.Target, done, null));
        }
        Line(r => Fit(f, string.Format(CultureInfo.InvariantCulture, "成就 {0}/{1}", Goals.Achievements.Count(a => p.Earned.ContainsKey(a.Id)), Goals.Achievements.Count), r.X + 6f * s, r.Y + (r.Height - 26f * s) * 0.5f, 26f * s, r.Width, Gold));
        foreach (var a in Goals.Achievements)
        {
            var earned = p.Earned.TryGetValue(a.Id, out var day);
            var v = Math.Min(a.Value(p), a.Target);
            // An earned achievement shows a full bar whatever its current value is, and the day it
            // was earned in place of the count.
            Line(r => GoalRow(f, r, s, a.Name, a.Description, earned ? a.Target : v, a.Target, earned, earned ? day : null));
        }
        Raylib.EndScissorMode();
    }

    private static void GoalRow(FontSet f, Rectangle r, float s, string name, string? detail, long value, long target, bool done, string? day)
    {
        Raylib.DrawRectangleRounded(r, 0.2f, 6, done ? new Color(120, 60, 12, 235) : CardColor);
        var textW = r.Width * 0.58f;
        // Without a detail line the name is centred in the row; otherwise the two lines are
        // stacked from the top.
        if (detail == null) Fit(f, name, r.X + 12f * s, r.Y + (r.Height - 22f * s) * 0.5f, 22f * s, textW, done ? Gold : Cream);
        else
        {
            Fit(f, name, r.X + 12f * s, r.Y + 4f * s, 22f * s, textW, done ? Gold : Cream);
            Fit(f, detail, r.X + 12f * s, r.Y + 30f * s, 17f * s, textW, Dim);
        }
        var bar = new Rectangle(r.X + r.Width * 0.62f, r.Y + r.Height * 0.58f, r.Width * 0.35f, r.Height * 0.2f);
        // The cast makes this a fractional division, as two whole numbers would give 0 until the
        // goal is met; a target of 0 gives an empty bar.
        Bar(bar, target > 0 ? (float)value / target : 0f, done ? Gold : new Color(240, 180, 60, 255));
        var label = day ?? string.Format(CultureInfo.InvariantCulture, "{0:N0}/{1:N0}", value, target);
        Fit(f, label, bar.X, r.Y + 4f * s, 18f * s, bar.Width, done ? Gold : Cream);
    }

    /// <summary>
    /// Must equal the number of rows StatsRows returns, heading included: Update limits the scroll
    /// with it without building the list.
    /// </summary>
    private const int StatRows = 12;

    private void DrawStats(FontSet f, in Layout l, ProgressData p)
    {
        var s = l.S;
        // Rows here are lower than RowHeight, which Update uses for the scroll limit. At least as
        // many rows fit as it reckons with, so the last one can be reached.
        var rh = l.RowHeight * 0.82f;
        var labelW = l.Body.Width * 0.36f;
        // The label takes 36% of the width and the two value columns 32% each.
        var colW = (l.Body.Width - labelW) * 0.5f;
        var first = (int)_scroll;
        var visible = Math.Max(1, (int)(l.Body.Height / rh));
        var rows = StatsRows(p);
        Raylib.BeginScissorMode((int)l.Body.X, (int)l.Body.Y, (int)l.Body.Width, (int)l.Body.Height);
        // Starts at the scrolled row and draws one more than fits, for the partly visible one at
        // the bottom. The heading is row 0 and scrolls away with the rest.
        for (var i = first; i < rows.Count && i - first < visible + 1; i++)
        {
            var y = l.Body.Y + (i - first) * rh;
            var (label, today, total) = rows[i];
            var head = i == 0;
            // The stripes go by the row's own number, not its place on screen, so a row keeps its
            // shade while scrolling.
            if (!head) Raylib.DrawRectangleRounded(new Rectangle(l.Body.X, y, l.Body.Width, rh - 5f * s), 0.2f, 6, i % 2 == 0 ? CardColor : new Color(80, 12, 12, 235));
            var px = head ? 24f * s : 21f * s;
            var ty = y + (rh - 5f * s - px) * 0.5f;
            Fit(f, label, l.Body.X + 10f * s, ty, px, labelW - 14f * s, head ? Gold : Cream);
            Fit(f, today, l.Body.X + labelW, ty, px, colW - 10f * s, head ? Gold : Cream, centre: true);
            Fit(f, total, l.Body.X + labelW + colW, ty, px, colW - 10f * s, head ? Gold : Cream, centre: true);
        }
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Grouped the same way in every system language: 1234567 becomes "1,234,567".
    /// </summary>
    private static string N(long v) => v.ToString("N0", CultureInfo.InvariantCulture);

    private static string Coins(long v) => string.Format(CultureInfo.InvariantCulture, "{0:N0} 金币", v);

    /// <summary>
    /// From an hour up the seconds are dropped: 3725 gives 1 hour 2 minutes, while 125 gives 2
    /// minutes 5 seconds.
    /// </summary>
    private static string Time(long seconds) => seconds >= 3600
        ? string.Format(CultureInfo.InvariantCulture, "{0}小时{1}分", seconds / 3600, seconds % 3600 / 60)
        : string.Format(CultureInfo.InvariantCulture, "{0}分{1}秒", seconds / 60, seconds % 60);

    /// <summary>
    /// The getter picks the period, so the same search serves today and all time.
    /// </summary>
    private static string Favourite(Func<string, long> get)
    {
        var best = 0;
        long n = 0;
        foreach (var price in Tally.Prices)
        {
            var c = get(Tally.ShotsAt(price));
            // Strictly greater, so on a tie the price that comes first in Tally.Prices stays, and
            // a price without shots is never chosen. With no shots at all best remains 0 and a
            // dash is shown.
            if (c > n) { n = c; best = price; }
        }
        return best == 0 ? "-" : string.Format(CultureInfo.InvariantCulture, "×{0}（{1:N0} 次）", best, n);
    }

    /// <summary>The rows of the statistics page: label, today, all time.</summary>
    internal static List<(string Label, string Today, string Total)> StatsRows(ProgressData p)
    {
        var bestTag = p.Texts.GetValueOrDefault(Tally.BestCatchTag, "");
        // A tag that the book does not know shows as a dash, while the coins and bet beside it
        // still appear.
        var bestName = KindBook.Find(bestTag)?.Name ?? "-";
        var best = p.Get(Tally.BestCatchCoins) > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:N0} 金币 · {1} · {2}倍", p.Get(Tally.BestCatchCoins), bestName, p.Get(Tally.BestCatchBet))
            : "-";
        // The first row is the heading, which DrawStats recognises by its index 0. Values with no
        // daily counterpart carry a dash in the middle column.
        return
        [
            ("", TodayColumn, TotalColumn),
            ("推下金币", N(p.GetToday(Tally.CoinsScored)), N(p.Get(Tally.CoinsScored))),
            ("推下奖品", N(p.GetToday(Tally.PrizesScored)), N(p.Get(Tally.PrizesScored))),
            ("最大单次收益", Coins(p.GetToday(Tally.BiggestWin)), Coins(p.Get(Tally.BiggestWin))),
            ("最佳捕获", p.GetToday(Tally.BestCatchCoins) > 0 ? Coins(p.GetToday(Tally.BestCatchCoins)) : "-", best),
            ("召唤吉祥兽", N(p.GetToday(Tally.BeastsSummoned)), N(p.Get(Tally.BeastsSummoned))),
            ("捕获次数", N(p.GetToday(Tally.Catches)), N(p.Get(Tally.Catches))),
            ("发射幸运币", N(p.GetToday(Tally.Shots)), N(p.Get(Tally.Shots))),
            ("游戏时间", Time(p.GetToday(Tally.Seconds)), Time(p.Get(Tally.Seconds))),
            ("游戏天数", "-", string.Format(CultureInfo.InvariantCulture, "{0} 天", p.Get(Tally.Days))),
            ("最常用价格", Favourite(p.GetToday), Favourite(p.Get)),
            ("称号", "-", Game.Goals.TitleOf(p) ?? None),
        ];
    }
}
