using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Board;

/// <summary>A short soak: a minute of autoplay on the game's own board, every piece followed.</summary>
public sealed class BoardLeakTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cp-leak-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_minute_of_play_loses_nothing_through_the_floor_the_rails_the_walls_or_past_the_tray()
    {
        // Deterministic physics: the same minute every run, so the test says the same every run.
        var scene = GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = 9, LogToConsole = false, CaptureLog = true, Deterministic = true });
        // A player with coins to spare: an empty wallet would offer an advert and hold the game still.
        scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!.startingCoin = 5000;
        var follower = new PieceFollower(scene);
        var trace = new List<string>();
        follower.Trace = trace.Add;
        scene.AddSystemFirst(new Autoplay(9));
        for (var i = 0; i < 60 * 60; i++)
        {
            scene.Frame(1f / 60f);
            follower.Follow();
        }
        Assert.True(follower.Scored > 20, follower.Summary()); // the board was played
        Assert.True(follower.Leaks == 0, follower.Summary() + "\n" + string.Join("\n", trace));
    }
}
