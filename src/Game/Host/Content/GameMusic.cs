namespace CoinPusher.Game;

/// <summary>
/// The game's background tune, made in code like its sounds: a bright pentatonic melody on a
/// plucked zither over a plucked bass, a woodblock and a small drum, with a soft gong at the top
/// of each half. 16 bars of 2/4 at 120 beats a minute (16 s), written so that its end runs
/// straight into its start: the tails of the last notes are folded onto the beginning.
/// </summary>
public static class GameMusic
{
    public const int SampleRate = 44100;
    public const float Bpm = 120f;
    public const int Bars = 16;

    /// <summary>One eighth note in seconds.</summary>
    public const float Eighth = 60f / Bpm / 2f;

    /// <summary>Length of the loop in seconds (2 beats a bar).</summary>
    public const float LoopSeconds = Bars * 4 * Eighth;

    // Melody in numbered notation over D (1 = D4 … 6 = B4, a trailing ' is an octave up),
    // each note an eighth unless followed by ":n" eighths. Four eighths a bar.
    private const string Melody =
        "1 2 3 5 | 6:2 5 3 | 5 6 1' 6 | 5:4 | 3 5 6 5 | 3 2 1 2 | 3 5 2 3 | 1:4 | " +
        "6 1' 2' 1' | 6:2 5 6 | 1' 6 5 3 | 5:4 | 6 5 3 5 | 2 3 5 6 | 5 3 2 3 | 1:4";

    // The bass note (degree) of each bar.
    private static readonly int[] BassRoots = [1, 6, 5, 5, 1, 2, 5, 1, 6, 6, 1, 5, 6, 2, 5, 1];

    private static readonly Lazy<short[]> s_samples = new(Render);

    /// <summary>The loop's 16-bit mono samples at <see cref="SampleRate"/> (made once, the same every run).</summary>
    public static short[] Samples => s_samples.Value;

    private static float Frequency(int degree, int octave)
    {
        var semis = degree switch { 1 => 0, 2 => 2, 3 => 4, 5 => 7, 6 => 9, _ => throw new ArgumentOutOfRangeException(nameof(degree)) };
        return 293.66f * MathF.Pow(2f, (semis + 12 * octave) / 12f);
    }

    /// <summary>The melody as (start in eighths, length in eighths, frequency).</summary>
    internal static List<(int At, int Length, float Hz)> Notes()
    {
        var notes = new List<(int, int, float)>();
        var at = 0;
        foreach (var token in Melody.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            var parts = token.Split(':');
            var len = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            var octave = parts[0].Count(c => c == '\'');
            var degree = parts[0][0] - '0';
            notes.Add((at, len, Frequency(degree, octave)));
            at += len;
        }
        return notes;
    }

    private static short[] Render()
    {
        var n = (int)MathF.Round(LoopSeconds * SampleRate);
        // Room for tails past the end; they are folded back onto the start.
        var buf = new float[n + 3 * SampleRate];
        var rng = new Rng(0x5eed);
        var eighth = Eighth * SampleRate;

        foreach (var (at, len, hz) in Notes())
        {
            var start = (int)(at * eighth);
            Pluck(buf, start, hz, 0.42f, 0.9f + 0.35f * len, rng);
            // A quiet octave above on long notes: the zither's second string.
            if (len >= 2) Pluck(buf, start + (int)(0.02f * SampleRate), hz * 2f, 0.1f, 0.6f + 0.2f * len, rng);
        }
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * 4 * eighth;
            var root = Frequency(BassRoots[bar], -1);
            Pluck(buf, (int)barStart, root, 0.34f, 1.6f, rng, dark: true);
            Pluck(buf, (int)(barStart + 2 * eighth), root * 1.4983f, 0.22f, 1.2f, rng, dark: true);
            Drum(buf, (int)barStart, 0.32f);
            Woodblock(buf, (int)(barStart + 2 * eighth), 0.16f);
            Woodblock(buf, (int)(barStart + 3 * eighth), 0.09f);
            if (bar % 8 == 0) Gong(buf, (int)barStart, 0.12f, rng);
        }

        for (var i = n; i < buf.Length; i++) buf[i % n] += buf[i];
        var peak = 1e-6f;
        for (var i = 0; i < n; i++) peak = MathF.Max(peak, MathF.Abs(buf[i]));
        var gain = 0.7f / peak;
        var pcm = new short[n];
        for (var i = 0; i < n; i++) pcm[i] = (short)Math.Clamp(MathF.Round(buf[i] * gain * 32767f), -32768f, 32767f);
        return pcm;
    }

    /// <summary>One plucked note on its own (to check its pitch).</summary>
    internal static float[] PluckAlone(float hz, float seconds)
    {
        var b = new float[(int)(seconds * SampleRate)];
        Pluck(b, 0, hz, 1f, seconds, new Rng(7));
        return b;
    }

    /// <summary>A plucked string (Karplus–Strong): a noise burst in a delay line that loses its highs as it rings.</summary>
    private static void Pluck(float[] b, int start, float hz, float amp, float seconds, Rng rng, bool dark = false)
    {
        // The loop delays by its line, half a sample in the averaging and a fraction in an
        // all-pass filter: together exactly one period, so every note is in tune.
        var total = SampleRate / hz - 0.5f;
        var len = Math.Max(2, (int)total);
        var d = total - len;
        if (d < 0.1f && len > 2) { len--; d += 1f; }
        var c = (1f - d) / (1f + d);
        var line = new float[len];
        for (var i = 0; i < line.Length; i++) line[i] = rng.Next() * (dark ? 0.6f : 1f);
        // A darker burst for the bass: smooth the noise first.
        if (dark) for (var k = 0; k < 2; k++) for (var i = 1; i < line.Length; i++) line[i] = 0.5f * (line[i] + line[i - 1]);
        var count = Math.Min((int)(seconds * SampleRate), b.Length - start);
        // Loss per period so the note fades by 60 dB over its length.
        var loss = MathF.Pow(0.001f, 1f / (seconds * hz));
        var idx = 0;
        float prev = 0f, apIn = 0f, apOut = 0f;
        for (var i = 0; i < count; i++)
        {
            var cur = line[idx];
            var attack = i < 60 ? i / 60f : 1f;
            b[start + i] += cur * amp * attack;
            var avg = loss * 0.5f * (cur + prev);
            prev = cur;
            var ap = c * avg + apIn - c * apOut;
            apIn = avg;
            apOut = ap;
            line[idx] = ap;
            idx = (idx + 1) % len;
        }
    }

    private static void Drum(float[] b, int start, float amp)
    {
        var count = Math.Min((int)(0.35f * SampleRate), b.Length - start);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var f = 70f + 90f * MathF.Exp(-t * 30f);
            phase += 2 * Math.PI * f / SampleRate;
            b[start + i] += (float)Math.Sin(phase) * amp * MathF.Exp(-t * 9f);
        }
    }

    private static void Woodblock(float[] b, int start, float amp)
    {
        var count = Math.Min((int)(0.08f * SampleRate), b.Length - start);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var e = MathF.Exp(-t * 70f);
            b[start + i] += (MathF.Sin(2 * MathF.PI * 1250f * t) + 0.4f * MathF.Sin(2 * MathF.PI * 1890f * t)) * amp * e;
        }
    }

    private static void Gong(float[] b, int start, float amp, Rng rng)
    {
        var count = Math.Min((int)(2.5f * SampleRate), b.Length - start);
        float[] partials = [196f, 281f, 367f, 523f, 742f];
        float[] weights = [1f, 0.7f, 0.5f, 0.35f, 0.2f];
        var lp = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var s = 0f;
            for (var k = 0; k < partials.Length; k++)
                s += weights[k] * MathF.Sin(2 * MathF.PI * partials[k] * t * (1f - 0.01f * MathF.Exp(-t * 3f))) * MathF.Exp(-t * (1.2f + 0.5f * k));
            lp += 0.05f * (rng.Next() - lp);
            var attack = MathF.Min(1f, t / 0.01f);
            b[start + i] += (s + lp * 2f * MathF.Exp(-t * 6f)) * amp * attack;
        }
    }

    /// <summary>A small fixed generator: the tune is the same on every run.</summary>
    private sealed class Rng(uint seed)
    {
        private uint _s = seed;

        /// <summary>−1 to 1.</summary>
        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
