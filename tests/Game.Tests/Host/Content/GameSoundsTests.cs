/*
 * Makes the sound library and checks each recipe's clip for length, rate and loudness, then makes
 * the clip again to compare the samples.
 */
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Host;

public class GameSoundsTests
{
    [Fact]
    public void Every_clip_is_made_with_its_length_audible_and_the_same_each_time()
    {
        var lib = GameSounds.CreateLibrary();
        foreach (var recipe in GameSounds.Clips)
        {
            var clip = lib.Find(recipe.Name);
            Assert.NotNull(clip);
            Assert.True(Math.Abs(recipe.Seconds - clip!.Length) < 1e-3, $"{recipe.Name}: {clip.Length} s");
            Assert.Equal(44100, clip.SampleRate);
            var peak = clip.Samples.Max(s => Math.Abs((int)s));
            Assert.True(peak > 3000, $"{recipe.Name} is nearly silent (peak {peak})");
            Assert.True(peak < short.MaxValue, $"{recipe.Name} clips");
            // Equal samples from a second make rule out unseeded randomness in a recipe.
            Assert.Equal(clip.Samples, GameSounds.Make(recipe).Samples);
        }
        Assert.Equal(GameSounds.Clips.Length, lib.All.Count());
        // With no name used twice, the equal counts above leave no room for a clip without a
        // recipe.
        Assert.Equal(GameSounds.Clips.Length, GameSounds.Clips.Select(c => c.Name).Distinct().Count());
    }
}
