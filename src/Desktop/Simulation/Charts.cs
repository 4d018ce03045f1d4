/*
 * Draws the simulation's two kinds of chart and saves each as a PNG of the same size. Wallet
 * reduces many games to a median line and a band for each second, and Bars shows estimates with
 * their intervals and, if given, expected values. Each call builds its own plot, so the methods
 * share no state.
 */
using ScottPlot;

namespace CoinPusher.Desktop.Simulation;

/// <summary>The simulation's charts, as PNG files.</summary>
public static class Charts
{
    public const int Width = 1000;
    public const int Height = 560;

    /// <summary>The wallet over game time: median and the 10-90 % band across games.</summary>
    public static void Wallet(string path, IReadOnlyList<int[]> series, string title)
    {
        // The longest game sets the length of the axis. Max throws on an empty list, hence the
        // separate 0, which leads to a chart without curves.
        var len = series.Count == 0 ? 0 : series.Max(s => s.Length);
        var xs = new double[len];
        var p10 = new double[len];
        var p50 = new double[len];
        var p90 = new double[len];
        var column = new List<double>(series.Count);
        for (int t = 0; t < len; t++)
        {
            // One list is refilled for each second. Games that have ended drop out: with lengths
            // 60 and 120, index 90 holds one value, so the late part of the band may rest on fewer
            // games.
            column.Clear();
            foreach (var s in series)
                if (t < s.Length) column.Add(s[t]);
            column.Sort();
            // Index 0 is the wallet after 1 s, so index 59 falls on exactly 1.0 minute.
            xs[t] = (t + 1) / 60.0;
            p10[t] = Stats.Quantile(column, 0.10);
            p50[t] = Stats.Quantile(column, 0.50);
            p90[t] = Stats.Quantile(column, 0.90);
        }
        var plt = new Plot();
        if (len > 0)
        {
            // The band is added before the median so that the line is drawn on top of it.
            var band = plt.Add.FillY(xs, p10, p90);
            band.FillColor = Colors.Gold.WithAlpha(0.35);
            band.LineColor = Colors.Transparent;
            band.LegendText = "10-90 % of games";
            var median = plt.Add.ScatterLine(xs, p50);
            median.Color = Colors.DarkRed;
            median.LineWidth = 2;
            median.LegendText = "median";
        }
        plt.Title(title);
        plt.XLabel("game time (minutes)");
        plt.YLabel("wallet (coins)");
        plt.ShowLegend(Alignment.UpperRight);
        plt.SavePng(path, Width, Height);
    }

    /// <summary>Bars with error bars: one bar per label, value and 95 % interval.</summary>
    public static void Bars(string path, IReadOnlyList<(string Label, Stats.Estimate Estimate)> bars, string title, string yLabel,
                            IReadOnlyList<double>? expected = null)
    {
        var plt = new Plot();
        var ticks = new List<Tick>();
        for (int i = 0; i < bars.Count; i++)
        {
            var e = bars[i].Estimate;
            // A value that isn't finite becomes a bar of height 0 instead of being skipped, so
            // positions still match the labels and the expected values.
            var v = double.IsFinite(e.Value) ? e.Value : 0;
            var bar = plt.Add.Bar(position: i, value: v);
            bar.Color = Colors.Gold;
            // A value of 0.9 with the interval 0.7 to 0.95 reaches 0.05 up and 0.2 down. Lengths
            // are held at 0 or more, in case the value lies outside its interval.
            if (double.IsFinite(e.Low) && double.IsFinite(e.High))
            {
                // The interval need not be symmetric (a rate near 0 or 1): one bar down, one up.
                var eb = new ScottPlot.Plottables.ErrorBar([(double)i], [v], null, null, [Math.Max(0, e.High - v)], [Math.Max(0, v - e.Low)]);
                eb.Color = Colors.Black;
                plt.Add.Plottable(eb);
            }
            ticks.Add(new Tick(i, bars[i].Label));
        }
        if (expected != null)
        {
            // Expected values are matched to bars by index, and surplus ones are ignored. NaN,
            // which DesignOdds gives for an unknown tag, leaves its bar without a marker.
            for (int i = 0; i < Math.Min(expected.Count, bars.Count); i++)
            {
                if (!double.IsFinite(expected[i])) continue;
                var m = plt.Add.Marker(i, expected[i]);
                m.Color = Colors.DarkRed;
                m.Size = 12;
                m.Shape = MarkerShape.FilledDiamond;
                if (i == 0) m.LegendText = "design odds";
            }
            plt.ShowLegend(Alignment.UpperRight);
        }
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        // Up to six labels lie flat; from seven on they are turned by 60 degrees to keep them from
        // overlapping. The axis then grows with the longest label: 12 characters need 10 + 7 × 12
        // = 94.
        plt.Axes.Bottom.TickLabelStyle.Rotation = bars.Count > 6 ? 60 : 0;
        plt.Axes.Bottom.TickLabelStyle.Alignment = bars.Count > 6 ? Alignment.MiddleLeft : Alignment.UpperCenter;
        // Room under the axis for the turned labels.
        if (bars.Count > 6) plt.Axes.Bottom.MinimumSize = 10 + 7 * bars.Max(b => b.Label.Length);
        // No margin below, so the bars stand directly on the axis.
        plt.Axes.Margins(bottom: 0);
        plt.Title(title);
        plt.YLabel(yLabel);
        plt.SavePng(path, Width, Height);
    }
}
