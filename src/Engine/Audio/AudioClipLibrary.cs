/*
 * Maps clip names to clips by exact, case-sensitive match; adding a name again replaces the
 * earlier clip, and Find returns null for an unknown name.
 */
namespace CoinPusher.Engine;

/// <summary>Clips by name, for scene files.</summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public void Add(AudioClip clip) => _clips[clip.Name] = clip;
    public AudioClip? Find(string name) => _clips.GetValueOrDefault(name);
    public IEnumerable<AudioClip> All => _clips.Values;
}
