using CoinPusher.Desktop.Adverts;

namespace CoinPusher.Desktop.Cli;

/// <summary>The options of one run, checked.</summary>
public sealed class RunOptions
{
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public int? Seed { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Physics that repeats bit for bit: the same seed, scene and options give the same run.</summary>
    public bool Deterministic { get; init; }
    public string? DataDir { get; init; }
    public string? SceneFile { get; init; }
    public string? ReportFile { get; init; }
    public string? Screenshot { get; init; }
    public int? Frames { get; init; }
    /// <summary>What the advertising service does with each advert; null: headless finish, in the window the player decides.</summary>
    public AdvertScript? Ads { get; init; }
    /// <summary>The window's size in pixels (width, height).</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Key presses at given frames of a windowed run (checks under a virtual display).</summary>
    public Window.ScriptedKeys? Keys { get; init; }
    /// <summary>The language the window starts in (not remembered); null: as the settings say.</summary>
    public Window.UiLanguage? Language { get; init; }
}
