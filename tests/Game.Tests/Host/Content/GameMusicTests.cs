namespace CoinPusher.Game.Tests.Host;

public class GameMusicTests
{
    [Fact]
    public void The_tune_is_one_seamless_loop_of_16_bars_that_never_clips_or_goes_quiet()
    {
        var s = GameMusic.Samples;
        Assert.Equal((int)MathF.Round(GameMusic.LoopSeconds * GameMusic.SampleRate), s.Length);
        Assert.Equal(16f, GameMusic.LoopSeconds, 3);
        Assert.Same(s, GameMusic.Samples);
        var peak = s.Max(x => Math.Abs((int)x));
        Assert.InRange(peak, 20000, 24000);   // normalised to 0.7 of full scale
        // Every bar sounds (the melody has a note in each).
        var bar = s.Length / GameMusic.Bars;
        for (var b = 0; b < GameMusic.Bars; b++)
        {
            var rms = Math.Sqrt(s.Skip(b * bar).Take(bar).Average(x => (double)x * x));
            Assert.True(rms > 1000, $"bar {b + 1} is nearly silent (rms {rms:0})");
        }
        // End to start is no bigger a step than the steps inside the tune: no click at the seam.
        var steps = new List<int>();
        for (var i = 1; i < s.Length; i++) steps.Add(Math.Abs(s[i] - s[i - 1]));
        steps.Sort();
        var p999 = steps[(int)(steps.Count * 0.999)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= p999, $"seam step {Math.Abs(s[0] - s[^1])} > p99.9 step {p999}");
    }

    [Theory]
    [InlineData(146.83f)]   // the bass's D3
    [InlineData(293.66f)]   // the melody's 1
    [InlineData(493.88f)]   // 6
    [InlineData(1174.66f)]  // 2'' on the octave string
    public void Every_plucked_note_is_in_tune(float hz)
    {
        var x = GameMusic.PluckAlone(hz, 1f);
        // Autocorrelation around the expected period, refined between samples.
        var from = (int)(0.1f * GameMusic.SampleRate);
        var n = (int)(0.4f * GameMusic.SampleRate);
        double Corr(int lag)
        {
            double c = 0;
            for (var i = from; i < from + n; i++) c += x[i] * x[i + lag];
            return c;
        }
        var expected = GameMusic.SampleRate / hz;
        var best = 0;
        var bestC = double.MinValue;
        for (var lag = (int)(expected * 0.9f); lag <= (int)(expected * 1.1f) + 1; lag++)
        {
            var c = Corr(lag);
            if (c > bestC) { bestC = c; best = lag; }
        }
        double a = Corr(best - 1), b = bestC, c2 = Corr(best + 1);
        var period = best + 0.5 * (a - c2) / (a - 2 * b + c2);
        var cents = 1200 * Math.Log2(expected / period);
        Assert.True(Math.Abs(cents) < 8, $"{hz} Hz is {cents:0.#} cents off");
    }
}
