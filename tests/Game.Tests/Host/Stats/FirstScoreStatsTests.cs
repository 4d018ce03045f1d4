/*
 * Checks the count of drops a player makes before the board first pays. The first test books coin
 * changes by hand under chosen sources, to see which count as a drop and which as a score. The
 * second lets the automatic player tap on new boards and sets a limit on the count.
 */
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Host.Stats;

/// <summary>How soon a new board first pays.</summary>
public sealed class FirstScoreStatsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cp-first-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Drops_are_counted_until_the_first_piece_pays_and_not_after()
    {
        var scene = GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = 1, LogToConsole = false });
        var game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
        var first = FirstScoreStats.For(scene);
        scene.Frame(1f / 60f);
        // Each change of coins is booked under the source that Paying has open, so these are three
        // paid tap drops.
        for (var i = 0; i < 3; i++)
            using (game.Paying(PaySource.TapDrop, System.Numerics.Vector3.Zero)) game.SetPlayerActualCoins(-1);
        // A shot and a free coin are no score.
        using (game.Paying(PaySource.Shot, System.Numerics.Vector3.Zero)) game.SetPlayerActualCoins(-1);
        using (game.Paying(PaySource.RegenOnline, System.Numerics.Vector3.Zero)) game.SetPlayerActualCoins(1);
        // Null means no score yet: neither the shot's cost nor the regenerated coin ended the
        // count.
        Assert.Null(first.DropsBeforeFirstScore);
        using (game.Paying(PaySource.Collector, System.Numerics.Vector3.Zero)) game.SetPlayerActualCoins(1);
        // A fourth drop, made after the collector paid: the count must stay at 3.
        using (game.Paying(PaySource.TapDrop, System.Numerics.Vector3.Zero)) game.SetPlayerActualCoins(-1);
        Assert.Equal(3, first.DropsBeforeFirstScore);
        Assert.NotNull(first.FirstScoreAt);
        scene.Log.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_first_game_pays_within_the_first_ten_drops(int seed)
    {
        // A player who only taps, at the stand-in's pace, on a new board.
        var scene = GameHost.Create(new GameHostOptions { DataFolder = Path.Combine(_data, seed.ToString(System.Globalization.CultureInfo.InvariantCulture)), Seed = seed, LogToConsole = false, Deterministic = true });
        scene.AddSystemFirst(new Autoplay(seed) { Strategy = AutoplayStrategy.Taps });
        var first = FirstScoreStats.For(scene);
        // At most 480 frames, 8 seconds of game time, and the loop stops at the first score. If
        // none comes, the null check below fails before the range is read.
        for (var i = 0; i < 60 * 8 && first.DropsBeforeFirstScore == null; i++) scene.Frame(1f / 60f);
        Assert.NotNull(first.DropsBeforeFirstScore);
        // Zero is allowed: the board may pay before the first tap.
        Assert.InRange(first.DropsBeforeFirstScore!.Value, 0, 10);
        scene.Log.Dispose();
    }
}
