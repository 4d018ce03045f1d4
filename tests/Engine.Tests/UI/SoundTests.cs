/*
 * Checks the clips SoundBank generates and the timing of AudioPlayer. Clips are compared with the
 * bank's own table for length, loudness and repeatability, and a player with no audio output must
 * still count through its clip as frames pass.
 */
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.UI;

public class SoundTests
{
    [Fact]
    public void Every_clip_is_made_with_its_length_audible_and_the_same_each_time()
    {
        var lib = SoundBank.CreateLibrary();
        foreach (var (name, seconds) in SoundBank.Clips)
        {
            var clip = lib.Find(name);
            Assert.NotNull(clip);
            Assert.True(Math.Abs(seconds - clip!.Length) < 1e-3, $"{name}: {clip.Length} s");
            Assert.Equal(44100, clip.SampleRate);
            // Widened to int first, because Math.Abs throws on the lowest short value.
            var peak = clip.Samples.Max(s => Math.Abs((int)s));
            Assert.True(peak > 3000, $"{name} is nearly silent (peak {peak})");
            // A peak at the top of the range is taken as a sign of clipping, so samples must stay
            // below it.
            Assert.True(peak < short.MaxValue, $"{name} clips");
            Assert.Equal(clip.Samples, SoundBank.Make(name, seconds).Samples);
        }
        Assert.Equal(SoundBank.Clips.Length, lib.All.Count());
    }

    [Fact]
    public void A_player_without_a_sound_device_still_plays_for_the_clip_length()
    {
        var scene = new Scene(new SceneServices { Log = new GameLog(null, capture: true), DataFolder = Path.GetTempPath() });
        var o = new SceneObject("Zone");
        var p = o.AddComponent<AudioPlayer>();
        scene.Add(o);
        Assert.Null(scene.AudioOutput);
        p.clip = SoundBank.CreateLibrary().Find(SoundBank.TapEmpty);
        Assert.False(p.IsPlaying);
        p.Play();
        Assert.True(p.IsPlaying);
        // Two frames of 0.1 s reach 0.2 s: the clip is still running after the first and over
        // after the second.
        scene.Frame(0.1f);
        Assert.True(p.IsPlaying);
        scene.Frame(0.1f);
        Assert.False(p.IsPlaying); // 0.15 s clip
    }
}
