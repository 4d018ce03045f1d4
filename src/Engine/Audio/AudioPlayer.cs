namespace CoinPusher.Engine;

/// <summary>Plays one clip at a time from its scene object.</summary>
public sealed class AudioPlayer : Component
{
    public AudioClip? clip;
    /// <summary>Play the clip as soon as the object enters the scene.</summary>
    public bool playOnCreate;
    public float volume = 1f;

    private double _startedAt = double.NegativeInfinity;
    private AudioClip? _playing;
    private Scene? _scene;

    /// <summary>Sounds started by all players (for run reports).</summary>
    public static long PlayCount;

    public bool IsPlaying => _playing != null && _scene != null && _scene.Time.UnscaledNow - _startedAt < _playing.Length;

    /// <summary>Plays the clip from the beginning; a clip already playing on this player is cut.</summary>
    public void Play()
    {
        if (clip == null || _scene == null) return;
        _playing = clip;
        _startedAt = _scene.Time.UnscaledNow;
        Interlocked.Increment(ref PlayCount);
        _scene.AudioOutput?.Play(this, clip);
    }

    public void Stop()
    {
        if (_playing == null) return;
        _playing = null;
        _scene?.AudioOutput?.Stop(this);
    }

    internal override void OnEnterScene(Scene scene)
    {
        _scene = scene;
        if (playOnCreate) Play();
    }

    internal override void OnLeaveScene(Scene scene)
    {
        // The sound ends with its object.
        Stop();
        _scene = null;
    }

    protected internal override void OnCloned(Component source)
    {
        _playing = null;
        _startedAt = double.NegativeInfinity;
        _scene = null;
    }
}
