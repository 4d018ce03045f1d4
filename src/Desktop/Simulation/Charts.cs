/*
 * Draws simulation results as PNG charts from summary JSON. ForSummary makes the full set for one
 * run, Compare sets two runs side by side, and Sweep plots one metric against a changed setting;
 * they share Wallet, Bars and ErrorBar for the drawing. Est turns a JSON estimate into a value
 * with its interval, and into NaN when there is none. Drawing code tests for finite numbers, so a
 * missing value becomes a bar of height zero and a missing interval is left out. Minutes are JSON
 * property names and have to be parsed and sorted before they can serve as an axis.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using ScottPlot;

namespace CoinPusher.Desktop.Simulation;

/// <summary>The simulation's charts, as PNG files, drawn from a summary (never from the games in memory).</summary>
public static class Charts
{
    /// <summary>
    /// Size in pixels of a single chart. Charts with several panels keep the width and work out
    /// their own height.
    /// </summary>
    public const int Width = 1000;
    public const int Height = 560;

    private static double D(JsonNode? n) => JsonText.Number(n);

    /// <summary>
    /// Estimates store their figure under "value" or, failing that, "rate". A node that is not an
    /// object gives NaN throughout, which the charts treat as no data. The last argument is fixed
    /// at 0 because no chart here reads it.
    /// </summary>
    private static Stats.Estimate Est(JsonNode? n) => n is JsonObject o
        ? new Stats.Estimate(D(o["value"] ?? o["rate"]), D(o["low95"]), D(o["high95"]), 0)
        : new Stats.Estimate(double.NaN, double.NaN, double.NaN, 0);

    /// <summary>
    /// Puts the run's own title on a second line, if the summary has one that is not empty.
    /// </summary>
    private static string Titled(string title, JsonObject summary)
    {
        var t = (string?)summary["title"];
        return string.IsNullOrEmpty(t) ? title : $"{title}\n{t}";
    }

    /// <summary>Every chart of one summary into its folder.</summary>
    public static void ForSummary(string dir, JsonObject s)
    {
        var strategy = (string?)s["strategy"] ?? "";
        // The game count is required and its absence throws, unlike the strategy, which falls back
        // to an empty text.
        var games = (int)s["games"]!;
        Wallet(Path.Combine(dir, "wallet.png"), [(strategy, (JsonObject)s["byMinute"]!)], Titled($"Wallet over time ({games} games, strategy {strategy})", s));

        // List order is the order from left to right: the single sources as the summary lists
        // them, then the three totals.
        var bars = new List<(string, Stats.Estimate)>();
        foreach (var kv in (JsonObject)s["returnToPlayerBySource"]!) bars.Add((kv.Key, Est(kv.Value)));
        bars.Add(("machine", Est(s["machineReturn"])));
        bars.Add(("machine + board", Est(s["machineReturnWithBoard"])));
        bars.Add(("player (total)", Est(s["returnToPlayer"])));
        Bars(Path.Combine(dir, "rtp-by-source.png"), bars, Titled("Return by source (coins out / coins in)", s), "return");

        CatchRates(Path.Combine(dir, "catch-rate.png"), s);
        Timeline(Path.Combine(dir, "timeline.png"), s);
        Survival(Path.Combine(dir, "survival.png"), s);
    }

    /// <summary>The wallet over game time: the median and the 10-90 % band across games, one colour per run.</summary>
    public static void Wallet(string path, IReadOnlyList<(string Label, JsonObject ByMinute)> runs, string title)
    {
        var plt = new Plot();
        // Colours go by the run's index and start again after five, so the sixth run looks like
        // the first.
        Color[] colours = [Colors.DarkRed, Colors.DarkBlue, Colors.DarkGreen, Colors.DarkOrange, Colors.Purple];
        for (int k = 0; k < runs.Count; k++)
        {
            // Sorting has to be by number: as text, minute "10" would come before minute "2".
            var rows = runs[k].ByMinute.Select(kv => (Minute: double.Parse(kv.Key, CultureInfo.InvariantCulture), Row: (JsonObject)kv.Value!)).OrderBy(x => x.Minute).ToList();
            // A run without minutes draws nothing, but the runs after it keep their colours
            // because those depend on k.
            if (rows.Count == 0) continue;
            var xs = rows.Select(r => r.Minute).ToArray();
            var c = colours[k % colours.Length];
            // The wide band is added before the median so that the line is drawn over it.
            var band = plt.Add.FillY(xs, rows.Select(r => D(r.Row["walletP10"])).ToArray(), rows.Select(r => D(r.Row["walletP90"])).ToArray());
            band.FillColor = c.WithAlpha(0.18);
            band.LineColor = Colors.Transparent;
            band.LegendText = $"{runs[k].Label}: 10-90 % of games";
            var median = plt.Add.ScatterLine(xs, rows.Select(r => D(r.Row["walletMedian"]?["value"])).ToArray());
            median.Color = c;
            median.LineWidth = 2;
            median.LegendText = $"{runs[k].Label}: median";
            var lo = rows.Select(r => D(r.Row["walletMedian"]?["low95"])).ToArray();
            var hi = rows.Select(r => D(r.Row["walletMedian"]?["high95"])).ToArray();
            // All or nothing: one minute without a finite bound leaves out this run's whole
            // interval, while its median and the 10-90 % band stay.
            if (lo.All(double.IsFinite) && hi.All(double.IsFinite))
            {
                var ci = plt.Add.FillY(xs, lo, hi);
                ci.FillColor = c.WithAlpha(0.35);
                ci.LineColor = Colors.Transparent;
                ci.LegendText = $"{runs[k].Label}: median's 95 % interval";
            }
        }
        plt.Title(title);
        plt.XLabel("game time (minutes)");
        plt.YLabel("wallet (coins)");
        plt.ShowLegend(Alignment.UpperRight);
        plt.SavePng(path, Width, Height);
    }

    /// <summary>
    /// Sets the panels of the catch-rate chart and the order of targets inside each. A tag belongs
    /// in one family here; tags not listed are gathered by CatchRates.
    /// </summary>
    private static readonly (string Name, string[] Tags)[] Families =
    [
        ("beasts", ["jy", "jcc", "jg", "jql", "jl"]),
        ("swimming targets", ["YZyu", "YZniu", "YZhg"]),
        ("drifting targets", ["CS1", "CS2", "CS3", "CS4", "CS5"]),
    ];

    /// <summary>Catch rate per hit by target and bet against the design's odds: one panel per family.</summary>
    public static void CatchRates(string path, JsonObject s)
    {
        // A summary without catch rates becomes an empty object, so the chart is still written and
        // each panel says that there were no hits.
        var rates = s["catchRateByTagAndBet"] as JsonObject ?? new JsonObject();
        // Settings changed for a what-if run are handed to DesignOdds, so the expected marks
        // follow the changed configuration; without any, the dictionary is empty.
        var overrides = (s["configuration"]?["whatIf"]?["set"] as JsonObject)?.ToDictionary(kv => kv.Key, kv => D(kv.Value)) ?? new Dictionary<string, double>();
        var mp = new Multiplot();
        var known = Families.SelectMany(f => f.Tags).ToHashSet();
        // A copy, so that adding the "other" family below does not need to touch the shared table.
        var families = Families.ToList();
        // Tags that no family lists get a panel of their own, so a target missing from the table
        // still shows up in the chart.
        var other = rates.Select(kv => kv.Key).Where(t => !known.Contains(t)).ToArray();
        if (other.Length > 0) families.Add(("other", other));
        mp.AddPlots(families.Count);
        for (int f = 0; f < families.Count; f++)
        {
            var plt = mp.GetPlot(f);
            var ticks = new List<Tick>();
            // Counts the bars drawn in this panel across all tags and bets. It is the x position
            // of the next bar and, when still 0 after the loops, the sign that the panel is empty.
            var i = 0;
            foreach (var tag in families[f].Tags)
            {
                if (rates[tag] is not JsonObject byBet) continue;
                foreach (var b in byBet)
                {
                    var e = Est(b.Value);
                    var v = double.IsFinite(e.Value) ? e.Value : 0;
                    var bar = plt.Add.Bar(position: i, value: v);
                    bar.Color = Colors.Gold;
                    ErrorBar(plt, i, v, e);
                    // The property name under a tag is the bet as a whole number; text that is not
                    // one would throw here. The diamond is drawn only where the design gives a
                    // finite chance.
                    var expected = DesignOdds.CatchChance(tag, int.Parse(b.Key, CultureInfo.InvariantCulture), overrides);
                    if (double.IsFinite(expected))
                    {
                        var m = plt.Add.Marker(i, expected);
                        m.Color = Colors.DarkRed;
                        m.Size = 10;
                        m.Shape = MarkerShape.FilledDiamond;
                        // Labelled on the first bar alone, or the legend would repeat the entry
                        // for each bar.
                        if (i == 0) m.LegendText = "design odds";
                    }
                    ticks.Add(new Tick(i, $"{tag} x{b.Key}"));
                    i++;
                }
            }
            if (i == 0)
            {
                // Nothing of this family was hit: say so rather than draw an empty frame.
                plt.Add.Text("no hits in this run", 0, 0.5);
                plt.Axes.SetLimits(-1, 1, 0, 1);
            }
            plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
            plt.Axes.Bottom.TickLabelStyle.Rotation = 45;
            plt.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
            plt.Axes.Bottom.MinimumSize = 70;
            plt.Axes.Margins(bottom: 0);
            // The run's title goes on the first panel; the others carry just their family's name.
            plt.Title(f == 0 ? Titled($"Catch rate per hit by target and bet: {families[f].Name}", s) : families[f].Name);
            plt.YLabel("catches per hit");
            if (i > 0) plt.ShowLegend(Alignment.UpperLeft);
        }
        // Each panel gets 420 pixels of height: 1260 for the three families, 1680 with "other".
        mp.SavePng(path, Width, 420 * families.Count);
    }

    /// <summary>Machine's and player's return and adverts per 10 minutes, minute by minute.</summary>
    public static void Timeline(string path, JsonObject s)
    {
        var rows = ((JsonObject)s["byMinute"]!).Select(kv => (Minute: double.Parse(kv.Key, CultureInfo.InvariantCulture), Row: (JsonObject)kv.Value!)).OrderBy(x => x.Minute).ToList();
        var mp = new Multiplot();
        mp.AddPlots(2);
        var top = mp.GetPlot(0);
        var xs = rows.Select(r => r.Minute).ToArray();
        // With no minutes recorded the file is still written, with the top panel's titles and no
        // data.
        if (xs.Length > 0)
        {
            foreach (var (key, label, colour) in new[] { ("machineReturn", "machine's return", Colors.DarkRed), ("playerReturn", "player's return", Colors.DarkBlue) })
            {
                // The band where the interval exists (a minute without coins put in has none).
                var banded = rows.Where(r => double.IsFinite(D(r.Row[key]?["low95"])) && double.IsFinite(D(r.Row[key]?["high95"]))).ToList();
                // A band needs two points to enclose an area. Unlike Wallet, this drops single
                // minutes without an interval, so with bounds at minutes 1, 2 and 4 the band runs
                // straight from 2 to 4.
                if (banded.Count > 1)
                {
                    var band = top.Add.FillY(banded.Select(r => r.Minute).ToArray(), banded.Select(r => D(r.Row[key]!["low95"])).ToArray(), banded.Select(r => D(r.Row[key]!["high95"])).ToArray());
                    band.FillColor = colour.WithAlpha(0.2);
                    band.LineColor = Colors.Transparent;
                }
                var line = top.Add.ScatterLine(xs, rows.Select(r => D(r.Row[key]?["value"])).ToArray());
                line.Color = colour;
                line.LineWidth = 2;
                line.LegendText = label + " (95 %)";
            }
            var ads = mp.GetPlot(1);
            for (int i = 0; i < rows.Count; i++)
            {
                var e = Est(rows[i].Row["advertsPer10Minutes"]);
                var v = double.IsFinite(e.Value) ? e.Value : 0;
                // Placed at the minute itself, not at the row's index, so a gap in the minutes
                // shows as a gap between bars.
                var bar = ads.Add.Bar(position: rows[i].Minute, value: v);
                bar.Color = Colors.Gold;
                ErrorBar(ads, rows[i].Minute, v, e);
            }
            ads.Title("Adverts watched per 10 minutes, by minute");
            ads.XLabel("game time (minutes)");
            ads.YLabel("adverts per 10 min");
            ads.Axes.Margins(bottom: 0);
        }
        top.Title(Titled("Return minute by minute (coins out / coins in within the minute)", s));
        top.YLabel("return");
        top.ShowLegend(Alignment.UpperRight);
        mp.SavePng(path, Width, 2 * Height);
    }

    /// <summary>Share of games whose wallet has not yet run dry, by minute (Kaplan-Meier, censored at the game's end).</summary>
    public static void Survival(string path, JsonObject s)
    {
        var rows = ((JsonObject)s["firstDry"]!["survivalByMinute"]!).Select(kv => (Minute: double.Parse(kv.Key, CultureInfo.InvariantCulture), E: Est(kv.Value))).OrderBy(x => x.Minute).ToList();
        // The curve starts at minute 0 with a share of 1, as no game has run dry yet. The same
        // leading point goes into the bounds and the values, because the arrays must stay equal in
        // length.
        var xs = new[] { 0.0 }.Concat(rows.Select(r => r.Minute)).ToArray();
        var plt = new Plot();
        var lo = new[] { 1.0 }.Concat(rows.Select(r => r.E.Low)).ToArray();
        var hi = new[] { 1.0 }.Concat(rows.Select(r => r.E.High)).ToArray();
        // The band needs every bound to be finite; otherwise the line is drawn alone.
        if (lo.All(double.IsFinite) && hi.All(double.IsFinite))
        {
            var band = plt.Add.FillY(xs, lo, hi);
            band.FillColor = Colors.DarkRed.WithAlpha(0.2);
            band.LineColor = Colors.Transparent;
            band.LegendText = "95 % interval";
        }
        var line = plt.Add.ScatterLine(xs, new[] { 1.0 }.Concat(rows.Select(r => r.E.Value)).ToArray());
        line.Color = Colors.DarkRed;
        line.LineWidth = 2;
        line.LegendText = "games not yet dry";
        // The share cannot exceed 1; the extra 0.05 keeps the starting point clear of the frame.
        plt.Axes.SetLimitsY(0, 1.05);
        plt.Title(Titled("Time until the wallet first runs dry (games never dry are censored)", s));
        plt.XLabel("game time (minutes)");
        plt.YLabel("share of games");
        plt.ShowLegend(Alignment.LowerLeft);
        plt.SavePng(path, Width, Height);
    }

    /// <summary>
    /// Draws the interval around the drawn height v as two lengths, not as positions: v 0.2 with
    /// bounds 0.1 and 0.4 gives 0.1 down and 0.2 up. A length that would be negative, because v
    /// lies outside the interval, becomes 0. Without two finite bounds nothing is drawn.
    /// </summary>
    private static void ErrorBar(Plot plt, double x, double v, Stats.Estimate e)
    {
        if (!double.IsFinite(e.Low) || !double.IsFinite(e.High)) return;
        // The interval need not be symmetric (a rate near 0 or 1): one bar down, one up.
        var eb = new ScottPlot.Plottables.ErrorBar([x], [v], null, null, [Math.Max(0, e.High - v)], [Math.Max(0, v - e.Low)]);
        eb.Color = Colors.Black;
        plt.Add.Plottable(eb);
    }

    /// <summary>Bars with error bars: one bar per label, value and 95 % interval.</summary>
    public static void Bars(string path, IReadOnlyList<(string Label, Stats.Estimate Estimate)> bars, string title, string yLabel)
    {
        var plt = new Plot();
        var ticks = new List<Tick>();
        for (int i = 0; i < bars.Count; i++)
        {
            var e = bars[i].Estimate;
            // The drawn height replaces a missing value with 0 and is what the error bar is
            // measured from.
            var v = double.IsFinite(e.Value) ? e.Value : 0;
            var bar = plt.Add.Bar(position: i, value: v);
            bar.Color = Colors.Gold;
            ErrorBar(plt, i, v, e);
            ticks.Add(new Tick(i, bars[i].Label));
        }
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        // Up to six labels stay level; from seven on they are turned by 60 degrees, and the space
        // below grows with the longest one: 15 characters reserve 10 + 7 × 15 = 115 pixels.
        plt.Axes.Bottom.TickLabelStyle.Rotation = bars.Count > 6 ? 60 : 0;
        plt.Axes.Bottom.TickLabelStyle.Alignment = bars.Count > 6 ? Alignment.MiddleLeft : Alignment.UpperCenter;
        // Room under the axis for the turned labels.
        if (bars.Count > 6) plt.Axes.Bottom.MinimumSize = 10 + 7 * bars.Max(b => b.Label.Length);
        plt.Axes.Margins(bottom: 0);
        plt.Title(title);
        plt.YLabel(yLabel);
        plt.SavePng(path, Width, Height);
    }

    /// <summary>A comparison's differences with intervals, and both runs' wallets on one chart.</summary>
    public static void Compare(string dir, JsonObject result, string a, string b)
    {
        var metrics = (JsonObject)result["metrics"]!;
        // Metrics in other units are left out, since all bars share one axis that shows a
        // difference in return.
        var shares = metrics.Where(kv => (string?)kv.Value!["unit"] == "share")
            .Select(kv => (kv.Key, new Stats.Estimate(D(kv.Value!["difference"]), D(kv.Value!["low95"]), D(kv.Value!["high95"]), 0))).ToList();
        Bars(Path.Combine(dir, "compare.png"), shares, $"A - B, paired on {result["commonSeeds"]} seeds (95 %)\nA: {result["a"]!["title"]}\nB: {result["b"]!["title"]}", "difference in return");
        var runs = new List<(string, JsonObject)>();
        foreach (var (label, d) in new[] { ("A", a), ("B", b) })
        {
            // The wallets are not part of the comparison result, so they are read from each run's
            // folder. A run with no summary file or no minutes is passed over, and the chart then
            // shows the other one alone.
            var path = Path.Combine(d, "summary.json");
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path))?["byMinute"] is JsonObject bm) runs.Add(($"{label} ({Compare_Title(d)})", bm));
        }
        if (runs.Count > 0) Wallet(Path.Combine(dir, "wallet-compare.png"), runs, "Wallet over time, each run");
    }

    /// <summary>
    /// Inside this class the plain name Compare means the method above, so the class of that name
    /// has to be reached through its namespace.
    /// </summary>
    private static string Compare_Title(string dir) => Simulation.Compare.Title(dir);

    /// <summary>One metric of a sweep against the swept value, with intervals.</summary>
    public static void Sweep(string path, string key, IReadOnlyList<(double X, Stats.Estimate E)> points, string metric)
    {
        var plt = new Plot();
        // Points are joined in the order given, so the caller has to pass them sorted by X for a
        // line that does not double back.
        var xs = points.Select(p => p.X).ToArray();
        var ys = points.Select(p => p.E.Value).ToArray();
        var line = plt.Add.Scatter(xs, ys);
        line.Color = Colors.DarkRed;
        line.LineWidth = 2;
        line.MarkerSize = 8;
        // The value is used as it is here, with no zero put in for a missing one as Bars does.
        foreach (var p in points) ErrorBar(plt, p.X, p.E.Value, p.E);
        plt.Title($"{metric} against {key} (95 %)");
        plt.XLabel(key);
        plt.YLabel(metric);
        plt.SavePng(path, Width, Height);
    }
}
