namespace CoinPusher.Game;

/// <summary>The groups of the collection book, in the order its pages show them.</summary>
public enum BookGroup { DropItem, Prize, Coin, Beast, Target }

/// <summary>What completing a set unlocks: only looks, never coins.</summary>
public enum Cosmetic { None, CoinFace, CabinetTrim, LightPattern, Title }

/// <summary>One page of the collection book: a kind the player can win, by its tag.</summary>
/// <param name="Tag">The tag its pieces or targets carry.</param>
/// <param name="Group">Where its page is.</param>
/// <param name="Name">Its name as the book shows it.</param>
/// <param name="Template">The template it is made from (its look on the page).</param>
public sealed record BookKind(string Tag, BookGroup Group, string Name, string Template);

/// <summary>A set of kinds that completes with a flourish and unlocks a look.</summary>
public sealed record BookSet(string Id, string Name, string[] Tags, Cosmetic Unlocks, string UnlockName);

/// <summary>
/// Every kind a player can win, read from the table of kinds: the god of wealth's drop items, the prizes, the coins,
/// the five beasts and the eight swimming targets. The book, the goals and the report read only this.
/// </summary>
public static class KindBook
{
    public static readonly IReadOnlyList<BookKind> All = FromTable(GameKinds.Table);

    /// <summary>The pages in the table of kinds' order: drop items (by key), the other prizes, the special coins, beasts, swimming targets.</summary>
    private static BookKind[] FromTable(GameKinds t)
    {
        var dropped = t.DropItems.Select(d => d.Tag).ToHashSet(StringComparer.Ordinal);
        return t.DropItems.Select(d => new BookKind(d.Tag, BookGroup.DropItem, t.Coin(d.Tag)?.Name ?? d.Name, d.Tag))
            .Concat(t.Prizes.Where(p => !dropped.Contains(p.Tag)).Select(p => new BookKind(p.Tag, BookGroup.Prize, p.Name, p.Tag)))
            .Concat(t.Specials.Select(c => new BookKind(c.Tag, BookGroup.Coin, c.Name ?? c.Tag, c.Tag)))
            .Concat(t.Beasts.Select(b => new BookKind(b.Tag, BookGroup.Beast, b.Name, b.Template)))
            .Concat(t.Swimmers.Select(s => new BookKind(s.Tag, BookGroup.Target, s.BookName ?? s.Name, s.Template)))
            .ToArray();
    }

    public static readonly IReadOnlyList<BookSet> Sets =
    [
        new("beasts", "五大吉祥兽", ["jy", "jcc", "jg", "jql", "jl"], Cosmetic.Title, "称号：神兽之主"),
        new("gold", "黄金宝物", ["PrizeGoldOx", "PrizeGoldToad", "PrizeGoldBar", "PrizeIngot"], Cosmetic.CoinFace, "币面：元宝纹"),
        new("gems", "三色宝石", ["PrizeRuby", "PrizeTopaz", "PrizeSapphire"], Cosmetic.LightPattern, "灯光：流光"),
        new("treasures", "五福宝箱", ["CS1", "CS2", "CS3", "CS4", "CS5"], Cosmetic.CabinetTrim, "机台饰边：翡翠"),
    ];

    /// <summary>The heading of each group's pages.</summary>
    public static string GroupName(BookGroup g) => g switch
    {
        BookGroup.DropItem => "财神掉落",
        BookGroup.Prize => "奖品",
        BookGroup.Coin => "特殊金币",
        BookGroup.Beast => "吉祥兽",
        _ => "游动目标",
    };

    private static readonly Dictionary<string, BookKind> ByTag = All.ToDictionary(k => k.Tag, StringComparer.Ordinal);

    public static BookKind? Find(string tag) => ByTag.GetValueOrDefault(tag);

    public static bool IsBeast(string tag) => ByTag.TryGetValue(tag, out var k) && k.Group == BookGroup.Beast;
}
