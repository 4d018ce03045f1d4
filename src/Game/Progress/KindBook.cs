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
/// Every kind a player can win, in one list: the god of wealth's drop items, the prizes, the coins,
/// the five beasts and the eight swimming targets. The book, the goals and the report read only this.
/// </summary>
public static class KindBook
{
    public static readonly IReadOnlyList<BookKind> All =
    [
        // The god of wealth's drop table, in its order (the ingot and the plain coin are also board pieces).
        new("PrizeGoldOx", BookGroup.DropItem, "金牛", "PrizeGoldOx"),
        new("PrizeGoldToad", BookGroup.DropItem, "金蟾", "PrizeGoldToad"),
        new("PrizeGoldBar", BookGroup.DropItem, "金条", "PrizeGoldBar"),
        new("PrizeIngot", BookGroup.DropItem, "金元宝", "PrizeIngot"),
        new("PrizeRuby", BookGroup.DropItem, "红宝石", "PrizeRuby"),
        new("PrizeTopaz", BookGroup.DropItem, "黄宝石", "PrizeTopaz"),
        new("PrizeSapphire", BookGroup.DropItem, "蓝宝石", "PrizeSapphire"),
        new("CoinStandard", BookGroup.DropItem, "普通金币", "CoinStandard"),
        new("PrizeDoubleJoy", BookGroup.DropItem, "双喜", "PrizeDoubleJoy"),
        // The prize catalogue's own kinds.
        new("PrizeEnvelope", BookGroup.Prize, "红包", "PrizeEnvelope"),
        new("PrizeCat", BookGroup.Prize, "招财猫", "PrizeCat"),
        new("PrizeJade", BookGroup.Prize, "玉璧", "PrizeJade"),
        new("PrizeGift", BookGroup.Prize, "礼盒", "PrizeGift"),
        // The special coins.
        new("CoinWall", BookGroup.Coin, "升墙币", "CoinWall"),
        new("CoinPrize", BookGroup.Coin, "奖品币", "CoinPrize"),
        new("CoinJoker", BookGroup.Coin, "变身币", "CoinJoker"),
        new("CoinBigToken", BookGroup.Coin, "大金币", "CoinBigToken"),
        new("CoinDoubleXp", BookGroup.Coin, "双倍经验币", "CoinDoubleXp"),
        new("CoinDoubleValue", BookGroup.Coin, "双倍金币", "CoinDoubleValue"),
        new("CoinShower", BookGroup.Coin, "金币雨", "CoinShower"),
        new("CoinExpand", BookGroup.Coin, "膨胀币", "CoinExpand"),
        // The five auspicious beasts.
        new("jy", BookGroup.Beast, "金鲤", "Beast_jy"),
        new("jcc", BookGroup.Beast, "金蟾蜍", "Beast_jcc"),
        new("jg", BookGroup.Beast, "金钱龟", "Beast_jg"),
        new("jql", BookGroup.Beast, "金麒麟", "Beast_jql"),
        new("jl", BookGroup.Beast, "黄金龙", "Beast_jl"),
        // The swimming targets.
        new("YZyu", BookGroup.Target, "锦鲤", "SwimKoi"),
        new("YZniu", BookGroup.Target, "许愿神龙", "SwimDragon"),
        new("YZhg", BookGroup.Target, "游金龟", "SwimTurtle"),
        new("CS1", BookGroup.Target, "财源广进宝", "TreasureCai"),
        new("CS2", BookGroup.Target, "身体健康宝", "TreasureShou"),
        new("CS3", BookGroup.Target, "吉祥如意宝", "TreasureJi"),
        new("CS4", BookGroup.Target, "心想事成宝", "TreasureXin"),
        new("CS5", BookGroup.Target, "恭喜发财宝", "TreasureFa"),
    ];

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
