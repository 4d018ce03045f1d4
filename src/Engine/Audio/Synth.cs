/*
 * Offers the building blocks of a sound and leaves the choice of voices to the caller. Take a
 * buffer from Buffer, pass it to voices in turn, and call ToClip last, because the gain depends on
 * the peak of the whole mix. The voices keep no state between calls and add to what the buffer
 * holds, so they can overlap freely. ToPcm reads the buffer without changing it.
 */
namespace CoinPusher.Engine;

/// <summary>
/// Voices for sounds made in code: each adds its samples into a float buffer at a start time
/// (seconds). A clip is a buffer of the clip's length, voices added, then <see cref="ToClip"/>.
/// Pure arithmetic: the same samples on every machine and run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A silent buffer of a length in seconds.</summary>
    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>Noise seeded from a clip's name, so each clip has its own and keeps it.</summary>
    public static SynthNoise NoiseFor(string name) => new(StableHash(name) | 1u);

    /// <summary>The buffer as a 16-bit mono clip.</summary>
    public static AudioClip ToClip(string name, float[] buffer) => new(name, ToPcm(buffer), SampleRate);

    /// <summary>
    /// at must not be negative, or the loop would index before the buffer and throw. A start past
    /// the end adds nothing, and a bell still ringing at the end is cut.
    /// </summary>
    public static void Bell(float[] b, float at, float freq, float amp, float decay)
    {
        var s0 = (int)(at * SampleRate);
        for (var i = s0; i < b.Length; i++)
        {
            var t = (i - s0) / (float)SampleRate;
            var decayed = MathF.Exp(-decay * t);
            if (decayed < 1e-4f) break;
            var env = decayed * MathF.Min(1f, t * 2000f);
            // The overtone at 2.76 times the pitch is not a whole multiple, which gives the ring
            // its metallic colour.
            b[i] += amp * env * (MathF.Sin(MathF.Tau * freq * t) + 0.3f * MathF.Sin(MathF.Tau * freq * 2.76f * t));
        }
    }

    /// <summary>
    /// Sums partials at 1, 1.48 and 2.11 times freq up to the buffer's end, so a small decay costs
    /// no more time than a large one.
    /// </summary>
    public static void Gong(float[] b, float at, float freq, float amp, float decay)
    {
        var s0 = (int)(at * SampleRate);
        for (var i = s0; i < b.Length; i++)
        {
            var t = (i - s0) / (float)SampleRate;
            var env = MathF.Exp(-decay * t) * MathF.Min(1f, t * 400f);
            var wobble = 1f + 0.004f * MathF.Sin(MathF.Tau * 5f * t);
            b[i] += amp * env * (MathF.Sin(MathF.Tau * freq * wobble * t) + 0.5f * MathF.Sin(MathF.Tau * freq * 1.48f * t) + 0.3f * MathF.Sin(MathF.Tau * freq * 2.11f * t));
        }
    }

    public static void Knock(float[] b, float at, float freq, float amp, float decay)
    {
        var s0 = (int)(at * SampleRate);
        for (var i = s0; i < b.Length; i++)
        {
            var t = (i - s0) / (float)SampleRate;
            var env = MathF.Exp(-decay * t);
            // Inaudible from here on, so the rest is skipped: with decay 90 this comes after about
            // 0.1 s.
            if (env < 1e-4f) break;
            b[i] += amp * env * MathF.Sin(MathF.Tau * freq * t);
        }
    }

    public static void Thud(float[] b, float at, float freq, float amp, float decay, SynthNoise noise)
    {
        var s0 = (int)(at * SampleRate);
        var lp = 0f;
        for (var i = s0; i < b.Length; i++)
        {
            var t = (i - s0) / (float)SampleRate;
            var env = MathF.Exp(-decay * t);
            if (env < 1e-4f) break;
            lp += 0.08f * (noise.Next() - lp);
            var f = freq * (1f + 1.5f * MathF.Exp(-40f * t));
            // The noise has its own extra decay of 30 per second, so it colours the strike and
            // leaves the sine to carry the tail.
            b[i] += amp * env * (0.8f * MathF.Sin(MathF.Tau * f * t) + 0.6f * lp * MathF.Exp(-30f * t));
        }
    }

    public static void Arpeggio(float[] b, float[] notes, float step, float amp, float decay, float start = 0f)
    {
        // Note k starts at start + k * step: with start 0.55 and step 0.08, the third begins at
        // 0.71 s.
        for (var k = 0; k < notes.Length; k++) Bell(b, start + k * step, notes[k], amp, decay);
    }

    public static void Glide(float[] b, float at, float length, float f0, float f1, float amp, bool square = false)
    {
        var s0 = (int)(at * SampleRate);
        var n = (int)(length * SampleRate);
        var phase = 0f;
        // Ends at the glide's length or the buffer's end, whichever comes first. A length under
        // one sample skips the loop, so u never divides by zero.
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var u = i / (float)n;
            var f = f0 + (f1 - f0) * u;
            phase += MathF.Tau * f / SampleRate;
            var env = MathF.Min(1f, u * 40f) * (1f - u);
            var v = MathF.Sin(phase);
            // Mixes 60% square with 40% sine: harsher, yet the peak stays at 1.
            if (square) v = MathF.Sign(v) * 0.6f + 0.4f * v;
            b[s0 + i] += amp * env * v;
        }
    }

    public static void Rumble(float[] b, float f0, float f1, float amp, SynthNoise noise)
    {
        var lp = 0f;
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var u = i / (float)b.Length;
            var f = f0 + (f1 - f0) * u;
            phase += MathF.Tau * f / SampleRate;
            lp += 0.02f * (noise.Next() - lp);
            var env = MathF.Min(1f, u * 8f) * MathF.Min(1f, (1f - u) * 5f);
            // The factor 2.01 sits just off the octave, so the two sines drift slowly against each
            // other.
            b[i] += amp * env * (0.5f * MathF.Sin(phase) + 0.3f * MathF.Sin(phase * 2.01f) + 2.5f * lp);
        }
    }

    public static void Whoosh(float[] b, float at, float length, float amp, SynthNoise noise)
    {
        var s0 = (int)(at * SampleRate);
        var n = (int)(length * SampleRate);
        var lp = 0f;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var u = i / (float)n;
            var k = 0.3f * (1f - u) + 0.02f;
            lp += k * (noise.Next() - lp);
            // Rises over the first thirtieth of the length, then falls with the square of the time
            // left: halfway through, the level is a quarter.
            b[s0 + i] += amp * MathF.Min(1f, u * 30f) * (1f - u) * (1f - u) * lp * 2f;
        }
    }

    /// <summary>The same number for the same name on every machine and run.</summary>
    public static uint StableHash(string s)
    {
        // Changing these constants or the loop would give every clip that uses NoiseFor different
        // noise.
        var h = 2166136261u;
        foreach (var c in s) h = (h ^ c) * 16777619u;
        return h;
    }

    /// <summary>16-bit samples, scaled down when the peak would clip.</summary>
    public static short[] ToPcm(float[] b)
    {
        var peak = 0f;
        foreach (var v in b) peak = MathF.Max(peak, MathF.Abs(v));
        // A silent or empty buffer has peak 0 and takes gain 1, which avoids dividing by zero.
        var gain = peak > 0.9f ? 0.9f / peak : 1f;
        var pcm = new short[b.Length];
        for (var i = 0; i < b.Length; i++)
        {
            // Short fades at both ends: no clicks.
            var edge = MathF.Min(1f, MathF.Min(i, b.Length - 1 - i) / 64f);
            // The clamp precedes the cast, so a value out of range would be limited instead of
            // wrapping to the opposite sign.
            pcm[i] = (short)Math.Clamp(b[i] * gain * edge * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return pcm;
    }
}
