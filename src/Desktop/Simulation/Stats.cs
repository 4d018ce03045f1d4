namespace CoinPusher.Desktop.Simulation;

/// <summary>Small statistics over games: means with 95 % intervals, ratios, quantiles.</summary>
public static class Stats
{
    /// <summary>A value with its 95 % confidence interval.</summary>
    public readonly record struct Estimate(double Value, double Low, double High, int Games);

    /// <summary>Two-sided 97.5 % point of Student's t for <paramref name="df"/> degrees of freedom.</summary>
    public static double T975(int df)
    {
        if (df <= 0) return double.NaN;
        ReadOnlySpan<double> table = [12.706, 4.303, 3.182, 2.776, 2.571, 2.447, 2.365, 2.306, 2.262, 2.228,
                                      2.201, 2.179, 2.160, 2.145, 2.131, 2.120, 2.110, 2.101, 2.093, 2.086,
                                      2.080, 2.074, 2.069, 2.064, 2.060, 2.056, 2.052, 2.048, 2.045, 2.042];
        if (df <= table.Length) return table[df - 1];
        // Beyond 30 degrees of freedom the Cornish-Fisher form is within 0.001 of the table.
        const double z = 1.959964;
        return z + (z * z * z + z) / (4 * df) + (5 * Math.Pow(z, 5) + 16 * z * z * z + 3 * z) / (96.0 * df * df);
    }

    /// <summary>The mean over games with its interval; one game gives no interval.</summary>
    public static Estimate Mean(IReadOnlyList<double> xs)
    {
        var n = xs.Count;
        if (n == 0) return new Estimate(double.NaN, double.NaN, double.NaN, 0);
        var mean = xs.Average();
        if (n == 1) return new Estimate(mean, double.NaN, double.NaN, 1);
        var sd = Math.Sqrt(xs.Sum(x => (x - mean) * (x - mean)) / (n - 1));
        var h = T975(n - 1) * sd / Math.Sqrt(n);
        return new Estimate(mean, mean - h, mean + h, n);
    }

    /// <summary>
    /// Σ num / Σ den over games, with the ratio estimator's interval (delta method): games that
    /// spend more weigh more, as they do in the machine's books.
    /// </summary>
    public static Estimate Ratio(IReadOnlyList<double> num, IReadOnlyList<double> den)
    {
        var n = num.Count;
        var sn = num.Sum();
        var sd = den.Sum();
        if (n == 0 || sd == 0) return new Estimate(double.NaN, double.NaN, double.NaN, n);
        var r = sn / sd;
        if (n == 1) return new Estimate(r, double.NaN, double.NaN, 1);
        var meanDen = sd / n;
        double ss = 0;
        for (int i = 0; i < n; i++)
        {
            var e = num[i] - r * den[i];
            ss += e * e;
        }
        var se = Math.Sqrt(ss / (n - 1) / n) / meanDen;
        var h = T975(n - 1) * se;
        return new Estimate(r, r - h, r + h, n);
    }

    /// <summary>The q-quantile (0..1) by linear interpolation between order statistics.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        if (sorted.Count == 0) return double.NaN;
        var pos = q * (sorted.Count - 1);
        var lo = (int)Math.Floor(pos);
        var hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
