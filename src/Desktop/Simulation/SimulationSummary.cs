/*
 * Folds the finished games of a run into one JSON object and renders that object as a Markdown
 * page. Build gathers the per-game coin, money and wallet figures, passes them to Stats for means,
 * ratios and quantiles, and adds pooled counts read from the games' JSON reports. Markdown works
 * from that object alone, by key, so a field renamed or retyped in Build must be changed there as
 * well. Figures that cannot be computed travel as NaN inside the calculations and become JSON null
 * on the way out, which the page then shows as a dash or leaves out.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace CoinPusher.Desktop.Simulation;

/// <summary>
/// Turns the games' run reports into the designer's figures: coins in and out by source, return to
/// player with 95 % intervals across games, catch rates, time until the wallet runs dry.
/// </summary>
public static class SimulationSummary
{
    /// <summary>
    /// Reads a report number whatever type it was stored as, and gives 0 for a missing node or one
    /// that is not a number.
    /// </summary>
    private static double Num(JsonNode? n)
    {
        // A node built in memory from an int or long does not answer to TryGetValue<double>, while
        // one parsed from text does, so the three types are tried in turn.
        if (n is not JsonValue v) return 0;
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<int>(out var i)) return i;
        return 0;
    }

    /// <summary>
    /// A single game has no interval, so its low95 and high95 come out null beside a real value.
    /// The count of games in the estimate is not carried over.
    /// </summary>
    private static JsonObject Est(Stats.Estimate e) => new()
    {
        ["value"] = Round(e.Value),
        ["low95"] = Round(e.Low),
        ["high95"] = Round(e.High),
    };

    /// <summary>
    /// JSON has no NaN or infinity and the serializer throws on them, so they become null here.
    /// Readers of the summary must therefore test for null before casting.
    /// </summary>
    private static JsonNode? Round(double v) => double.IsFinite(v) ? JsonValue.Create(Math.Round(v, 6)) : null;

    /// <summary>The summary of a whole simulation.</summary>
    public static JsonObject Build(SimulateOptions options, SimulationRunner.Run run)
    {
        // A failed game leaves null in its slot. Dropping those makes n the number of games
        // completed, which can be below options.Games, and the averages below divide by it.
        var games = run.Games.Where(g => g != null).Select(g => g!).ToList();
        var n = games.Count;
        // The lists made from here on keep the same game order, so index i means the same game in
        // ins, outs, totalIn and totalOut. Stats.Ratio relies on that pairing.
        var ins = games.Select(g => g.CoinsIn.ToDictionary(kv => kv.Key, kv => (double)kv.Value)).ToList();
        var outs = games.Select(g => g.CoinsOut.ToDictionary(kv => kv.Key, kv => (double)kv.Value)).ToList();
        var money = games.Select(g => g.MoneyOut.ToDictionary(kv => kv.Key, kv => kv.Value)).ToList();
        var totalIn = ins.Select(d => d.Values.Sum()).ToList();
        var totalOut = outs.Select(d => d.Values.Sum()).ToList();

        // The union of keys over the games, since a source may show up in only some of them.
        // Ordinal sorting keeps the output order independent of which game met a source first.
        var inKeys = ins.SelectMany(d => d.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        var outKeys = outs.SelectMany(d => d.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        var moneyKeys = money.SelectMany(d => d.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();

        var coinsIn = new JsonObject();
        // A game without this source counts as 0 instead of being left out. A source that took 8
        // coins in one game of four has a mean of 2, not 8.
        foreach (var k in inKeys) coinsIn[k] = Est(Stats.Mean(ins.Select(d => d.GetValueOrDefault(k)).ToList()));
        coinsIn["total"] = Est(Stats.Mean(totalIn));
        var coinsOut = new JsonObject();
        foreach (var k in outKeys) coinsOut[k] = Est(Stats.Mean(outs.Select(d => d.GetValueOrDefault(k)).ToList()));
        coinsOut["total"] = Est(Stats.Mean(totalOut));
        var rtpBySource = new JsonObject();
        // Each source is divided by all coins put in, not by coins of the same key, so the values
        // by source add up to the overall return to player.
        foreach (var k in outKeys) rtpBySource[k] = Est(Stats.Ratio(outs.Select(d => d.GetValueOrDefault(k)).ToList(), totalIn));
        var moneyOut = new JsonObject();
        foreach (var k in moneyKeys) moneyOut[k] = Est(Stats.Mean(money.Select(d => d.GetValueOrDefault(k)).ToList()));

        // Only games that ran dry are in this list, so the quantiles below describe those games
        // alone. With 3 dry games out of 10, the median is the middle one of the three and the
        // share is 0.3. Stats.Quantile expects sorted input, hence the ordering.
        var dry = games.Where(g => g.FirstDrySeconds != null).Select(g => g.FirstDrySeconds!.Value).OrderBy(x => x).ToList();
        // When no game ran dry the quantiles are NaN and are stored as null, while the count and
        // share stay 0.
        var dryObj = new JsonObject
        {
            ["gamesThatRanDry"] = dry.Count,
            ["share"] = n > 0 ? Math.Round(dry.Count / (double)n, 4) : 0,
            ["p10Seconds"] = Round(Stats.Quantile(dry, 0.10)),
            ["medianSeconds"] = Round(Stats.Quantile(dry, 0.50)),
            ["p90Seconds"] = Round(Stats.Quantile(dry, 0.90)),
        };

        // An empty wallet series counts as 0 at the end. Sorted for the quantiles below.
        var walletEnd = games.Select(g => (double)g.WalletBySecond.LastOrDefault()).OrderBy(x => x).ToList();
        // Coins per minute the wallet moves by over the second half of a game: below 0 it drains,
        // above 0 it grows.
        var trend = games.Where(g => g.WalletBySecond.Length >= 4).Select(g =>
        {
            // The last sample is compared with the last one of the first half. With 1,200 samples,
            // half is 600, so w[1199] - w[599] spans 600 seconds or 10 minutes, and a rise of 50
            // coins gives 5 a minute. Games with fewer than 4 samples were filtered out before
            // this.
            var w = g.WalletBySecond;
            var half = w.Length / 2;
            return (w[^1] - w[half - 1]) / ((w.Length - half) / 60.0);
        }).OrderBy(x => x).ToList();

        // Property order here is the order in the written file. The speed counts completed games
        // only, whereas gamesAsked and failedGames let a reader see how many are missing from the
        // averages.
        var summary = new JsonObject
        {
            ["games"] = n,
            ["gamesAsked"] = options.Games,
            ["failedGames"] = run.Failures.Count(f => f != null),
            ["minutes"] = options.Minutes,
            ["strategy"] = options.Strategy.ToString().ToLowerInvariant(),
            ["firstSeed"] = options.Seed,
            ["workers"] = run.Workers,
            ["wallSeconds"] = Math.Round(run.WallSeconds, 2),
            ["gamesPerSecond"] = run.WallSeconds > 0 ? Math.Round(n / run.WallSeconds, 3) : 0,
            ["coinsIn"] = coinsIn,
            ["coinsOut"] = coinsOut,
            ["returnToPlayer"] = Est(Stats.Ratio(totalOut, totalIn)),
            ["returnToPlayerBySource"] = rtpBySource,
            ["moneyBySource"] = moneyOut,
            ["walletAtEnd"] = new JsonObject
            {
                ["mean"] = Est(Stats.Mean(walletEnd)),
                ["p10"] = Round(Stats.Quantile(walletEnd, 0.10)),
                ["median"] = Round(Stats.Quantile(walletEnd, 0.50)),
                ["p90"] = Round(Stats.Quantile(walletEnd, 0.90)),
            },
            ["walletTrendPerMinute"] = new JsonObject
            {
                ["mean"] = Est(Stats.Mean(trend)),
                ["p10"] = Round(Stats.Quantile(trend, 0.10)),
                ["median"] = Round(Stats.Quantile(trend, 0.50)),
                ["p90"] = Round(Stats.Quantile(trend, 0.90)),
                ["gamesGrowing"] = trend.Count(t => t > 0),
            },
            ["firstDry"] = dryObj,
            ["catchesPer1000Shots"] = CatchesPer1000(games),
            ["catchRateByTagAndBet"] = CatchRates(games),
            ["shotsByPrice"] = Sum(games, "shotsByPrice"),
            ["lostByZone"] = Sum(games, "lostByZone"),
            ["scoredByTag"] = Sum(games, "scoredByTag"),
            ["lostByTag"] = Sum(games, "lostByTag"),
            ["errors"] = games.Sum(g => (int)Num(g.Report["errors"])),
        };
        // The messages follow slot order, which is seed order, and not the order in which the
        // games failed.
        var failed = new JsonArray();
        foreach (var f in run.Failures) if (f != null) failed.Add(f);
        summary["failures"] = failed;
        return summary;
    }

    /// <summary>Prices and bets ("1", "3", "10") by value, other keys by their text.</summary>
    private static readonly Comparer<string> NumbersInOrder = Comparer<string>.Create((a, b) =>
        int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) && int.TryParse(b, NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)
            ? x.CompareTo(y) : string.CompareOrdinal(a, b));

    private static readonly Comparer<(string Tag, string Bet)> TagThenBet = Comparer<(string Tag, string Bet)>.Create((a, b) =>
    {
        // The bet decides only between equal tags, and by value, so "3" comes before "10". Groups
        // of one tag thus stay together in the sorted dictionaries.
        var c = string.CompareOrdinal(a.Tag, b.Tag);
        return c != 0 ? c : NumbersInOrder.Compare(a.Bet, b.Bet);
    });

    /// <summary>Totals of a {key: count} report field over games, with the mean per game.</summary>
    private static JsonObject Sum(List<GameOutcome> games, string field)
    {
        // The comparer also decides which keys are the same: keys that parse to the same integer
        // share one total.
        var totals = new SortedDictionary<string, double>(NumbersInOrder);
        // A report without the field adds nothing to the totals, yet its game still counts in the
        // divisor of perGame.
        foreach (var g in games)
            if (g.Report[field] is JsonObject o)
                foreach (var kv in o) totals[kv.Key] = totals.GetValueOrDefault(kv.Key) + Num(kv.Value);
        var j = new JsonObject();
        foreach (var kv in totals)
            j[kv.Key] = new JsonObject { ["total"] = kv.Value, ["perGame"] = Round(games.Count > 0 ? kv.Value / games.Count : double.NaN) };
        return j;
    }

    /// <summary>
    /// Flattens a {tag: {bet: count}} field into triples. A missing field, or a tag whose value is
    /// not an object, yields nothing, so callers need no checks of their own.
    /// </summary>
    private static IEnumerable<(string Tag, string Bet, double Count)> ByTagAndBet(JsonObject report, string field)
    {
        if (report[field] is not JsonObject byTag) yield break;
        foreach (var t in byTag)
            if (t.Value is JsonObject byBet)
                foreach (var b in byBet) yield return (t.Key, b.Key, Num(b.Value));
    }

    /// <summary>Catches per 1,000 shots fired at the same bet, by tag and bet.</summary>
    private static JsonObject CatchesPer1000(List<GameOutcome> games)
    {
        // Shots are keyed by price and catches by tag and bet. The two meet where the price text
        // equals the bet text, so both report fields must write a number the same way.
        var shots = new SortedDictionary<string, double>(StringComparer.Ordinal);
        var catches = new SortedDictionary<(string, string), double>(TagThenBet);
        foreach (var g in games)
        {
            if (g.Report["shotsByPrice"] is JsonObject s)
                foreach (var kv in s) shots[kv.Key] = shots.GetValueOrDefault(kv.Key) + Num(kv.Value);
            foreach (var (tag, bet, c) in ByTagAndBet(g.Report, "catchesByTagAndBet"))
                catches[(tag, bet)] = catches.GetValueOrDefault((tag, bet)) + c;
        }
        var j = new JsonObject();
        foreach (var ((tag, bet), c) in catches)
        {
            // The object of a tag is made when its first bet arrives, and later bets of that tag
            // are added to it.
            if (j[tag] is not JsonObject t) j[tag] = t = new JsonObject();
            // The divisor is all shots at that bet, whatever they were aimed at. 12 catches from
            // 4,000 shots give 1000 * 12 / 4000 = 3. Without recorded shots the figure is null,
            // not 0.
            var fired = shots.GetValueOrDefault(bet);
            t[bet] = Round(fired > 0 ? 1000 * c / fired : double.NaN);
        }
        return j;
    }

    /// <summary>Catches per hit by tag and bet, pooled over games.</summary>
    private static JsonObject CatchRates(List<GameOutcome> games)
    {
        // Counts are added up before dividing, so a game with many hits weighs more than one with
        // few. Averaging the rates of single games would let a game with one lucky hit distort the
        // result.
        var hits = new SortedDictionary<(string, string), double>(TagThenBet);
        var catches = new SortedDictionary<(string, string), double>(TagThenBet);
        foreach (var g in games)
        {
            foreach (var (tag, bet, c) in ByTagAndBet(g.Report, "hitsByTagAndBet")) hits[(tag, bet)] = hits.GetValueOrDefault((tag, bet)) + c;
            foreach (var (tag, bet, c) in ByTagAndBet(g.Report, "catchesByTagAndBet")) catches[(tag, bet)] = catches.GetValueOrDefault((tag, bet)) + c;
        }
        var j = new JsonObject();
        // The hits decide which pairs appear: a pair hit but not caught is listed with 0 catches,
        // and a pair with catches but no hits entry is not listed.
        foreach (var ((tag, bet), h) in hits)
        {
            if (j[tag] is not JsonObject t) j[tag] = t = new JsonObject();
            var c = catches.GetValueOrDefault((tag, bet));
            t[bet] = new JsonObject { ["hits"] = h, ["catches"] = c, ["rate"] = Round(h > 0 ? c / h : double.NaN) };
        }
        return j;
    }

    /// <summary>A two-column table of a summary field, one row per key; nothing for an empty field.</summary>
    private static void Table(StringBuilder sb, string what, string column, JsonNode? field, Func<JsonNode?, string> cell)
    {
        // Nothing is appended for an absent or empty field, so no header is left without rows.
        if (field is not JsonObject o || o.Count == 0) return;
        sb.AppendLine();
        sb.AppendLine($"| {what} | {column} |");
        sb.AppendLine("|---|---|");
        foreach (var kv in o) sb.AppendLine($"| {kv.Key} | {cell(kv.Value)} |");
    }

    /// <summary>The page a designer reads first.</summary>
    public static string Markdown(JsonObject s)
    {
        // The casts below need the number types Build stored: a node made from an int cannot be
        // cast to double, nor the reverse.
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        // Three forms: a dash without a value, the bare value without an interval, otherwise value
        // and interval. Testing low95 is enough, because Stats gives both ends or neither.
        string E(JsonNode? e) => e is JsonObject o && o["value"] != null
            ? (o["low95"] != null ? string.Format(inv, "{0:0.###} ({1:0.###} - {2:0.###})", (double)o["value"]!, (double)o["low95"]!, (double)o["high95"]!)
                                  : string.Format(inv, "{0:0.###}", (double)o["value"]!))
            : "-";
        // The same three forms for fractions, shown as percentages: 0.925 prints as 92.5 %.
        string P(JsonNode? e) => e is JsonObject o && o["value"] != null
            ? (o["low95"] != null ? string.Format(inv, "{0:0.0} % ({1:0.0} - {2:0.0} %)", 100 * (double)o["value"]!, 100 * (double)o["low95"]!, 100 * (double)o["high95"]!)
                                  : string.Format(inv, "{0:0.0} %", 100 * (double)o["value"]!))
            : "-";
        sb.AppendLine("# Payout simulation");
        sb.AppendLine();
        // Game i plays seed firstSeed + i, so the last seed is first + asked - 1: 200 games from
        // seed 1 cover 1-200. The range includes the seeds of failed games.
        sb.AppendLine(string.Format(inv, "{0} games of {1} min of game time each, strategy `{2}`, seeds {3}-{4}; {5} workers, {6:0.0} s wall, {7:0.00} games/s.",
            (int)s["games"]!, (double)s["minutes"]!, (string)s["strategy"]!, (int)s["firstSeed"]!, (int)s["firstSeed"]! + (int)s["gamesAsked"]! - 1,
            (int)s["workers"]!, (double)s["wallSeconds"]!, (double)s["gamesPerSecond"]!));
        if ((int)s["failedGames"]! > 0) sb.AppendLine($"\n**{(int)s["failedGames"]!} games failed** (see `failures` in summary.json).");
        sb.AppendLine();
        sb.AppendLine($"**Return to player: {P(s["returnToPlayer"])}** of the coins put in (95 % interval across games).");
        sb.AppendLine();
        sb.AppendLine("| coins in, per game | mean (95 %) |");
        sb.AppendLine("|---|---|");
        foreach (var kv in (JsonObject)s["coinsIn"]!) sb.AppendLine($"| {kv.Key} | {E(kv.Value)} |");
        sb.AppendLine();
        sb.AppendLine("| coins out, per game | mean (95 %) | return to player |");
        sb.AppendLine("|---|---|---|");
        // This object has no "total" entry, so the total row below takes the overall figure
        // instead.
        var rtp = (JsonObject)s["returnToPlayerBySource"]!;
        foreach (var kv in (JsonObject)s["coinsOut"]!) sb.AppendLine($"| {kv.Key} | {E(kv.Value)} | {(kv.Key == "total" ? P(s["returnToPlayer"]) : P(rtp[kv.Key]))} |");
        var dry = (JsonObject)s["firstDry"]!;
        sb.AppendLine();
        // The three wallet figures are passed as JSON nodes and print as their stored text,
        // already rounded by Build. The median dry time is null when no game ran dry and shows as
        // a dash.
        sb.AppendLine(string.Format(inv, "Wallet at the end: median {0}, 10-90 % {1} - {2}. Ran dry (wallet <= 0) in {3} of {4} games; median time until then {5}.",
            s["walletAtEnd"]!["median"], s["walletAtEnd"]!["p10"], s["walletAtEnd"]!["p90"], (int)dry["gamesThatRanDry"]!, (int)s["games"]!,
            dry["medianSeconds"] is JsonNode m ? string.Format(inv, "{0:0} s", (double)m) : "-"));
        // The median is null when no game had enough wallet samples, and the sentence is then left
        // out.
        if (s["walletTrendPerMinute"] is JsonObject wt && wt["median"] != null)
            sb.AppendLine(string.Format(inv, "Over the second half of a game the wallet moves by {0:0.#} coins a minute (median; 10-90 %: {1:0.#} to {2:0.#}); it grew in {3} of {4} games.",
                (double)wt["median"]!, (double?)wt["p10"] ?? double.NaN, (double?)wt["p90"] ?? double.NaN, (int)wt["gamesGrowing"]!, (int)s["games"]!));
        Table(sb, "money (元) paid, per game", "mean (95 %)", s["moneyBySource"], v => E(v));
        // Sum stores an object for each key, so the cell picks perGame out of it and ignores the
        // total.
        Table(sb, "shots at price", "per game", s["shotsByPrice"], v => v!["perGame"]?.ToString() ?? "-");
        Table(sb, "catches per 1,000 shots at the bet", "by bet", s["catchesPer1000Shots"],
            v => string.Join(", ", ((JsonObject)v!).Select(b => string.Format(inv, "x{0}: {1}", b.Key, b.Value))));
        Table(sb, "pieces lost by zone", "per game", s["lostByZone"], v => v!["perGame"]?.ToString() ?? "-");
        // The hit count stands beside each rate so that a rate resting on few hits can be
        // recognised.
        Table(sb, "catches per hit", "by bet", s["catchRateByTagAndBet"],
            v => string.Join(", ", ((JsonObject)v!).Select(b => string.Format(inv, "x{0}: {1:0.0000} ({2} hits)", b.Key, (double?)b.Value!["rate"] ?? double.NaN, b.Value!["hits"]))));
        sb.AppendLine();
        sb.AppendLine("Charts: `wallet.png` (wallet over time), `rtp-by-source.png` (return to player by source), `catch-rate.png` (catch rate by bet against the design's odds).");
        return sb.ToString();
    }
}
