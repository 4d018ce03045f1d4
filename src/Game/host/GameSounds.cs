using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The game's sounds, made once in code.</summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClipLibrary> s_library = new(Build);

    public static AudioClipLibrary Library => s_library.Value;

    private static AudioClipLibrary Build()
    {
        return SoundBank.CreateLibrary();
    }
}
