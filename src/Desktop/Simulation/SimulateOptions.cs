using System.CommandLine;
using System.Globalization;
using CoinPusher.Desktop.Adverts;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>The options of <c>simulate</c>, checked.</summary>
public sealed class SimulateOptions
{
    public int Games { get; init; } = 200;
    public double Minutes { get; init; } = 20;
    public AutoplayStrategy Strategy { get; init; } = AutoplayStrategy.Mixed;
    public int Seed { get; init; } = 1;
    public string Out { get; init; } = "sim";
    public int Workers { get; init; } = Environment.ProcessorCount;
    public string? SceneFile { get; init; }
    /// <summary>What every rewarded advert does.</summary>
    public AdvertScript Ads { get; init; } = AdvertScript.Finish;
    /// <summary>Also write one report per game under out/games/.</summary>
    public bool KeepReports { get; init; }
    /// <summary>No live progress line (tests, logs).</summary>
    public bool Quiet { get; init; }
}
