namespace CoinPusher.Game;

/// <summary>One achievement: a name, what it asks, how far the player is and what it gives (a title, never coins).</summary>
public sealed record Achievement(string Id, string Name, string Description, Func<ProgressData, long> Value, long Target, string? Title = null);

/// <summary>One daily goal: a counter of today that has to reach a target.</summary>
public sealed record DailyGoal(string Id, string Description, string Counter, long Target);

/// <summary>The game's achievements and the pool the daily goals are drawn from.</summary>
public static class Goals
{
    private static long Koi(ProgressData p) => p.Won("jy") + p.Won("YZyu");

    private static long KindsOf(ProgressData p, BookGroup g, string? except = null)
    {
        var n = 0;
        foreach (var k in KindBook.All)
            if (k.Group == g && k.Tag != except && p.Won(k.Tag) > 0) n++;
        return n;
    }

    private static long Set(ProgressData p, string id)
    {
        foreach (var s in KindBook.Sets)
            if (s.Id == id)
            {
                var n = 0;
                foreach (var t in s.Tags) if (p.Won(t) > 0) n++;
                return n;
            }
        return 0;
    }

    private static int SetSize(string id) => KindBook.Sets.First(s => s.Id == id).Tags.Length;

    public static readonly IReadOnlyList<Achievement> Achievements =
    [
        new("coins1", "初次推币", "推下第一枚金币", p => p.Get(Tally.CoinsScored), 1),
        new("coins100", "小有积蓄", "推下100枚金币", p => p.Get(Tally.CoinsScored), 100),
        new("coins1000", "财源滚滚", "推下1,000枚金币", p => p.Get(Tally.CoinsScored), 1000),
        new("coins10000", "推币达人", "推下10,000枚金币", p => p.Get(Tally.CoinsScored), 10000, "推币达人"),
        new("prize1", "第一份奖品", "推下第一个奖品", p => p.Get(Tally.PrizesScored), 1),
        new("prizes50", "奖品满仓", "推下50个奖品", p => p.Get(Tally.PrizesScored), 50),
        new("stroke5", "一推五宝", "推板一个来回推下5个奖品", p => p.Get(Tally.BestStroke), 5, "推宝高手"),
        new("special1", "特殊金币", "推下第一枚特殊金币", p => p.Get(Tally.SpecialScored), 1),
        new("specialAll", "百宝齐全", "推下每一种特殊金币", p => KindsOf(p, BookGroup.Coin), 8),
        new("koi10", "锦鲤附体", "捕获10条锦鲤或金鲤", Koi, 10, "锦鲤附体"),
        new("beast1", "初遇神兽", "捕获第一只吉祥兽", p => p.Get(Tally.BeastCatches), 1),
        new("beastsAll", "五兽齐聚", "集齐五大吉祥兽", p => Set(p, "beasts"), SetSize("beasts")),
        new("dragon", "神龙现身", "召唤黄金龙", p => p.Get(Tally.DragonsSummoned), 1, "御龙者"),
        new("summon10", "神兽常伴", "召唤10只吉祥兽", p => p.Get(Tally.BeastsSummoned), 10),
        new("catch300", "满载而归", "一次捕获赢得300金币", p => p.Get(Tally.BestCatchCoins), 300),
        new("catch1000", "一网千金", "一次捕获赢得1,000金币", p => p.Get(Tally.BestCatchCoins), 1000, "千金客"),
        new("target1", "初次捕获", "捕获第一个游动目标", p => p.Get(Tally.TargetCatches), 1),
        new("targets50", "捕宝能手", "捕获50个游动目标", p => p.Get(Tally.TargetCatches), 50),
        new("treasuresAll", "五福临门", "集齐五福宝箱", p => Set(p, "treasures"), SetSize("treasures")),
        new("gemsAll", "宝石收藏家", "集齐每一种宝石", p => Set(p, "gems"), SetSize("gems")),
        new("goldAll", "黄金满屋", "集齐黄金宝物", p => Set(p, "gold"), SetSize("gold")),
        new("drop1", "财神赐福", "推下第一件财神掉落", p => p.Get(Tally.DropsScored), 1),
        new("drops100", "财神眷顾", "推下100件财神掉落", p => p.Get(Tally.DropsScored), 100),
        new("level5", "渐入佳境", "达到5级", p => p.Get(Tally.Level), 5),
        new("level10", "财运亨通", "达到10级", p => p.Get(Tally.Level), 10, "财运亨通"),
        new("level20", "富甲一方", "达到20级", p => p.Get(Tally.Level), 20, "富甲一方"),
        new("shots1000", "神炮手", "发射1,000枚幸运币", p => p.Get(Tally.Shots), 1000),
        new("bet10", "豪气冲天", "以10倍发射100枚幸运币", p => p.Get(Tally.ShotsAtTen), 100),
        new("days7", "常来常往", "在7个不同的日子游玩", p => p.Get(Tally.Days), 7, "老主顾"),
        new("hour1", "流连忘返", "累计游玩1小时", p => p.Get(Tally.Seconds), 3600),
        new("won100k", "家财万贯", "累计赢得100,000金币", p => p.Get(Tally.CoinsWon), 100000),
        new("daily10", "日积月累", "完成10个每日目标", p => p.Get(Tally.DailyGoalsDone), 10),
        new("bookAll", "图鉴大师", "集齐图鉴中的每一页", p => p.KindsWon(), KindBook.All.Count, "图鉴大师"),
    ];

    /// <summary>The daily goals' pool; three of them are the goals of each calendar day.</summary>
    public static readonly IReadOnlyList<DailyGoal> DailyPool =
    [
        new("dCoins", "今日推下200枚金币", Tally.CoinsScored, 200),
        new("dPrizes", "今日推下5个奖品", Tally.PrizesScored, 5),
        new("dShots", "今日发射100枚幸运币", Tally.Shots, 100),
        new("dTargets", "今日捕获3个游动目标", Tally.TargetCatches, 3),
        new("dSummon", "今日召唤1只吉祥兽", Tally.BeastsSummoned, 1),
        new("dSpecial", "今日推下5枚特殊金币", Tally.SpecialScored, 5),
        new("dDrops", "今日推下10件财神掉落", Tally.DropsScored, 10),
        new("dWon", "今日赢得500金币", Tally.CoinsWon, 500),
        new("dMinutes", "今日游玩10分钟", Tally.Seconds, 600),
    ];

    public const int DailyCount = 3;

    /// <summary>The three goals of a day (yyyy-MM-dd): the same all day on every machine, another set the next day.</summary>
    public static DailyGoal[] ForDay(string day)
    {
        // A hash of the date of our own (string hashes differ between processes).
        uint h = 2166136261;
        foreach (var c in day) h = (h ^ c) * 16777619;
        var pool = DailyPool.ToList();
        var picked = new DailyGoal[DailyCount];
        for (var i = 0; i < DailyCount; i++)
        {
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            var j = (int)(h % (uint)pool.Count);
            picked[i] = pool[j];
            pool.RemoveAt(j);
        }
        return picked;
    }

    /// <summary>The title shown under the level: the last one earned (a set's title counts too).</summary>
    public static string? TitleOf(ProgressData p) => p.Texts.TryGetValue(Tally.Title, out var t) && t.Length > 0 ? t : null;
}
