using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>What a run of the game is made with.</summary>
public sealed class GameHostOptions
{
    /// <summary>The data folder; null for the platform's default.</summary>
    public string? DataFolder { get; init; }
    /// <summary>The scene file; null for the game's own.</summary>
    public string? SceneFile { get; init; }
    /// <summary>Seed of the random generator; null for a fresh one each run.</summary>
    public int? Seed { get; init; }
    /// <summary>Echo the log to stderr.</summary>
    public bool LogToConsole { get; init; } = true;
    /// <summary>Keep log lines in memory (tests, reports).</summary>
    public bool CaptureLog { get; init; }
    public IClock? Clock { get; init; }
    /// <summary>Physics that repeats bit for bit (one thread, fixed orders): replays, simulations.</summary>
    public bool Deterministic { get; init; }
}
