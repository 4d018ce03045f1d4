using CoinPusher.Desktop.Adverts;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Simulation;

/// <summary>The options of <c>simulate</c>, checked.</summary>
public sealed record SimulateOptions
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

    /// <summary>The stand-in player's named behaviours (one price, tap pace, reserve, aim).</summary>
    public AutoplayStyle Style { get; init; } = AutoplayStyle.Default;

    /// <summary>This run's share of the seeds: shard K (from 0) of N, or all of them.</summary>
    public int Shard { get; init; }
    public int Shards { get; init; } = 1;

    /// <summary>Private constants changed for this run only (never in the game itself).</summary>
    public WhatIf? WhatIf { get; init; }

    /// <summary>Scene values changed for this run (<c>--set</c>): written into a copy of the scene file.</summary>
    public IReadOnlyList<SceneValue> SceneValues { get; init; } = [];

    /// <summary>The scene file the games load: the copy with <see cref="SceneValues"/> once it is written.</summary>
    public string? EffectiveSceneFile { get; set; }

    /// <summary>The arguments as given, for the summary's record of the run.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>The seeds this run plays: its shard of seed .. seed + games - 1.</summary>
    public (int First, int Count) SeedRange
    {
        get
        {
            var from = (long)Games * Shard / Shards;
            var to = (long)Games * (Shard + 1) / Shards;
            return (unchecked(Seed + (int)from), (int)(to - from));
        }
    }
}
