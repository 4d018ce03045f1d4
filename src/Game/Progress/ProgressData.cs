namespace CoinPusher.Game;

/// <summary>How often a kind was won and the day it was first won (yyyy-MM-dd, local).</summary>
public sealed class KindRecord
{
    public long Count;
    public string First = "";
}

/// <summary>
/// The player's progress apart from the save: the collection, the goals earned, the record of
/// all time and of today. Pure data; <see cref="ProgressFile"/> reads and writes it.
/// </summary>
public sealed class ProgressData
{
    public SortedDictionary<string, KindRecord> Kinds { get; } = new(StringComparer.Ordinal);
    /// <summary>Achievement id to the day it was earned.</summary>
    public SortedDictionary<string, string> Earned { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, long> Total { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);
    /// <summary>The day <see cref="Today"/> counts (yyyy-MM-dd, local).</summary>
    public string TodayDate { get; set; } = "";
    public SortedDictionary<string, long> Today { get; } = new(StringComparer.Ordinal);
    /// <summary>Daily goals of <see cref="TodayDate"/> already met (told once).</summary>
    public SortedSet<string> DailyDone { get; } = new(StringComparer.Ordinal);

    public long Get(string counter) => Total.GetValueOrDefault(counter);
    public long GetToday(string counter) => Today.GetValueOrDefault(counter);

    public long Won(string tag) => Kinds.TryGetValue(tag, out var k) ? k.Count : 0;

    /// <summary>Adds to a counter of all time and of today.</summary>
    public void Add(string counter, long n)
    {
        Total[counter] = Total.GetValueOrDefault(counter) + n;
        Today[counter] = Today.GetValueOrDefault(counter) + n;
    }

    /// <summary>Raises a best-of counter (all time and today) to a value.</summary>
    public void Best(string counter, long v)
    {
        if (v > Total.GetValueOrDefault(counter)) Total[counter] = v;
        if (v > Today.GetValueOrDefault(counter)) Today[counter] = v;
    }

    public bool SetComplete(BookSet set)
    {
        foreach (var t in set.Tags)
            if (Won(t) <= 0) return false;
        return true;
    }

    public bool Unlocked(Cosmetic c)
    {
        foreach (var s in KindBook.Sets)
            if (s.Unlocks == c && SetComplete(s)) return true;
        return false;
    }

    public int KindsWon()
    {
        var n = 0;
        foreach (var k in KindBook.All)
            if (Won(k.Tag) > 0) n++;
        return n;
    }
}

/// <summary>The names of the record's counters, in the file and in the goals.</summary>
public static class Tally
{
    public const string CoinsScored = "coinsScored";
    public const string PrizesScored = "prizesScored";
    public const string SpecialScored = "specialScored";
    public const string DropsScored = "dropsScored";
    public const string CoinsWon = "coinsWon";
    public const string BiggestWin = "biggestWin";
    public const string BestCatchCoins = "bestCatchCoins";
    public const string BestCatchBet = "bestCatchBet";
    public const string Catches = "catches";
    public const string BeastCatches = "beastCatches";
    public const string TargetCatches = "targetCatches";
    public const string BeastsSummoned = "beastsSummoned";
    public const string DragonsSummoned = "dragonsSummoned";
    public const string Shots = "shots";
    public const string ShotsAtTen = "shots.10";
    public const string Seconds = "seconds";
    public const string Days = "days";
    public const string Level = "level";
    public const string BestStroke = "bestStroke";
    public const string DailyGoalsDone = "dailyGoalsDone";

    /// <summary>Shots at one price (1, 3, 5, 10).</summary>
    public static string ShotsAt(int price) => price switch { 1 => "shots.1", 3 => "shots.3", 5 => "shots.5", 10 => ShotsAtTen, _ => "shots.other" };

    public static readonly int[] Prices = [1, 3, 5, 10];

    // Texts
    public const string BestCatchTag = "bestCatchTag";
    public const string LastDay = "lastDay";
    public const string Title = "title";
}
