/*
 * Synthesises the game's sounds from a table, in which each row gives a name, a length in seconds
 * and a delegate that writes the voices into a sample buffer. Make turns one row into a clip: it
 * gets a buffer of that length, runs the delegate on it with a noise source looked up by the
 * clip's name, then converts the buffer. CreateLibrary does this for the whole table and returns a
 * new library, while Library runs it on first use and then hands out the same instance.
 */
using CoinPusher.Engine;
using static CoinPusher.Engine.Synth;

namespace CoinPusher.Game;

/// <summary>One sound of the game: its name (what the scene file refers to), length and how it is made.</summary>
public sealed record SoundRecipe(string Name, float Seconds, Action<float[], SynthNoise> Voices);

/// <summary>
/// The game's sounds, synthesised in code (16-bit mono, 44.1 kHz) once per run. A new sound is a
/// name constant and one row of <see cref="Clips"/>; the scene file then names it in an audio field.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// These strings are used twice: scene files refer to clips by them, and Make passes them to
    /// NoiseFor. Changing one therefore means changing the scene files too, and it can alter the
    /// noise in the clip.
    /// </summary>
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

    /// <summary>Every clip, in a fixed order.</summary>
    public static readonly SoundRecipe[] Clips =
    [
        new(CoinClink, 0.18f, (b, n) =>
        {
            Bell(b, 0, 3150, 0.45f, 28f); Bell(b, 0, 4720, 0.3f, 34f); Bell(b, 0, 6310, 0.15f, 45f);
        }),
        new(CoinDrop, 0.3f, (b, n) =>
        {
            Thud(b, 0, 140, 0.5f, 30f, n);
            Bell(b, 0.04f, 2900, 0.35f, 25f); Bell(b, 0.04f, 4350, 0.2f, 30f);
            Bell(b, 0.13f, 3100, 0.18f, 35f);
        }),
        new(PrizeDrop, 0.4f, (b, n) =>
        {
            Thud(b, 0, 95, 0.7f, 14f, n);
            Knock(b, 0.02f, 420, 0.3f, 40f);
            Thud(b, 0.2f, 110, 0.3f, 20f, n);
        }),
        new(Collect, 0.7f, (b, n) => Arpeggio(b, [523.25f, 587.33f, 659.25f, 783.99f, 880f], 0.09f, 0.35f, 9f)),
        new(PrizeCollect, 1.0f, (b, n) =>
        {
            Arpeggio(b, [392f, 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f], 0.1f, 0.32f, 6f);
            // 2093 is twice the 1046.5 in the run above, so this bell lies one octave over that
            // note.
            Bell(b, 0.6f, 2093f, 0.15f, 6f);
        }),
        new(Lose, 0.6f, (b, n) => Glide(b, 0, 0.55f, 440, 180, 0.35f)),
        new(WallUp, 1.2f, (b, n) => Rumble(b, 55, 90, 0.55f, n)),
        new(WallDown, 1.2f, (b, n) => Rumble(b, 90, 50, 0.55f, n)),
        new(Hit, 0.25f, (b, n) =>
        {
            Gong(b, 0, 330, 0.5f, 14f);
            Thud(b, 0, 200, 0.3f, 40f, n);
        }),
        new(Catch, 1.8f, (b, n) =>
        {
            Gong(b, 0, 196, 0.45f, 2.2f);
            Arpeggio(b, [523.25f, 659.25f, 783.99f, 1046.5f], 0.12f, 0.28f, 4f, start: 0.15f);
            Bell(b, 0.7f, 1046.5f, 0.25f, 3f); Bell(b, 0.7f, 1318.5f, 0.2f, 3f); Bell(b, 0.7f, 1568f, 0.18f, 3f);
        }),
        new(TapEmpty, 0.15f, (b, n) => Glide(b, 0, 0.13f, 220, 150, 0.4f, square: true)),
        new(Click, 0.06f, (b, n) => Knock(b, 0, 1800, 0.35f, 90f)),
        new(CannonShot, 0.35f, (b, n) =>
        {
            Thud(b, 0, 80, 0.8f, 12f, n);
            Whoosh(b, 0, 0.33f, 0.35f, n);
        }),
        new(Explosion, 0.9f, (b, n) =>
        {
            Thud(b, 0, 50, 0.9f, 4.5f, n);
            Whoosh(b, 0, 0.85f, 0.6f, n);
        }),
        new(PowerUp, 0.9f, (b, n) =>
        {
            Glide(b, 0, 0.6f, 300, 1200, 0.22f);
            Arpeggio(b, [1046.5f, 1318.5f, 1568f], 0.08f, 0.2f, 8f, start: 0.55f);
        }),
        new(Shower, 1.2f, (b, n) =>
        {
            // Ten bells at uneven offsets: i % 3 adds 0, 0.013 or 0.026 to steps of 0.1, giving 0,
            // 0.113, 0.226, 0.3 and so on up to 0.9, inside the clip's 1.2 s. The pitch cycles
            // through 2900, 3160, 3420 and 3680.
            for (var i = 0; i < 10; i++) Bell(b, 0.1f * i + 0.013f * (i % 3), 2900 + 260 * (i % 4), 0.22f, 30f);
        }),
        new(Miss, 0.3f, (b, n) => Glide(b, 0, 0.28f, 660, 520, 0.2f)),
    ];

    /// <summary>
    /// Lazy runs the factory once even when threads race for the first read. It also keeps an
    /// exception, so a recipe that throws makes later reads of Library throw the same one.
    /// </summary>
    private static readonly Lazy<AudioClipLibrary> s_library = new(CreateLibrary);

    public static AudioClipLibrary Library => s_library.Value;

    /// <summary>A new library holding every clip.</summary>
    public static AudioClipLibrary CreateLibrary()
    {
        var lib = new AudioClipLibrary();
        foreach (var r in Clips) lib.Add(Make(r));
        return lib;
    }

    /// <summary>Synthesises one clip.</summary>
    public static AudioClip Make(SoundRecipe recipe)
    {
        var buf = Buffer(recipe.Seconds);
        // The delegate returns nothing and fills the buffer in place, so it has to run before
        // ToClip reads the samples.
        recipe.Voices(buf, NoiseFor(recipe.Name));
        return ToClip(recipe.Name, buf);
    }
}
