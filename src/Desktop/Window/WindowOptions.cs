namespace CoinPusher.Desktop.Window;

/// <summary>How a windowed run goes.</summary>
public sealed class WindowOptions
{
    /// <summary>Render <see cref="Frames"/> frames (60 when 0), save a PNG here and exit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames to run; 0 = until the window is closed.</summary>
    public int Frames { get; init; }
    /// <summary>Where F12 screenshots go (the data folder).</summary>
    public string DataFolder { get; init; } = ".";
    /// <summary>Stop after this much time has run in the scene (real frame time, so a paused game stops too).</summary>
    public float? Seconds { get; init; }
    /// <summary>A fixed frame time instead of the measured one; screenshot runs use 1/60 s unless told.</summary>
    public float? FrameTime { get; init; }
    /// <summary>Present with vertical sync (off only for benchmarks).</summary>
    public bool VSync { get; init; } = true;
    /// <summary>No smoothing pass even without multisampling (benchmarks comparing drawing alone).</summary>
    public bool NoPostAntiAlias { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "福运推币机";
    /// <summary>Quit as closing the window does (a signal).</summary>
    public CancellationToken Stop { get; init; }
    /// <summary>The program settings (volumes, display, help hint); null for defaults kept in memory.</summary>
    public ProgramSettings? Settings { get; init; }
    /// <summary>Open at the remembered size and remember a new one (off for screenshots and benchmarks).</summary>
    public bool RememberWindowSize { get; init; }
    /// <summary>Play the background tune (off for benchmarks).</summary>
    public bool Music { get; init; } = true;
    /// <summary>Key presses to see at given frames (--keys).</summary>
    public ScriptedKeys? Keys { get; init; }
    /// <summary>The language to start in (--language); null: the settings' choice, else the system's.</summary>
    public UiLanguage? Language { get; init; }
}
