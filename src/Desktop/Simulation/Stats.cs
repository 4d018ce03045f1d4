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

/// <summary>
/// Bootstrap over games that needs no game kept in memory and gives the same answer in any order,
/// on one machine or merged from many: each game's weight in replicate r is a Poisson(1) draw keyed
/// by its seed and r, and every sum is of whole numbers (thousandths), so it is exact.
/// </summary>
public sealed class Bootstrap
{
    /// <summary>Replicates; replicate 0 is the sample itself (every weight 1).</summary>
    public const int Replicates = 200;

    private readonly Dictionary<string, long[]> _sums = new(StringComparer.Ordinal);
    private readonly long[] _weights = new long[Replicates + 1];

    /// <summary>The weights of one game in every replicate (index 0 is 1).</summary>
    public static int[] WeightsFor(int seed)
    {
        var w = new int[Replicates + 1];
        w[0] = 1;
        for (int r = 1; r <= Replicates; r++) w[r] = Weight(seed, r);
        return w;
    }

    /// <summary>One game's weight in replicate r (r from 1).</summary>
    public static int Weight(int seed, int r) => Poisson1(Mix(((ulong)(uint)seed << 20) ^ (ulong)r));

    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    // The Poisson(1) distribution function at 0, 1, 2 ...: P(K <= k) = e^-1 Σ 1/j!.
    private static readonly double[] s_cdf = BuildCdf();

    private static double[] BuildCdf()
    {
        var cdf = new double[20];
        double p = Math.Exp(-1), sum = 0;
        for (int k = 0; k < cdf.Length; k++)
        {
            if (k > 0) p /= k;
            sum += p;
            cdf[k] = sum;
        }
        return cdf;
    }

    private static int Poisson1(ulong bits)
    {
        var u = (bits >> 11) * (1.0 / (1UL << 53));
        var k = 0;
        while (k < s_cdf.Length - 1 && u > s_cdf[k]) k++;
        return k;
    }

    /// <summary>A value as the sums keep it: thousandths, rounded.</summary>
    public static long Milli(double v) => (long)Math.Round(v * 1000.0, MidpointRounding.AwayFromZero);

    public void AddGame(int[] w)
    {
        for (int r = 0; r <= Replicates; r++) _weights[r] += w[r];
    }

    public void Add(string key, double value, int[] w)
    {
        if (value == 0) return;
        if (!_sums.TryGetValue(key, out var s)) _sums[key] = s = new long[Replicates + 1];
        var m = Milli(value);
        for (int r = 0; r <= Replicates; r++) s[r] += w[r] * m;
    }

    public IEnumerable<string> Keys => _sums.Keys;

    public bool Has(string key) => _sums.ContainsKey(key);

    /// <summary>Σ of a column in replicate r (in units).</summary>
    public double Sum(string key, int r) => _sums.TryGetValue(key, out var s) ? s[r] / 1000.0 : 0;

    public double Games(int r) => _weights[r];

    /// <summary>A statistic of the replicate sums: its value on the sample and the 2.5-97.5 % of the replicates.</summary>
    public Stats.Estimate Of(Func<int, double> stat)
    {
        var value = stat(0);
        var reps = new List<double>(Replicates);
        for (int r = 1; r <= Replicates; r++)
        {
            var v = stat(r);
            if (double.IsFinite(v)) reps.Add(v);
        }
        return Interval(value, reps, (int)_weights[0]);
    }

    public static Stats.Estimate Interval(double value, List<double> reps, int games)
    {
        if (!double.IsFinite(value) || games < 2 || reps.Count < Replicates / 2) return new Stats.Estimate(value, double.NaN, double.NaN, games);
        reps.Sort();
        return new Stats.Estimate(value, Stats.Quantile(reps, 0.025), Stats.Quantile(reps, 0.975), games);
    }

    public Stats.Estimate Mean(string key) => Of(r => Games(r) > 0 ? Sum(key, r) / Games(r) : double.NaN);

    public Stats.Estimate Ratio(IReadOnlyList<string> num, IReadOnlyList<string> den) =>
        Of(r =>
        {
            var d = den.Sum(k => Sum(k, r));
            return d != 0 ? num.Sum(k => Sum(k, r)) / d : double.NaN;
        });
}

/// <summary>Per-game values kept for order statistics (a few numbers a game), with their bootstrap intervals.</summary>
public sealed class OrderValues
{
    private readonly List<(double Value, int Seed)> _v = new();

    public void Add(double value, int seed) => _v.Add((value, seed));

    public int Count => _v.Count;

    private List<(double Value, int Seed)> Sorted()
    {
        _v.Sort((a, b) => a.Value != b.Value ? a.Value.CompareTo(b.Value) : a.Seed.CompareTo(b.Seed));
        return _v;
    }

    public List<double> SortedValues() => Sorted().Select(x => x.Value).ToList();

    /// <summary>The q-quantile (interpolated, as before) with the weighted quantile of each replicate around it.</summary>
    public Stats.Estimate Quantile(double q)
    {
        var s = Sorted();
        if (s.Count == 0) return new Stats.Estimate(double.NaN, double.NaN, double.NaN, 0);
        var value = Stats.Quantile(s.Select(x => x.Value).ToList(), q);
        var reps = new List<double>(Bootstrap.Replicates);
        var w = new int[s.Count];
        for (int r = 1; r <= Bootstrap.Replicates; r++)
        {
            long total = 0;
            for (int i = 0; i < s.Count; i++) total += w[i] = Bootstrap.Weight(s[i].Seed, r);
            if (total == 0) continue;
            var target = q * total;
            long cum = 0;
            for (int i = 0; i < s.Count; i++)
            {
                cum += w[i];
                if (cum >= target && w[i] > 0) { reps.Add(s[i].Value); break; }
            }
        }
        return Bootstrap.Interval(value, reps, s.Count);
    }
}

/// <summary>
/// Time until an event with games that ended first counted as censored (Kaplan-Meier), with
/// bootstrap intervals from the same seed-keyed weights.
/// </summary>
public sealed class Survival
{
    private readonly List<(double Time, bool Event, int Seed)> _v = new();

    public void Add(double time, bool happened, int seed) => _v.Add((time, happened, seed));

    public int Events => _v.Count(x => x.Event);
    public int Censored => _v.Count(x => !x.Event);

    private List<(double Time, bool Event, int Seed)> Sorted()
    {
        // Events before censorings at the same time, as the estimator wants.
        _v.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Event != b.Event ? (a.Event ? -1 : 1) : a.Seed.CompareTo(b.Seed));
        return _v;
    }

    /// <summary>S(t) for each t, and the median time (NaN when more than half never had the event).</summary>
    private static (double[] S, double Median) Curve(List<(double Time, bool Event, int Seed)> s, Func<int, long> weight, double[] at)
    {
        long atRisk = 0;
        for (int i = 0; i < s.Count; i++) atRisk += weight(i);
        var result = new double[at.Length];
        double surv = 1, median = double.NaN;
        var k = 0;
        int j = 0;
        while (j < s.Count)
        {
            var t = s[j].Time;
            long events = 0, gone = 0;
            while (j < s.Count && s[j].Time == t)
            {
                var w = weight(j);
                if (s[j].Event) events += w;
                gone += w;
                j++;
            }
            while (k < at.Length && at[k] < t) result[k++] = surv;
            if (atRisk > 0 && events > 0) surv *= 1.0 - (double)events / atRisk;
            if (double.IsNaN(median) && surv <= 0.5) median = t;
            atRisk -= gone;
        }
        while (k < at.Length) result[k++] = surv;
        return (result, median);
    }

    public (Stats.Estimate[] S, Stats.Estimate Median) Estimate(double[] at)
    {
        var s = Sorted();
        var full = Curve(s, _ => 1, at);
        var w = new int[s.Count];
        var repS = at.Select(_ => new List<double>()).ToArray();
        var repM = new List<double>();
        var reached = 0;
        for (int r = 1; r <= Bootstrap.Replicates; r++)
        {
            for (int i = 0; i < s.Count; i++) w[i] = Bootstrap.Weight(s[i].Seed, r);
            var c = Curve(s, i => w[i], at);
            for (int i = 0; i < at.Length; i++) repS[i].Add(c.S[i]);
            if (!double.IsNaN(c.Median)) { repM.Add(c.Median); reached++; }
        }
        var est = at.Select((_, i) => Bootstrap.Interval(full.S[i], repS[i], s.Count)).ToArray();
        // A median that most replicates never reach has no upper bound worth giving.
        var median = reached >= Bootstrap.Replicates * 0.975 ? Bootstrap.Interval(full.Median, repM, s.Count)
            : new Stats.Estimate(full.Median, repM.Count > 0 ? Stats.Quantile(repM.OrderBy(x => x).ToList(), 0.025) : double.NaN, double.NaN, s.Count);
        return (est, median);
    }
}
