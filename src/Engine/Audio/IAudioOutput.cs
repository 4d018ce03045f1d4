namespace CoinPusher.Engine;

/// <summary>Where played sounds go: the desktop's audio device, or nowhere in a headless run.</summary>
public interface IAudioOutput
{
    void Play(AudioPlayer player, AudioClip clip);
    void Stop(AudioPlayer player);
}
