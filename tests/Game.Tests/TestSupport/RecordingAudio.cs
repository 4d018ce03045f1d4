using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.TestSupport;

/// <summary>An audio output that remembers what was played, on which player.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<(AudioPlayer Player, AudioClip Clip)> Played { get; } = new();
    public List<AudioPlayer> Stopped { get; } = new();

    public void Play(AudioPlayer player, AudioClip clip) => Played.Add((player, clip));
    public void Stop(AudioPlayer player) => Stopped.Add(player);

    public int Count(AudioClip clip) => Played.Count(p => p.Clip == clip);
}
