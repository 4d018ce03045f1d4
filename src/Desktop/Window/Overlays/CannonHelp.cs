/*
 * Draws the help pages about the cannon, one per frame, from pieces found in the running scene and
 * figures read from the game's tables. Draw is the entry point: on a scene it has not seen it
 * first runs Attach, which fills the piece, drop and weight fields the pages read, then it hands
 * over to the page method chosen by index. Each page lays itself out from the top down, carrying y
 * along as text and cards are placed, and everything scales with s. Since pages are redrawn
 * continually, wrapped lines and formatted figures are cached for the life of the object.
 */
using System.Globalization;
using System.Numerics;
using CoinPusher.Desktop.Simulation;
using CoinPusher.Engine;
using CoinPusher.Game;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The help's pages on the cannon half: the god of wealth and his drops, the five beasts and the
/// energy cycle, the eight swimming targets, and what a higher price does. Every piece is shown
/// as the game draws it (from the scene's own templates), with its figures from the game's own
/// tables: payouts, the drop table's weights, the catch chances.
/// </summary>
internal sealed class CannonHelp
{
    /// <summary>
    /// Keep in step with Titles and the switch in Draw, where an index other than 0, 1 or 2 lands
    /// on the price page.
    /// </summary>
    public const int Pages = 4;

    public static readonly string[] Titles = ["财神与掉落", "五只吉祥兽与能量", "八种游动目标", "每炮价格与捕获机会"];

    public const string GodText =
        "财神在台面上方飘动。福币每打中他一次，就从掉落表抽一次：抽中的宝物从台上方落下，推下台边即得分。掉落的机会在开局时定好，不随每炮价格变化。";

    public const string NothingName = "什么都没有";

    /// <summary>The drop table's nine items, in its order, by name.</summary>
    public static readonly string[] DropNames = ["金牛", "金蟾", "金条", "金元宝", "红宝石", "黄宝石", "蓝宝石", "金币", "双喜"];

    /// <summary>
    /// The thresholds in this sentence are typed in, while the cards under it read
    /// GameManagerScript.BeastThresholds, so changing them means editing this text too.
    /// </summary>
    public const string BeastText =
        "每发福币把它的价格加进能量（×10 每发加 10）。能量依次越过 300、900、1800、3000、5000 时，五只吉祥兽一只接一只来到台上；黄金龙来时能量归零，新一轮开始。吉祥兽一直飘着直到被捕获；打中却没捕到，它 30 秒后离开。";

    public const string SwimText =
        "游动目标自己出现，每 15 到 29 秒一个：锦鲤、神龙、金钱龟在台后游动，五枚吉祥宝币在台上飘。打中却没捕到，锦鲤们 300 秒后、宝币 30 秒后离开。";

    public const string PriceText =
        "每炮价格 ×1 ×3 ×5 ×10：每发福币花 1、3、5、10 枚金币（双倍金币期间花两倍），能量也加同样多。价格就是招财倍数：每次打中吉祥兽或游动目标，捕获的机会都随倍数变大，奖金不变。倍数越高捕得越快，平均每捕获一次花的金币也略多。财神的掉落不随倍数变化。";

    public const string ChanceCaption = "一次打中的捕获机会（平均每捕获一次花的金币）";
    public const string Threshold = "能量过 ";
    public const string Coins = "币";
    public const string Money = "元";
    public const string PushOff = "推下得 ";

    // The kinds in the table's order; the game controller's beast template fields are named by the tags.
    private static readonly string[] BeastTags = GameKinds.Table.Beasts.Select(b => b.Tag).ToArray();
    /// <summary>
    /// Used as field names for reflection in Attach. Static fields are initialised in textual
    /// order, so this must stay below BeastTags or it would hold null.
    /// </summary>
    private static readonly string[] BeastFields = BeastTags;
    private static readonly string[] SwimTags = GameKinds.Table.Swimmers.Select(k => k.Tag).ToArray();
    /// <summary>
    /// Gives the columns of the price table, and each value is also the price that Cell divides by
    /// the chance. PriceText names the same four prices by hand.
    /// </summary>
    private static readonly int[] Bets = [1, 3, 5, 10];

    private readonly FontSet _fonts;
    private readonly ShapePreview _previews;
    private readonly Dictionary<(string, int, int), List<string>> _wrapped = new();
    /// <summary>
    /// Shared by all the formatting helpers below, so each needs a key shape of its own, such as
    /// "pay", "pct" or "cell".
    /// </summary>
    private readonly Dictionary<string, string> _numbers = new(StringComparer.Ordinal);
    private Scene? _scene;
    /// <summary>
    /// Templates by tag. A missing entry costs only the picture; the card or row is still drawn.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _pieces = new(StringComparer.Ordinal);
    /// <summary>
    /// Slot i belongs with DropNames[i] and with entry i of the drop weights.
    /// </summary>
    private SceneObject?[] _drops = [];
    private Droprate? _table;

    private static readonly Color Heading = new(255, 215, 100, 255);
    private static readonly Color Body = new(255, 245, 230, 255);
    private static readonly Color Soft = new(255, 225, 150, 255);
    private static readonly Color Card = new(90, 12, 14, 230);

    public CannonHelp(FontSet fonts, ShapePreview previews)
    {
        _fonts = fonts;
        _previews = previews;
    }

    /// <summary>
    /// Looks up everything the pages show. An object, component or template that is absent is
    /// skipped, so a partly filled scene still gives usable pages.
    /// </summary>
    private void Attach(Scene scene)
    {
        _scene = scene;
        // Drops the templates of the previous scene, which would otherwise remain wherever the new
        // scene lacks a piece.
        _pieces.Clear();
        var game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        if (game != null)
            for (var i = 0; i < BeastFields.Length; i++)
                if (typeof(GameManagerScript).GetField(BeastFields[i])?.GetValue(game) is SceneObject t) _pieces[BeastTags[i]] = t;
        var yz = scene.FindByName("YYpoint")?.GetComponent<CreateYZ>();
        if (yz != null)
        {
            // These literal keys must equal the swimmers' tags, because SwimPage and PricePage
            // look pictures up by tag.
            if (yz.yz1 != null) _pieces["YZyu"] = yz.yz1;
            if (yz.yz2 != null) _pieces["YZniu"] = yz.yz2;
            if (yz.yz3 != null) _pieces["YZhg"] = yz.yz3;
        }
        var cs = scene.FindByName("CSpoint")?.GetComponent<CreateWLCS>();
        if (cs != null)
        {
            SceneObject?[] kinds = [cs.cs1, cs.cs2, cs.cs3, cs.cs4, cs.cs5];
            // The number comes from the slot, not from a count of pieces found: if cs2 is null,
            // cs3 is still stored as "CS3".
            for (var i = 0; i < kinds.Length; i++) if (kinds[i] is { } k) _pieces["CS" + (i + 1)] = k;
        }
        if (scene.FindByName("CaiShen") is { } god) _pieces["CaiShen"] = god;
        var dropObj = scene.FindByName("Droprate");
        _table = dropObj?.GetComponent<Droprate>();
        // Null slots are kept so that the indexes stay aligned with names and weights. Without a
        // table the array is empty, and GodPage then draws just the "nothing" card, with no chance
        // on it.
        _drops = _table == null ? [] :
            [_table.DropItem1, _table.DropItem2, _table.DropItem3, _table.DropItem4, _table.DropItem5, _table.DropItem6, _table.DropItem7, _table.DropItem8, _table.DropItem9];
    }

    /// <summary>Draws page <paramref name="page"/> (0 to <see cref="Pages"/> − 1) inside the panel, in reference pixels scaled by <paramref name="s"/>.</summary>
    public void Draw(Scene scene, int page, Rectangle panel, float s)
    {
        // Compares by reference, so the lookup runs once per scene object; templates set later in
        // the same scene are not picked up.
        if (!ReferenceEquals(scene, _scene)) Attach(scene);
        // Swings between −20 and 20 and repeats after 2π / 0.8, about 7.85 units of the clock. The
        // page's previews share it and so move together.
        var turn = 20f * MathF.Sin((float)scene.Time.UnscaledNow * 0.8f);
        var pad = 30f * s;
        var x = panel.X + pad;
        var w = panel.Width - 2 * pad;
        var y = panel.Y + 78f * s;
        switch (page)
        {
            case 0: GodPage(scene, x, y, w, s, turn); break;
            case 1: BeastPage(scene, x, y, w, s, turn); break;
            case 2: SwimPage(scene, x, y, w, s, turn); break;
            default: PricePage(scene, x, y, w, s, turn); break;
        }
    }

    private void GodPage(Scene scene, float x, float y, float w, float s, float turn)
    {
        var pic = MathF.Min(230f * s, w * 0.32f);
        if (_pieces.TryGetValue("CaiShen", out var god)) _previews.Draw(scene, god, new Rectangle(x, y, pic, pic), turn);
        var ty = Paragraph(GodText, x + pic + 16f * s, y, w - pic - 16f * s, 22f * s);
        // The nine items and "nothing", with the chance of each draw.
        var weights = _table != null ? CatchTable.DropWeights(_table) : [];
        // Weights are relative, so each is divided by this sum to give a chance. The sum covers
        // the whole list, including the entry for "nothing".
        var total = 0f;
        foreach (var wt in weights) total += wt;
        // Cards start below the text, but no higher than 55% of the way down the picture when the
        // text is short.
        var top = MathF.Max(ty + 12f * s, y + pic * 0.55f);
        var left = x + pic + 16f * s;
        var cards = Math.Min(_drops.Length, DropNames.Length);
        var cw = 150f * s;
        var ch = 160f * s;
        var perRow = Math.Max(1, (int)((x + w - left) / (cw + 8f * s)));
        // For example, with s = 1 and w = 700 the picture is 224 wide, leaving 460 beside it: two
        // cards of 158 with their gap. That is under three, so the cards use the full width, four
        // to a row.
        if (perRow < 3)
        {
            // Narrow: the cards go under the picture, across the whole width.
            left = x;
            top = MathF.Max(top, y + pic + 10f * s);
            perRow = Math.Max(1, (int)(w / (cw + 8f * s)));
        }
        // One pass more than there are items: the last, i == cards, is the "nothing" card and
        // takes its chance from weights[cards].
        for (var i = 0; i <= cards; i++)
        {
            // Column is the remainder and row the quotient: with four to a row, card 5 sits in
            // column 1 of row 1, counting from 0.
            var cx = left + i % perRow * (cw + 8f * s);
            var cy = top + i / perRow * (ch + 8f * s);
            Raylib.DrawRectangleRounded(new Rectangle(cx, cy, cw, ch), 0.12f, 6, Card);
            // NaN means the chance is unknown, and the line is then left out below rather than
            // shown as 0%.
            var chance = i < weights.Count && total > 0 ? weights[i] / total : float.NaN;
            var lp = 18f * s;
            if (i < cards)
            {
                if (_drops[i] is { } item)
                {
                    _previews.Draw(scene, item, new Rectangle(cx + cw * 0.5f - 45f * s, cy + 4f * s, 90f * s, 90f * s), turn);
                    // The value comes from the prize script if the item has one, else from the
                    // coin script; with neither it is 0 and no payout is printed.
                    var points = item.GetComponent<PrizeBasicScript>()?.pointValue ?? item.GetComponent<CoinStandardScript>()?.pointValue ?? 0;
                    if (points > 0) Centred(Number(PushOff, points, Coins), cx + cw * 0.5f, cy + 136f * s, 16f * s, Soft);
                }
                Centred(DropNames[i], cx + cw * 0.5f, cy + 92f * s, lp, Heading);
            }
            else Centred(NothingName, cx + cw * 0.5f, cy + 50f * s, lp, Heading);
            if (!float.IsNaN(chance)) Centred(Percent(chance), cx + cw * 0.5f, cy + (i < cards ? 113f : 80f) * s, lp, Body);
        }
    }

    private void BeastPage(Scene scene, float x, float y, float w, float s, float turn)
    {
        y = Paragraph(BeastText, x, y, w, 22f * s) + 12f * s;
        // At s = 1 this gives five columns from 950 pixels, three from 450 and two below that. The
        // cards then stretch to fill the row: a width of 1000 gives (1000 − 40) / 5 = 192 each.
        var perRow = w >= 5 * 190f * s ? 5 : w >= 3 * 150f * s ? 3 : 2;
        var cw = (w - (perRow - 1) * 10f * s) / perRow;
        var ch = 250f * s;
        for (var i = 0; i < BeastTags.Length; i++)
        {
            var cx = x + i % perRow * (cw + 10f * s);
            var cy = y + i / perRow * (ch + 10f * s);
            Raylib.DrawRectangleRounded(new Rectangle(cx, cy, cw, ch), 0.1f, 6, Card);
            var pic = MathF.Min(cw - 10f * s, 130f * s);
            if (_pieces.TryGetValue(BeastTags[i], out var t)) _previews.Draw(scene, t, new Rectangle(cx + (cw - pic) * 0.5f, cy + 4f * s, pic, pic), turn);
            var ly = cy + pic + 6f * s;
            Centred(CannonOverlay.Beasts[i].Name, cx + cw * 0.5f, ly, 22f * s, Heading);
            // Names, thresholds and tags are matched by index alone, so BeastThresholds must keep
            // the order of the beasts table and be at least as long.
            Centred(Number(Threshold, GameManagerScript.BeastThresholds[i], ""), cx + cw * 0.5f, ly + 28f * s, 17f * s, Soft);
            if (CatchTable.For(BeastTags[i]) is { } pay)
                Centred(Pay(pay.Coins, pay.Money), cx + cw * 0.5f, ly + 52f * s, 17f * s, Body);
            // The size is capped by the card's width so that the long line shrinks on narrow
            // cards: at s = 1 a card 143 wide gets about 13.6 pixels instead of 18.
            Centred(Chances(BeastTags[i]), cx + cw * 0.5f, ly + 76f * s, MathF.Min(18f * s, cw / 10.5f), Soft);
        }
    }

    private void SwimPage(Scene scene, float x, float y, float w, float s, float turn)
    {
        y = Paragraph(SwimText, x, y, w, 22f * s) + 10f * s;
        var perRow = w >= 8 * 128f * s ? 8 : w >= 4 * 128f * s ? 4 : 2;
        var cw = (w - (perRow - 1) * 8f * s) / perRow;
        var ch = 215f * s;
        for (var i = 0; i < SwimTags.Length; i++)
        {
            var cx = x + i % perRow * (cw + 8f * s);
            var cy = y + i / perRow * (ch + 8f * s);
            Raylib.DrawRectangleRounded(new Rectangle(cx, cy, cw, ch), 0.1f, 6, Card);
            var pic = MathF.Min(cw - 8f * s, 110f * s);
            if (_pieces.TryGetValue(SwimTags[i], out var t)) _previews.Draw(scene, t, new Rectangle(cx + (cw - pic) * 0.5f, cy + 4f * s, pic, pic), turn);
            var ly = cy + pic + 4f * s;
            // Without a catch entry the greeting and payout are left blank, while the chances
            // below keep their place.
            if (CatchTable.For(SwimTags[i]) is { } pay)
            {
                Centred(pay.Greeting, cx + cw * 0.5f, ly, 18f * s, Heading);
                Centred(Pay(pay.Coins, pay.Money), cx + cw * 0.5f, ly + 26f * s, 17f * s, Body);
            }
            Centred(Chances(SwimTags[i]), cx + cw * 0.5f, ly + 50f * s, MathF.Min(16f * s, cw / 11f), Soft);
        }
    }

    private void PricePage(Scene scene, float x, float y, float w, float s, float turn)
    {
        y = Paragraph(PriceText, x, y, w, 21f * s) + 8f * s;
        _fonts.Draw(ChanceCaption, new Vector2(x, y), 18f * s, Heading);
        y += 28f * s;
        var rowH = 27f * s;
        var nameW = MathF.Min(190f * s, w * 0.3f);
        var colW = (w - nameW) / Bets.Length;
        // Shrinks with the column so that a percentage and its cost fit: at s = 1 and w = 600,
        // names take 180, columns 105, and the text is 14 pixels.
        var tp = MathF.Min(17f * s, colW / 7.5f);
        for (var b = 0; b < Bets.Length; b++) _fonts.Draw(Number("×", Bets[b], ""), new Vector2(x + nameW + b * colW, y), 18f * s, Heading);
        y += rowH;
        // Beasts must come first, since the row number is used below as an index into
        // CannonOverlay.Beasts.
        var rows = new List<string>(BeastTags.Length + SwimTags.Length);
        rows.AddRange(BeastTags);
        rows.AddRange(SwimTags);
        for (var r = 0; r < rows.Count; r++)
        {
            var tag = rows[r];
            if (r % 2 == 0) Raylib.DrawRectangle((int)x, (int)(y - 2f * s), (int)w, (int)rowH, new Color(110, 16, 18, 140));
            if (_pieces.TryGetValue(tag, out var t)) _previews.Draw(scene, t, new Rectangle(x, y - 3f * s, rowH, rowH), turn);
            var name = r < BeastTags.Length ? CannonOverlay.Beasts[r].Name : CatchTable.For(tag)?.Greeting ?? tag;
            _fonts.Draw(name, new Vector2(x + rowH + 6f * s, y), tp, Body);
            for (var b = 0; b < Bets.Length; b++)
            {
                var p = DesignOdds.CatchChance(tag, Bets[b]);
                // Leaves the cell empty when there is no usable chance, which also keeps Cell from
                // dividing by zero.
                if (double.IsNaN(p) || p <= 0) continue;
                // A chance of 0.02 at price 5 reads 2.00%（250）, as 5 / 0.02 = 250.
                _fonts.Draw(Cell(p, Bets[b]), new Vector2(x + nameW + b * colW, y), tp, Soft);
            }
            y += rowH;
        }
    }

    // ---------------------------------------------------------------- text

    /// <summary>Wraps and draws a paragraph; returns the y under it.</summary>
    private float Paragraph(string text, float x, float y, float width, float px)
    {
        // Lines are 1.4 text heights apart, so two lines at 22 pixels return a y 61.6 lower; an
        // empty text returns y unchanged.
        foreach (var line in Wrap(text, width, px))
        {
            _fonts.Draw(line, new Vector2(x, y), px, Body);
            y += px * 1.4f;
        }
        return y;
    }

    /// <summary>Lines of a text that fit a width (characters of Chinese text break anywhere), kept for the next frame.</summary>
    private List<string> Wrap(string text, float width, float px)
    {
        // Width is cut to whole pixels and size to tenths, so tiny layout differences reuse the
        // same wrapping.
        var key = (text, (int)width, (int)(px * 10));
        if (_wrapped.TryGetValue(key, out var lines)) return lines;
        lines = new List<string>();
        var start = 0;
        while (start < text.Length)
        {
            // Takes one character before measuring, so a width too small for even that still moves
            // forward and the loop ends.
            var end = start + 1;
            while (end < text.Length && _fonts.Measure(text[start..(end + 1)], px) <= width) end++;
            // Keep closing punctuation with the line before it.
            while (end < text.Length && "，。；：）、".Contains(text[end])) end++;
            // Punctuation pulled in above may run past the width: if ten characters fit and the
            // eleventh is a comma, the line has eleven.
            lines.Add(text[start..end]);
            start = end;
        }
        _wrapped[key] = lines;
        // This is the cached list itself, so callers must only read it.
        return lines;
    }

    private void Centred(string text, float cx, float y, float px, Color color)
    {
        var w = _fonts.Measure(text, px);
        _fonts.Draw(text, new Vector2(cx - w * 0.5f, y), px, color);
    }

    /// <summary>
    /// The first text made for a key is kept, so a key must contain every value its text depends
    /// on.
    /// </summary>
    private string Cached(string key, Func<string> make)
    {
        if (!_numbers.TryGetValue(key, out var v)) _numbers[key] = v = make();
        return v;
    }

    /// <summary>
    /// The separator keeps neighbouring parts apart: "x1" with 2 and "x" with 12 would otherwise
    /// share a key.
    /// </summary>
    private string Number(string before, int n, string after) =>
        Cached($"{before}\u0001{n}\u0001{after}", () => before + n.ToString(CultureInfo.InvariantCulture) + after);

    private string Pay(int coins, float money) =>
        Cached($"pay{coins}/{money}", () => $"+{coins.ToString(CultureInfo.InvariantCulture)}{Coins} +{money.ToString("0", CultureInfo.InvariantCulture)}{Money}");

    /// <summary>
    /// Chances under 0.1% get a third decimal so they do not round away: 0.0004 gives 0.040%, while
    /// 0.025 gives 2.50%.
    /// </summary>
    private string Percent(double p) =>
        Cached($"pct{p}", () => (p * 100).ToString(p < 0.001 ? "0.000" : "0.00", CultureInfo.InvariantCulture) + "%");

    /// <summary>
    /// Keyed by tag alone, so the two chances are worked out once and then stay fixed for this
    /// object.
    /// </summary>
    private string Chances(string tag) =>
        Cached($"ch{tag}", () => $"×1 {Percent(DesignOdds.CatchChance(tag, 1))} · ×10 {Percent(DesignOdds.CatchChance(tag, 10))}");

    /// <summary>The chance of a catch per hit and the coins a catch costs on average at that price (price ÷ chance).</summary>
    private string Cell(double p, int bet) =>
        Cached($"cell{p}/{bet}", () => $"{Percent(p)}（{(bet / p).ToString("0", CultureInfo.InvariantCulture)}）");
}
