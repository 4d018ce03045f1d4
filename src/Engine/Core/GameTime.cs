namespace CoinPusher.Engine;

/// <summary>
/// The scene's clock. Game time is the frame time scaled by the global time scale: at a scale
/// of 0 every timer, wait, delayed removal, repeating call and physics step stands still.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time in this frame (unscaled frame time × time scale, 0 while the host pauses).</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real seconds in this frame, for things that must move while the game is paused (UI).</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Total game time since the scene started, in seconds.</summary>
    public double Now { get; private set; }

    /// <summary>Total real time since the scene started.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Frames begun so far (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>
    /// A pause by the program around the game (its pause menu), on top of <see cref="TimeScale"/>:
    /// game time stands still while it is set, and the game's own scale is left as the game wrote
    /// it, so a pause the game made itself outlasts the program's.
    /// </summary>
    public bool HostPaused { get; set; }

    /// <summary>The factor game time runs at this frame: the time scale, or 0 while the host pauses.</summary>
    public float EffectiveScale => HostPaused ? 0f : _timeScale;

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public float FixedStep { get; set; } = 1f / 120f;

    /// <summary>The most physics steps in one frame; beyond that the simulation falls behind instead of spiralling.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    internal void BeginFrame(float unscaledFrameTime)
    {
        if (float.IsNaN(unscaledFrameTime) || unscaledFrameTime < 0) unscaledFrameTime = 0;
        FrameCount++;
        UnscaledFrameTime = unscaledFrameTime;
        FrameTime = unscaledFrameTime * EffectiveScale;
        Now += FrameTime;
        UnscaledNow += unscaledFrameTime;
    }
}
