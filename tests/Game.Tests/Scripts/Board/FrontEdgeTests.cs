using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Board;

/// <summary>The game's own board: whatever is pushed over the front edge lands in the tray.</summary>
public sealed class FrontEdgeTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cp-edge-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>An empty board: a game played before, with nothing saved.</summary>
    private Scene EmptyBoard()
    {
        File.WriteAllText(Path.Combine(_data, GameHost.SettingsFileName), "{\"ints\": {\"firstPlay\": 1}}");
        var scene = GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = 1, LogToConsole = false, CaptureLog = true });
        scene.Frame(1f / 60f);
        return scene;
    }

    public static TheoryData<string, string, float, float, float> Pieces() => new()
    {
        // kind, how it lies, where it starts (the edge is at x = -5), speed over the edge (units a second), upward speed
        { "CoinStandard", "flat", -4.4f, 0.4f, 0f },
        { "CoinStandard", "on its rim, facing the tray", -4.4f, 0.4f, 0f },
        { "CoinStandard", "on its rim, rolling", -4.4f, 0.6f, 0f },
        { "CoinStandard", "on its rim, facing the tray", -5.1f, 0f, 0f }, // tipped over the edge: it drops straight down past the floor's face
        { "CoinStandard", "flat", -4.4f, 12f, 2f },                        // flung by a blast
        { "PrizeIngot", "flat", -4.4f, 0.4f, 0f },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_over_any_part_of_the_front_edge_is_scored(string kind, string lying, float x, float speed, float up)
    {
        var scene = EmptyBoard();
        var template = scene.FindTemplate(kind)!;
        var rotation = lying switch
        {
            "on its rim, facing the tray" => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            "on its rim, rolling" => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var height = lying == "flat" ? 0.1f : 0.55f;
        var zs = new[] { -4.55f, -3f, -1.5f, 0f, 1.5f, 3f, 4.55f };
        var pieces = zs.Select(z => scene.Copy(template, new Vector3(x, height, z), rotation)).ToList();
        foreach (var p in pieces) p.GetComponent<RigidBody>()!.Velocity = new Vector3(-speed, up, 0);
        for (var i = 0; i < 300; i++)
        {
            // Pushed as the pusher pushes, until the centre is past the edge; then it goes by itself.
            foreach (var p in pieces)
                if (speed > 0 && !p.IsRemoved && p.Position.X > -5.05f && p.Position.Y > -0.2f)
                {
                    var body = p.GetComponent<RigidBody>()!;
                    body.Velocity = new Vector3(-speed, up != 0 ? body.Velocity.Y : MathF.Min(body.Velocity.Y, 0), body.Velocity.Z);
                }
            up = 0;
            scene.Frame(1f / 60f);
        }

        var scored = BoardStats.For(scene).ScoredByTag.GetValueOrDefault(kind);
        var lost = ZoneLosses.For(scene).ByZone(scene);
        Assert.True(scored == zs.Length, $"{scored} of {zs.Length} scored; lost by zone: {string.Join(", ", lost)}; left: {string.Join(", ", scene.FindAllByTag(kind).Select(p => p.Position))}");
        Assert.All(lost.Values, n => Assert.Equal(0, n));
    }
}
