/*
 * Runs the real game scene headless with the autoplayer and checks that style settings change its
 * behaviour. Play builds a scene, runs it for the given game seconds and returns it, and the tests
 * then read the shot and press counts from it.
 */
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Game.Tests.Host;

/// <summary>The stand-in player's named behaviours, in the game's own scene.</summary>
public sealed class AutoplayStyleTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cp-style-").FullName;

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed; other kinds of error still
        // surface.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private Scene Play(int seed, AutoplayStrategy strategy, AutoplayStyle style, double seconds)
    {
        // A new data folder per run keeps one run's save out of the next, and the same seed goes
        // to both game and player, so compared runs differ just in style.
        var scene = GameHost.Create(new GameHostOptions { DataFolder = Path.Combine(_data, Guid.NewGuid().ToString("N")), Seed = seed, LogToConsole = false, Deterministic = true });
        HeadlessRunner.Run(scene, new HeadlessOptions { Seconds = seconds, Autoplay = true, Strategy = strategy, Style = style, Seed = seed });
        return scene;
    }

    [Fact]
    public void A_player_who_keeps_one_price_shoots_at_no_other()
    {
        var scene = Play(3, AutoplayStrategy.Cannon, new AutoplayStyle { Price = 10 }, 30);
        var shots = CannonStats.For(scene).ShotsByPrice;
        Assert.Equal([10], shots.Keys);
        Assert.True(shots[10] > 3, $"{shots[10]} shots");
        // The drop table's bet follows the price, so every catch was drawn at 10.
        Assert.Equal(10, scene.FindByName("Droprate")!.GetComponent<Droprate>()!.BL);
    }

    [Fact]
    public void Tap_pace_scales_the_presses()
    {
        var usual = Play(4, AutoplayStrategy.Taps, AutoplayStyle.Default, 20);
        var fast = Play(4, AutoplayStrategy.Taps, new AutoplayStyle { TapPace = 2 }, 20);
        var slow = Play(4, AutoplayStrategy.Taps, new AutoplayStyle { TapPace = 0.5f }, 20);
        int Presses(Scene s) => s.GetSystem<CoinPusher.Game.Autoplay>()!.Presses;
        var (u, f, w) = (Presses(usual), Presses(fast), Presses(slow));
        // Pace 2 should give about twice the presses and 0.5 about half. The ranges leave room for
        // whole presses and for moments that don't scale exactly.
        Assert.InRange(f / (double)u, 1.7, 2.3);
        Assert.InRange(w / (double)u, 0.4, 0.6);
    }
}
