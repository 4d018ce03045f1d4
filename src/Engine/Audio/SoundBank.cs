/*
 * Turns each name and length in Clips into a finished AudioClip. AddTo walks the table; for each
 * row Make allocates a silent float buffer, lets the voices chosen for that name add into it, and
 * passes the mix to ToPcm. Voices sum, so the buffer may go beyond 1 until ToPcm scales it, and
 * they stop at the buffer's end, so the table alone sets a clip's length. A new sound needs a name
 * constant, a Clips row and a case in Make.
 */
namespace CoinPusher.Engine;

/// <summary>
/// Every sound of the game, synthesised from PCM in code (16-bit mono, 44.1 kHz). The same
/// samples come out on every run, so clip lengths are known without a sound device.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    public const string CoinClink = "coin_clink";
    public const string CoinDrop = "coin_drop";
    public const string PrizeDrop = "prize_drop";
    public const string Collect = "collect";
    public const string PrizeCollect = "prize_collect";
    public const string Lose = "lose";
    public const string WallUp = "wall_up";
    public const string WallDown = "wall_down";
    public const string Hit = "hit";
    public const string Catch = "catch";
    public const string TapEmpty = "tap_empty";
    public const string Click = "click";
    public const string CannonShot = "cannon_shot";
    public const string Explosion = "explosion";
    public const string PowerUp = "power_up";
    public const string Shower = "coin_shower";
    public const string Miss = "miss";

    /// <summary>The name and length in seconds of every clip.</summary>
    public static readonly (string Name, float Seconds)[] Clips =
    [
        (CoinClink, 0.18f), (CoinDrop, 0.3f), (PrizeDrop, 0.4f), (Collect, 0.7f), (PrizeCollect, 1.0f),
        (Lose, 0.6f), (WallUp, 1.2f), (WallDown, 1.2f), (Hit, 0.25f), (Catch, 1.8f), (TapEmpty, 0.15f),
        (Click, 0.06f), (CannonShot, 0.35f), (Explosion, 0.9f), (PowerUp, 0.9f), (Shower, 1.2f), (Miss, 0.3f),
    ];

    /// <summary>A new library holding every clip.</summary>
    public static AudioClipLibrary CreateLibrary()
    {
        var lib = new AudioClipLibrary();
        AddTo(lib);
        return lib;
    }

    /// <summary>Adds every clip to a library.</summary>
    public static void AddTo(AudioClipLibrary library)
    {
        // A row whose name has no case in Make throws here and ends the load, so rows and cases
        // must be kept in step.
        foreach (var (name, seconds) in Clips) library.Add(Make(name, seconds));
    }

    /// <summary>Synthesises one clip by name.</summary>
    public static AudioClip Make(string name, float seconds)
    {
        // Rounded, not truncated, so float error cannot drop a sample: 0.18 s gives 7938.
        var n = (int)MathF.Round(seconds * SampleRate);
        var buf = new float[n];
        // Noise is a struct passed by value, so each voice that takes it restarts the same
        // sequence: in a cannon shot, Thud and Whoosh draw identical noise. The | 1u keeps the
        // seed from being zero, a state the generator could never leave.
        var noise = new Noise(StableHash(name) | 1u);
        switch (name)
        {
            case CoinClink:
                Bell(buf, 0, 3150, 0.45f, 28f); Bell(buf, 0, 4720, 0.3f, 34f); Bell(buf, 0, 6310, 0.15f, 45f);
                break;
            case CoinDrop:
                Thud(buf, 0, 140, 0.5f, 30f, noise);
                Bell(buf, 0.04f, 2900, 0.35f, 25f); Bell(buf, 0.04f, 4350, 0.2f, 30f);
                Bell(buf, 0.13f, 3100, 0.18f, 35f);
                break;
            case PrizeDrop:
                Thud(buf, 0, 95, 0.7f, 14f, noise);
                Knock(buf, 0.02f, 420, 0.3f, 40f);
                Thud(buf, 0.2f, 110, 0.3f, 20f, noise);
                break;
            case Collect:
                Arpeggio(buf, [523.25f, 587.33f, 659.25f, 783.99f, 880f], 0.09f, 0.35f, 9f);
                break;
            case PrizeCollect:
                Arpeggio(buf, [392f, 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f], 0.1f, 0.32f, 6f);
                Bell(buf, 0.6f, 2093f, 0.15f, 6f);
                break;
            case Lose:
                Glide(buf, 0, 0.55f, 440, 180, 0.35f);
                break;
            case WallUp:
                Rumble(buf, 55, 90, 0.55f, noise);
                break;
            case WallDown:
                Rumble(buf, 90, 50, 0.55f, noise);
                break;
            case Hit:
                Gong(buf, 0, 330, 0.5f, 14f);
                Thud(buf, 0, 200, 0.3f, 40f, noise);
                break;
            case Catch:
                Gong(buf, 0, 196, 0.45f, 2.2f);
                // Notes begin at 0.15, 0.27, 0.39 and 0.51 s; the three-bell chord at 0.7 s then
                // rings over their tails.
                Arpeggio(buf, [523.25f, 659.25f, 783.99f, 1046.5f], 0.12f, 0.28f, 4f, start: 0.15f);
                Bell(buf, 0.7f, 1046.5f, 0.25f, 3f); Bell(buf, 0.7f, 1318.5f, 0.2f, 3f); Bell(buf, 0.7f, 1568f, 0.18f, 3f);
                break;
            case TapEmpty:
                Glide(buf, 0, 0.13f, 220, 150, 0.4f, square: true);
                break;
            case Click:
                Knock(buf, 0, 1800, 0.35f, 90f);
                break;
            case CannonShot:
                Thud(buf, 0, 80, 0.8f, 12f, noise);
                Whoosh(buf, 0, 0.33f, 0.35f, noise);
                break;
            case Explosion:
                Thud(buf, 0, 50, 0.9f, 4.5f, noise);
                Whoosh(buf, 0, 0.85f, 0.6f, noise);
                break;
            case PowerUp:
                Glide(buf, 0, 0.6f, 300, 1200, 0.22f);
                Arpeggio(buf, [1046.5f, 1318.5f, 1568f], 0.08f, 0.2f, 8f, start: 0.55f);
                break;
            case Shower:
                // The i % 3 term shifts the bells off an even beat and i % 4 cycles four pitches.
                // For i = 5 that is 0.526 s and 3160 Hz.
                for (var i = 0; i < 10; i++) Bell(buf, 0.1f * i + 0.013f * (i % 3), 2900 + 260 * (i % 4), 0.22f, 30f);
                break;
            case Miss:
                Glide(buf, 0, 0.28f, 660, 520, 0.2f);
                break;
            default:
                throw new ArgumentException($"no sound named \"{name}\"", nameof(name));
        }
        return new AudioClip(name, ToPcm(buf), SampleRate);
    }

    // ---------------------------------------------------------------- voices

    private static void Bell(float[] b, float at, float freq, float amp, float decay)
    {
        var s0 = (int)(at * SampleRate);
        for (var i = s0; i < b.Length; i++)
        {
            var t = (i - s0) / (float)SampleRate;
            var decayed = MathF.Exp(-decay * t);
            // Tests the decay without the attack, because env is 0 at t = 0 and would end the loop
            // on its first sample. With decay 30 the bell stops after about 0.31 s.
            if (decayed < 1e-4f) break;
            var env = decayed * MathF.Min(1f, t * 2000f);
            b[i] += amp * env * (MathF.Sin(MathF.Tau * freq * t) + 0.3f * MathF.Sin(MathF.Tau * freq * 2.76f * t));
        }
    }

    /// <summary>
    /// Has no early exit, unlike Bell, so it sums up to the buffer's end; its attack is also
    /// slower, 2.5 ms against 0.5 ms.
    /// </summary>
    private static void Gong(float[] b, float at, float freq, float amp, float decay)
    {
        var s0 = (int)(at * SampleRate);
        for (var i = s0; i < b.Length; i++)
        {
            var t = (i - s0) / (float)SampleRate;
            var env = MathF.Exp(-decay * t) * MathF.Min(1f, t * 400f);
            // Swings by 0.4% five times a second. It multiplies t inside the phase, so the shift
            // grows as the note rings.
            var wobble = 1f + 0.004f * MathF.Sin(MathF.Tau * 5f * t);
            b[i] += amp * env * (MathF.Sin(MathF.Tau * freq * wobble * t) + 0.5f * MathF.Sin(MathF.Tau * freq * 1.48f * t) + 0.3f * MathF.Sin(MathF.Tau * freq * 2.11f * t));
        }
    }

    private static void Knock(float[] b, float at, float freq, float amp, float decay)
    {
        var s0 = (int)(at * SampleRate);
        for (var i = s0; i < b.Length; i++)
        {
            var t = (i - s0) / (float)SampleRate;
            // No attack ramp is needed, as the sine itself starts at 0; env starts at 1, so it can
            // be tested directly.
            var env = MathF.Exp(-decay * t);
            if (env < 1e-4f) break;
            b[i] += amp * env * MathF.Sin(MathF.Tau * freq * t);
        }
    }

    private static void Thud(float[] b, float at, float freq, float amp, float decay, Noise noise)
    {
        var s0 = (int)(at * SampleRate);
        var lp = 0f;
        for (var i = s0; i < b.Length; i++)
        {
            var t = (i - s0) / (float)SampleRate;
            var env = MathF.Exp(-decay * t);
            if (env < 1e-4f) break;
            // One-pole low-pass: lp moves 8% of the way to each new noise value, which dulls the
            // hiss. It must keep its value from sample to sample.
            lp += 0.08f * (noise.Next() - lp);
            // The factor falls from 2.5 towards 1, so a 140 Hz thud starts at 350 Hz and has
            // nearly settled after 0.1 s.
            var f = freq * (1f + 1.5f * MathF.Exp(-40f * t));
            b[i] += amp * env * (0.8f * MathF.Sin(MathF.Tau * f * t) + 0.6f * lp * MathF.Exp(-30f * t));
        }
    }

    private static void Arpeggio(float[] b, float[] notes, float step, float amp, float decay, float start = 0f)
    {
        // Notes overlap, since each bell rings on while later ones start.
        for (var k = 0; k < notes.Length; k++) Bell(b, start + k * step, notes[k], amp, decay);
    }

    private static void Glide(float[] b, float at, float length, float f0, float f1, float amp, bool square = false)
    {
        var s0 = (int)(at * SampleRate);
        var n = (int)(length * SampleRate);
        var phase = 0f;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var u = i / (float)n;
            var f = f0 + (f1 - f0) * u;
            // Phase is summed step by step because f changes. Using Sin(Tau * f * t) would
            // overshoot: a sweep from 300 to 1200 Hz would end at 2100 Hz.
            phase += MathF.Tau * f / SampleRate;
            var env = MathF.Min(1f, u * 40f) * (1f - u);
            var v = MathF.Sin(phase);
            if (square) v = MathF.Sign(v) * 0.6f + 0.4f * v;
            b[s0 + i] += amp * env * v;
        }
    }

    /// <summary>
    /// Fills the whole buffer, so its ramps scale with the clip: a 1.2 s clip rises for 0.15 s and
    /// fades over its last 0.24 s.
    /// </summary>
    private static void Rumble(float[] b, float f0, float f1, float amp, Noise noise)
    {
        var lp = 0f;
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var u = i / (float)b.Length;
            var f = f0 + (f1 - f0) * u;
            phase += MathF.Tau * f / SampleRate;
            // A 2% step filters harder than Thud's 8% and leaves lp small, hence the 2.5 gain on
            // it below.
            lp += 0.02f * (noise.Next() - lp);
            var env = MathF.Min(1f, u * 8f) * MathF.Min(1f, (1f - u) * 5f);
            b[i] += amp * env * (0.5f * MathF.Sin(phase) + 0.3f * MathF.Sin(phase * 2.01f) + 2.5f * lp);
        }
    }

    private static void Whoosh(float[] b, float at, float length, float amp, Noise noise)
    {
        var s0 = (int)(at * SampleRate);
        var n = (int)(length * SampleRate);
        var lp = 0f;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var u = i / (float)n;
            // The filter closes from 0.32 to 0.02 as u goes from 0 to 1, so the rush grows duller
            // while it fades.
            var k = 0.3f * (1f - u) + 0.02f;
            lp += k * (noise.Next() - lp);
            b[s0 + i] += amp * MathF.Min(1f, u * 30f) * (1f - u) * (1f - u) * lp * 2f;
        }
    }

    /// <summary>
    /// FNV-1a over UTF-16 units, relying on uint multiplication to wrap. string.GetHashCode would
    /// not do: .NET can vary it per process, and the noise would change between runs.
    /// </summary>
    private static uint StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var c in s) h = (h ^ c) * 16777619u;
        return h;
    }

    private static short[] ToPcm(float[] b)
    {
        var peak = 0f;
        foreach (var v in b) peak = MathF.Max(peak, MathF.Abs(v));
        // Loud mixes are brought to a peak of 0.9 and quieter ones keep their level: a peak of 1.8
        // gives a gain of 0.5.
        var gain = peak > 0.9f ? 0.9f / peak : 1f;
        var pcm = new short[b.Length];
        for (var i = 0; i < b.Length; i++)
        {
            // Short fades at both ends: no clicks.
            var edge = MathF.Min(1f, MathF.Min(i, b.Length - 1 - i) / 64f);
            // edge is 0 on the first and last sample and reaches 1 after 64 samples, about 1.5 ms.
            pcm[i] = (short)Math.Clamp(b[i] * gain * edge * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    private struct Noise(uint seed)
    {
        private uint _s = seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            // Maps the 32-bit state onto -1..1.
            return (_s / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
