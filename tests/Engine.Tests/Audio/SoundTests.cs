/*
 * Checks that an AudioPlayer keeps its playing state by scene time when there is no audio output,
 * so code that waits for a sound to end still works.
 */
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Audio;

public class SoundTests
{
    [Fact]
    public void A_player_without_a_sound_device_still_plays_for_the_clip_length()
    {
        var scene = new Scene(new SceneServices { Log = new GameLog(null, capture: true), DataFolder = Path.GetTempPath() });
        var o = new SceneObject("Zone");
        var p = o.AddComponent<AudioPlayer>();
        scene.Add(o);
        Assert.Null(scene.AudioOutput);
        p.clip = new AudioClip("tap", new short[(int)(0.15f * Synth.SampleRate)]);
        Assert.False(p.IsPlaying);
        p.Play();
        Assert.True(p.IsPlaying);
        // 0.1 s is inside the 0.15 s clip; the second frame reaches 0.2 s.
        scene.Frame(0.1f);
        Assert.True(p.IsPlaying);
        scene.Frame(0.1f);
        Assert.False(p.IsPlaying); // 0.15 s clip
    }
}
