using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Game.Tests.Integration;

/// <summary>The game's own scene, run headless as the command line runs it.</summary>
public sealed class RealSceneTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cp-real-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private Scene NewRun(int seed) => GameHost.Create(new GameHostOptions
    {
        DataFolder = _data,
        Seed = seed,
        LogToConsole = false,
        CaptureLog = true,
    });

    private static GameManagerScript Game(Scene scene) => scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;

    [Fact]
    public void Two_minutes_of_autoplay_score_coins_and_the_wallet_adds_up()
    {
        var scene = NewRun(11);
        var start = Game(scene).startingCoin;
        var result = HeadlessRunner.Run(scene, new HeadlessOptions { Seconds = 120, Autoplay = true, Seed = 11 });
        var stats = BoardStats.For(scene);
        var game = Game(scene);

        // 7200 frames of play; an advert offer (a short wallet) pauses the game for a few frames more.
        Assert.Equal(120, result.GameSeconds, 3);
        Assert.True(result.Frames >= 7200, $"{result.Frames} frames");
        Assert.True(result.Presses > 250, $"autoplay pressed only {result.Presses} times");
        Assert.True(stats.Drops > 50, $"only {stats.Drops} coins were dropped");
        Assert.True(stats.ScoredByTag.GetValueOrDefault("CoinStandard") > 20, $"scored: {string.Join(", ", stats.ScoredByTag)}");
        // The cannon's shots and whatever its targets and the adverts paid come on top of the board's own flows.
        // Free coins too, now and then (the god of wealth's drop items are in the credit): every other source is here.
        var cannon = stats.CoinsFrom(PaySource.Shot) + stats.CoinsFrom(PaySource.Beast) + stats.CoinsFrom(PaySource.Target) + stats.CoinsFrom(PaySource.Advert)
            + stats.CoinsFrom(PaySource.FreeCoins);
        Assert.True(stats.CoinsFrom(PaySource.Shot) < 0, "the cannon never fired");
        Assert.Equal(start - stats.DropCost + stats.CreditedPoints + stats.RegeneratedCoins + cannon, game.GetPlayerActualCoins());
        Assert.Equal(0, stats.CoinsFrom(PaySource.Unattributed));
        Assert.True(game.GetplayerXP() > 0);
        Assert.True(game.GetplayerRMB() > 0);
        Assert.True(scene.Log.ErrorCount == 0, string.Join("\n", scene.Log.Lines));
        // Nothing sank through the floor: a coin below it is one that went over an edge.
        foreach (var coin in game.FindAllCoinsOnTheGround())
        {
            var p = coin.Position;
            if (p.X > -4.9f && p.X < 8f && MathF.Abs(p.Z) < 4.9f) Assert.True(p.Y > -0.1f, $"{coin} sank to {p}");
        }
    }

    [Fact]
    public void Autoplay_plays_the_cannon_at_every_price_hits_the_god_gets_drops_and_summons_the_koi()
    {
        var scene = NewRun(21);
        Game(scene).startingCoin = 5000; // a rich player, so that every price gets its turn soon
        var result = HeadlessRunner.Run(scene, new HeadlessOptions { Seconds = 40, Autoplay = true, Seed = 21 });
        var cannon = CannonStats.For(scene);
        var board = BoardStats.For(scene);
        var game = Game(scene);

        Assert.True(scene.Log.ErrorCount == 0, string.Join("\n", scene.Log.Lines));
        Assert.Equal(new[] { 1, 3, 5, 10 }, cannon.ShotsByPrice.Keys);
        Assert.True(cannon.HitsByTag.GetValueOrDefault(CaiShen.GodTag) > 20, $"hits: {string.Join(", ", cannon.HitsByTag)}");
        // Every hit on the god drew once from the table; some draws made items that landed on the board.
        Assert.Equal(cannon.HitsByTag[CaiShen.GodTag], cannon.DropTable.Values.Sum());
        Assert.True(cannon.DroppedByTag.Values.Sum() > 5, $"dropped: {string.Join(", ", cannon.DroppedByTag)}");
        var onBoard = scene.AllObjects().Count(o => !o.IsTemplate && o.GetComponent<DroppedByGod>() != null
            && o.Position is { X: > -5f and < 8f, Y: > -0.2f and < 3f } && MathF.Abs(o.Position.Z) < 5f);
        Assert.True(onBoard > 3, $"{onBoard} drop items lie on the board");
        Assert.True(cannon.BeastsSummoned.GetValueOrDefault("jy") >= 1, $"energy only reached {game.EnergyCount}");
        // The koi came on the board (it may have been caught or have left since).
        Assert.True(TargetStats.For(scene).SpawnedByTag.GetValueOrDefault("jy") >= 1);
        // What the shots cost is what they added to the energy (no dragon yet) and what the wallet paid.
        var spent = cannon.ShotsByPrice.Sum(kv => kv.Key * kv.Value);
        Assert.Equal(spent, game.EnergyCount);
        Assert.Equal(-spent, board.CoinsFrom(PaySource.Shot));
        Assert.True(result.Presses > 50);
    }

    [Fact]
    public void Quitting_saves_and_the_next_run_restores_balances_and_every_piece()
    {
        var first = NewRun(5);
        HeadlessRunner.Run(first, new HeadlessOptions { Seconds = 20, Autoplay = true, Seed = 5 });
        var game = Game(first);
        var wallet = game.GetPlayerActualCoins();
        var xp = game.GetplayerXP();
        var money = game.GetplayerRMB();
        var pieces = game.FindAllCoinsOnTheGround().Concat(game.FindAllPrizesOnTheGround())
            .Select(p => (p.Tag, p.Position.X, p.Position.Z)).ToList();
        Assert.True(File.Exists(Path.Combine(_data, "gameSave.dat")));
        Assert.True(pieces.Count > 100);

        var second = NewRun(6);
        second.Time.TimeScale = 0; // the start hooks load the game; no physics step moves anything yet
        second.Frame(1f / 60f);
        var again = Game(second);
        Assert.Equal((wallet, xp, money), (again.GetPlayerActualCoins(), again.GetplayerXP(), again.GetplayerRMB()));
        var restored = again.FindAllCoinsOnTheGround().Concat(again.FindAllPrizesOnTheGround())
            .Select(p => (p.Tag, p.Position.X, p.Position.Z)).ToList();
        Assert.Equal(pieces.Count, restored.Count);
        foreach (var (tag, x, z) in pieces)
        {
            var match = restored.FindIndex(r => r.Tag == tag && MathF.Abs(r.X - x) <= 0.011f && MathF.Abs(r.Z - z) <= 0.011f);
            Assert.True(match >= 0, $"no restored {tag} at ({x}, {z})");
            restored.RemoveAt(match);
        }
        Assert.True(second.Log.ErrorCount == 0, string.Join("\n", second.Log.Lines));
    }
}
