/*
 * Describes each sound as a row of data and turns the rows into audio clips. A row of Clips holds
 * a name, a length in seconds and a delegate that writes voices into a sample buffer; nothing is
 * synthesised until Make runs that delegate. CreateLibrary makes the rows one after another, and
 * Library does this once and keeps the result, which GameHost.Load hands to the scene file loader.
 * The delegates share no state with each other, so a row can be changed without affecting the
 * rest.
 */
using CoinPusher.Engine;
using static CoinPusher.Engine.Synth;

namespace CoinPusher.Game;

/// <summary>
/// The game's sounds, synthesised in code (16-bit mono, 44.1 kHz) once per run. A new sound is a
/// name constant and one row of <see cref="Clips"/>; the scene file then names it in an audio field.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// The text, not the C# identifier, is what a scene file refers to, so changing it means
    /// changing the scene file as well. Make also passes it to NoiseFor.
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
    public const string TapMiss = "tap_miss";
    public const string Click = "click";
    public const string CannonShot = "cannon_shot";
    public const string Explosion = "explosion";
    public const string PowerUp = "power_up";
    public const string Shower = "coin_shower";
    public const string Miss = "miss";
    public const string BeastHit = "beast_hit";
    public const string KoiCatch = "koi_catch";
    public const string ToadCatch = "toad_catch";
    public const string TurtleCatch = "turtle_catch";
    public const string QilinCatch = "qilin_catch";
    public const string DragonCatch = "dragon_catch";
    public const string SwimHit = "swim_hit";
    public const string SwimCatch = "swim_catch";
    public const string TreasureHit = "treasure_hit";
    public const string TreasureCatch = "treasure_catch";
    /// <summary>A beast arrives: a gong under a rising brass-like call and a bright run.</summary>
    public const string BeastFanfare = "beast_fanfare";

    /// <summary>Every clip, in a fixed order.</summary>
    public static readonly SoundRecipe[] Clips =
    [
        new(CoinClink, 0.18f, (b, n) =>
        {
            // The three pitches stand at roughly 1 : 1.5 : 2, struck together and weaker towards
            // the top.
            Bell(b, 0, 3150, 0.45f, 28f); Bell(b, 0, 4720, 0.3f, 34f); Bell(b, 0, 6310, 0.15f, 45f);
        }),
        new(CoinDrop, 0.3f, (b, n) =>
        {
            Thud(b, 0, 140, 0.5f, 30f, n);
            Bell(b, 0.04f, 2900, 0.35f, 25f); Bell(b, 0.04f, 4350, 0.2f, 30f);
            // A fainter second ring 0.09 s after the first pair, like a coin that bounces once.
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
            // A C major chord struck at 0.7 s, after the run's four notes have begun at 0.15,
            // 0.27, 0.39 and 0.51 s.
            Bell(b, 0.7f, 1046.5f, 0.25f, 3f); Bell(b, 0.7f, 1318.5f, 0.2f, 3f); Bell(b, 0.7f, 1568f, 0.18f, 3f);
        }),
        new(TapEmpty, 0.15f, (b, n) => Glide(b, 0, 0.13f, 220, 150, 0.4f, square: true)),
        // A press that met no tap zone: a soft wooden tick, not the refusal's buzz.
        new(TapMiss, 0.12f, (b, n) => { Knock(b, 0, 620, 0.22f, 55f); Knock(b, 0.05f, 930, 0.12f, 70f); }),
        new(Click, 0.06f, (b, n) => Knock(b, 0, 1800, 0.35f, 90f)),
        new(CannonShot, 0.35f, (b, n) =>
        {
            Thud(b, 0, 80, 0.8f, 12f, n);
            // The whoosh ends at 0.33 s inside a clip of 0.35 s. Lengthening a voice means raising
            // the row's seconds too, because the buffer holds no more than that.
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
            // Starts at 0.55 s, just before the glide ends at 0.6 s, so that no gap opens between
            // them.
            Arpeggio(b, [1046.5f, 1318.5f, 1568f], 0.08f, 0.2f, 8f, start: 0.55f);
        }),
        new(Shower, 1.2f, (b, n) =>
        {
            // The i % 3 term delays strikes by 0, 13 or 26 ms, which breaks up the even 0.1 s
            // beat, and i % 4 cycles the pitch through 2900, 3160, 3420 and 3680. The last strike
            // falls at 0.9 s, leaving 0.3 s to ring.
            for (var i = 0; i < 10; i++) Bell(b, 0.1f * i + 0.013f * (i % 3), 2900 + 260 * (i % 4), 0.22f, 30f);
        }),
        new(Miss, 0.3f, (b, n) => Glide(b, 0, 0.28f, 660, 520, 0.2f)),
        // The beasts: a temple-block knock on a hit; a catch fanfare that is longer and richer the rarer the beast.
        new(BeastHit, 0.3f, (b, n) =>
        {
            Gong(b, 0, 392, 0.42f, 12f);
            Knock(b, 0, 900, 0.3f, 45f);
        }),
        new(KoiCatch, 1.6f, (b, n) =>
        {
            Gong(b, 0, 262, 0.4f, 2.6f);
            // From koi to dragon the run grows through 4, 5, 6, 7 and 9 notes while the first gong
            // sinks from 262 to 131; a retuned beast should keep its place in both orders.
            Arpeggio(b, Pentatonic(0, 4), 0.11f, 0.26f, 4.5f, start: 0.12f);
        }),
        new(ToadCatch, 1.8f, (b, n) =>
        {
            Gong(b, 0, 233, 0.42f, 2.4f);
            Arpeggio(b, Pentatonic(0, 5), 0.11f, 0.26f, 4f, start: 0.12f);
            Bell(b, 0.75f, 2093f, 0.14f, 5f);
        }),
        new(TurtleCatch, 2.0f, (b, n) =>
        {
            Gong(b, 0, 196, 0.45f, 2.1f);
            Arpeggio(b, Pentatonic(0, 6), 0.1f, 0.26f, 3.8f, start: 0.14f);
            Bell(b, 0.8f, 1568f, 0.16f, 3.5f); Bell(b, 0.8f, 2093f, 0.12f, 3.5f);
        }),
        new(QilinCatch, 2.3f, (b, n) =>
        {
            Gong(b, 0, 175, 0.48f, 1.8f);
            Arpeggio(b, Pentatonic(0, 7), 0.1f, 0.26f, 3.4f, start: 0.14f);
            Bell(b, 0.95f, 1046.5f, 0.18f, 2.8f); Bell(b, 0.95f, 1318.5f, 0.16f, 2.8f); Bell(b, 0.95f, 1568f, 0.14f, 2.8f);
        }),
        new(DragonCatch, 2.8f, (b, n) =>
        {
            Gong(b, 0, 131, 0.5f, 1.4f);
            Gong(b, 0.45f, 175, 0.35f, 1.8f);
            Arpeggio(b, Pentatonic(0, 9), 0.09f, 0.25f, 3f, start: 0.12f);
            // Eight strikes from 1.0 to 1.63 s, going twice through 2093, 2355, 2617 and 2879.
            // They begin after the run's ninth note, which starts at 0.12 + 8 × 0.09 = 0.84 s.
            for (var i = 0; i < 8; i++) Bell(b, 1.0f + 0.09f * i, 2093f + 262f * (i % 4), 0.1f, 6f);
            Bell(b, 1.3f, 1046.5f, 0.2f, 2f); Bell(b, 1.3f, 1568f, 0.16f, 2f);
        }),
        // The swimming targets: a splashy blip and a bright run; the treasures a clink and a shower of coins.
        new(SwimHit, 0.25f, (b, n) =>
        {
            Glide(b, 0, 0.12f, 520, 880, 0.25f);
            Bell(b, 0.05f, 1760f, 0.15f, 30f);
        }),
        new(SwimCatch, 1.3f, (b, n) =>
        {
            Arpeggio(b, Pentatonic(2, 6), 0.08f, 0.26f, 6f);
            Bell(b, 0.5f, 1568f, 0.18f, 4f);
        }),
        new(TreasureHit, 0.2f, (b, n) =>
        {
            Bell(b, 0, 2637f, 0.3f, 35f); Bell(b, 0, 3520f, 0.18f, 45f);
        }),
        new(TreasureCatch, 1.1f, (b, n) =>
        {
            Arpeggio(b, Pentatonic(3, 4), 0.07f, 0.24f, 7f);
            // Six strikes from 0.3 to 0.7 s, going twice through 3000, 3240 and 3480.
            for (var i = 0; i < 6; i++) Bell(b, 0.3f + 0.08f * i, 3000 + 240 * (i % 3), 0.16f, 28f);
        }),
        new(BeastFanfare, 1.6f, (b, n) =>
        {
            Gong(b, 0, 110, 0.45f, 2.2f);
            // Sol-do-mi-sol, then the high do held: the call of a troupe's horns.
            Glide(b, 0.02f, 0.16f, 392f, 392f, 0.16f, square: true);
            // Equal start and end pitches make the glide a steady note. Each of the first three
            // lasts 0.16 s and the next begins 0.18 s after it, so a 0.02 s gap separates them.
            Glide(b, 0.2f, 0.16f, 523.25f, 523.25f, 0.16f, square: true);
            Glide(b, 0.38f, 0.16f, 659.25f, 659.25f, 0.16f, square: true);
            // Unlike the three before it, this note slides, from 783.99 up to 1046.5 over half a
            // second.
            Glide(b, 0.56f, 0.5f, 783.99f, 1046.5f, 0.15f, square: true);
            Arpeggio(b, [1046.5f, 1318.5f, 1568f, 2093f], 0.06f, 0.22f, 7f, 0.56f);
            Bell(b, 1.0f, 2093f, 0.18f, 5f); Bell(b, 1.0f, 3136f, 0.1f, 7f);
        }),
    ];

    /// <summary>Notes of the C major pentatonic scale from C5 upwards: count of them from the first'th.</summary>
    private static float[] Pentatonic(int first, int count)
    {
        // Index 0 is C5 and there are 11 notes, so first + count may not exceed 11; beyond that
        // the slice throws, and only when the clip is made. Pentatonic(2, 6) takes indices 2 to 7,
        // 659.25 to 1318.51.
        float[] scale = [523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f, 1174.66f, 1318.51f, 1567.98f, 1760f, 2093f];
        return scale[first..(first + count)];
    }

    /// <summary>
    /// Lazy with a factory runs it once even when threads race for it, which matters because the
    /// scene may load on another thread. An exception from the factory is kept and thrown again at
    /// each later access.
    /// </summary>
    private static readonly Lazy<AudioClipLibrary> s_library = new(CreateLibrary);

    public static AudioClipLibrary Library => s_library.Value;

    /// <summary>A new library holding every clip.</summary>
    public static AudioClipLibrary CreateLibrary()
    {
        var lib = new AudioClipLibrary();
        // Every clip is synthesised here, so the first use of Library pays for them all at once.
        foreach (var r in Clips) lib.Add(Make(r));
        return lib;
    }

    /// <summary>Synthesises one clip.</summary>
    public static AudioClip Make(SoundRecipe recipe)
    {
        var buf = Buffer(recipe.Seconds);
        // The delegate returns nothing: it fills buf in place, so this must come between creating
        // the buffer and converting it. Only thuds, rumbles and whooshes use the noise; other
        // voices ignore it.
        recipe.Voices(buf, NoiseFor(recipe.Name));
        return ToClip(recipe.Name, buf);
    }
}
