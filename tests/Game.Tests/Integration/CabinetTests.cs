using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Integration;

/// <summary>
/// The game's own cabinet keeps what is in it: a lucky coin that misses lands on the board (or in the
/// tray or a gutter), the god of wealth's drops are made clear of him over the board, and a fast piece
/// does not go into the floor.
/// </summary>
public sealed class CabinetTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cp-cabinet-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>A first game with coins to spare, reproducible, its first frame run.</summary>
    private Scene NewGame()
    {
        var scene = GameHost.Create(new GameHostOptions { DataFolder = _data, Seed = 3, LogToConsole = false, CaptureLog = true, Deterministic = true });
        Game(scene).startingCoin = 100_000;
        scene.Frame(1f / 60f);
        return scene;
    }

    private static GameManagerScript Game(Scene scene) => scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;

    /// <summary>The cabinet's footprint: the tray's glass at the front, the back glass, the gutters' outer edges.</summary>
    private static bool OutOfTheCabinet(Vector3 p) => p.X < -8.7f || p.X > 8.6f || MathF.Abs(p.Z) > 7.2f || p.Y < -3f;

    [Fact]
    public void A_miss_at_every_aim_of_the_stick_lands_in_the_cabinet_and_is_gone_at_five_seconds()
    {
        var scene = NewGame();
        // Nothing to hit: the god of wealth and the spawners leave; beasts come only past 300 shots' worth.
        foreach (var name in (string[])["CaiShen", "YYpoint", "CSpoint"]) scene.FindByName(name)!.ActiveSelf = false;
        var hand = scene.AllObjects().Select(o => o.GetComponent<MoveHand>()).First(h => h != null)!;
        var stats = LuckyCoinStats.For(scene);
        var ends = new List<(Vector2 Stick, LuckyCoinStats.FlightEnd End)>();
        var stick = Vector2.Zero;
        stats.FlightEnded += e => ends.Add((stick, e));
        for (var iy = -2; iy <= 2; iy++)
        {
            for (var ix = -2; ix <= 2; ix++)
            {
                stick = new Vector2(ix / 2f, iy / 2f);
                if (stick.Length() > 1f) stick = Vector2.Normalize(stick);
                hand.Owner.LocalRotation = MoveHand.AimFor(stick);
                var fired = stats.Fired;
                for (var f = 0; f < 60 && stats.Fired == fired; f++)
                {
                    scene.Input.SetButton(GameManagerScript.FireButton, true);
                    scene.Frame(1f / 60f);
                }
                scene.Input.SetButton(GameManagerScript.FireButton, false);
                for (var f = 0; f < 6 * 60 && stats.InFlight > 0; f++) scene.Frame(1f / 60f);
            }
        }

        Assert.Equal(25, ends.Count);
        // Gone at five seconds on the board or in the tray, or taken by a side gutter: never out of the cabinet.
        var bad = ends.Where(e => !(e.End.Outcome == "expired" || e.End is { Outcome: "lost", Where: "LossLeft" or "LossRight" })).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad.Select(b => $"stick {b.Stick}: {b.End}")));
        Assert.All(ends, e => Assert.False(OutOfTheCabinet(e.End.Position), $"stick {e.Stick}: {e.End}"));
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Every_drop_point_lies_clear_of_the_god_of_wealth_wherever_he_floats_and_over_the_board()
    {
        var scene = NewGame();
        var god = scene.FindByTag(CaiShen.GodTag)!;
        var godBox = god.GetComponent<BoxCollider>()!.Bounds;
        var godRel = new WorldBounds(godBox.Min - god.Position, godBox.Max - god.Position);
        var drops = scene.FindByName("Droprate")!.GetComponent<Droprate>()!;
        var floor = scene.FindByPath("Board/Floor")!.GetComponent<BoxCollider>()!.Bounds;
        var items = new[] { drops.DropItem1, drops.DropItem2, drops.DropItem3, drops.DropItem4, drops.DropItem5, drops.DropItem6, drops.DropItem7, drops.DropItem8, drops.DropItem9 };
        foreach (var point in new[] { drops.pos1, drops.pos2, drops.pos3, drops.pos4 })
        {
            foreach (var item in items)
            {
                var c = item!.GetComponent<Collider>()!.Bounds;
                var at = point!.Position;
                var min = c.Min - item.Position + at;
                var max = c.Max - item.Position + at;
                Assert.True(min.X > floor.Min.X && max.X < floor.Max.X && min.Z > floor.Min.Z && max.Z < floor.Max.Z, $"{item.Name} at {point.Name} {at} is not over the board");
                // His float: x fixed, y 5..7, z -2..1.5 (a frame's overshoot at 6 u/s past each bound).
                var overlapX = min.X < -2.35f + godRel.Max.X && max.X > -2.35f + godRel.Min.X;
                var overlapY = min.Y < 7.1f + godRel.Max.Y && max.Y > 4.9f + godRel.Min.Y;
                var overlapZ = min.Z < 1.6f + godRel.Max.Z && max.Z > -2.1f + godRel.Min.Z;
                Assert.False(overlapX && overlapY && overlapZ, $"{item.Name} made at {point.Name} {at} can be inside the god of wealth");
            }
        }
    }

    public static TheoryData<string, string, float, bool> FastPieces() => new()
    {
        // piece, how it lies, speed straight down (u/s), onto a coin lying on the floor (else onto the floor)
        { "CoinStandard", "flat", 55f, false },
        { "CoinStandard", "flat", 80f, false },
        { "CoinStandard", "on its rim", 80f, false },
        { "CoinStandard", "tilted", 150f, false },
        { "CoinStandard", "flat", 60f, true },
        { "PrizeIngot", "flat", 150f, false },
        { "LuckyCoin1", "flat", 35.7f, true },  // a shot at its launch speed onto the pile
        { "LuckyCoin10", "flat", 35.7f, true },
    };

    [Theory]
    [MemberData(nameof(FastPieces))]
    public void A_fast_piece_does_not_go_into_the_floor(string kind, string lying, float speed, bool ontoACoin)
    {
        var scene = NewGame();
        var x = -2f;
        // A clear patch of floor: whatever the starting board put there leaves.
        foreach (var p in Game(scene).FindAllCoinsAndPrizesOnTheGround())
            if (MathF.Abs(p.Position.X - x) < 1.5f && MathF.Abs(p.Position.Z) < 1.5f) scene.RemoveNow(p);
        var under = ontoACoin ? scene.Copy(scene.FindTemplate("CoinStandard")!, new Vector3(x, 0.07f, 0), Quaternion.Identity) : null;
        var tilt = lying switch { "on its rim" => 90f, "tilted" => 45f, _ => 0f };
        var piece = scene.Copy(scene.FindTemplate(kind)!, new Vector3(x, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f));
        piece.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -speed, 0);
        var lowest = float.MaxValue;
        var lowestUnder = float.MaxValue;
        for (var i = 0; i < 60 && !piece.IsRemoved; i++)
        {
            scene.Frame(1f / 60f);
            if (!piece.IsRemoved) lowest = MathF.Min(lowest, piece.Position.Y);
            if (under is { IsRemoved: false }) lowestUnder = MathF.Min(lowestUnder, under.Position.Y);
        }
        // A coin's centre lies 0.06 over the floor's top (y 0); a lucky coin lives five seconds, so it may go, but not down.
        Assert.True(lowest > -0.1f, $"{kind} lying {lying} at {speed} u/s went down to y {lowest}");
        if (under != null) Assert.True(lowestUnder > -0.1f, $"the coin under it went down to y {lowestUnder}");
        Assert.Equal(0, SinkWatch.For(scene).Sunk);
    }

    [Theory]
    // Where coins grown many times over were seen thrown: far past the cabinet, and fast.
    [InlineData(725f, 30f, -213f, 0f)]
    [InlineData(-452f, 10f, -228f, -60f)]
    [InlineData(0f, 25f, 3000f, -400f)]
    [InlineData(2.7f, 23f, 0f, 0f)] // over the cabinet, above its glass: pushed up out of it
    public void A_piece_thrown_far_out_of_the_cabinet_is_taken_under_everything_and_falls_no_further(float x, float y, float z, float vy)
    {
        var scene = NewGame();
        var piece = scene.Copy(scene.FindTemplate("CoinStandard")!, new Vector3(x, y, z), Quaternion.Identity);
        piece.GetComponent<RigidBody>()!.Velocity = new Vector3(0, vy, 0);
        var taken = new List<string>();
        ZoneLosses.For(scene).PieceLost += (zone, p) => { if (p == piece) taken.Add(zone.Name); };
        for (var f = 0; f < 5 * 60 && !piece.IsRemoved; f++) scene.Frame(1f / 60f);
        Assert.True(piece.IsRemoved, $"not taken: still in the scene at {piece.Position}");
        Assert.Equal(["LossBottom"], taken);
    }

    public static TheoryData<string, int> Upheavals() => new()
    {
        // what shakes a full board, how many times (coins grown three times over are 3.4 times as wide and press on the glass)
        { "the big token's blast", 1 },
        { "the big token's blast", 3 },
        { "the expander", 1 },
        { "the expander", 2 },
        { "the expander", 3 },
    };

    [Theory]
    [InlineData("the big token's blast", 1)]
    [InlineData("the big token's blast", 3)]
    [InlineData("the expander", 1)]
    public void A_blast_or_an_expansion_over_a_full_board_sinks_nothing(string what, int times) =>
        Assert.True(Upheaval(what, times, out var sunk, out _) == 0, $"{sunk.Count} sunk: " + string.Join("; ", sunk.Take(8)));

    // Two or three expansions in a row grew a coin at the front corner into the corner post, whose foot
    // reached under the floor's top: the post pressed it down into the floor's front face.
    [Theory]
    [InlineData("the expander", 2)]
    [InlineData("the expander", 3)]
    public void Expansions_in_a_row_over_a_full_board_sink_nothing(string what, int times) =>
        Assert.True(Upheaval(what, times, out var sunk, out _) == 0, $"{sunk.Count} sunk: " + string.Join("; ", sunk.Take(8)));

    // The glass over the board holds only the lucky coins (a cabinet closed to every piece jams when grown
    // coins fill it): what a blast or grown coins throw over the walls must land in a gutter. Coins made
    // into one another here flew across the side gaps and over the gutters before the first upheaval.
    [Theory]
    [MemberData(nameof(Upheavals))]
    public void A_blast_or_an_expansion_over_a_full_board_throws_nothing_out(string what, int times)
    {
        Upheaval(what, times, out _, out var lost);
        Assert.True(lost.Count == 0, $"{lost.Count} under everything: " + string.Join("; ", lost.Take(8)));
    }

    private int Upheaval(string what, int times, out List<string> sunk, out List<string> lost)
    {
        var scene = NewGame();
        var game = Game(scene);
        var random = new GameRandom(4);
        var coin = scene.FindTemplate("CoinStandard")!;
        // Three layers of coins over the front of the board, as a played board has them.
        for (var layer = 0; layer < 3; layer++)
        {
            for (var i = 0; i < 70; i++)
                scene.Copy(coin, new Vector3(random.Range(-4.4f, 1.5f), 0.3f + layer * 0.2f, random.Range(-4.4f, 4.4f)), Quaternion.CreateFromYawPitchRoll(random.Range(0f, 6.28f), 0, 0));
            for (var f = 0; f < 30; f++) scene.Frame(1f / 60f);
        }
        var lostHere = new List<string>();
        ZoneLosses.For(scene).PieceLost += (zone, piece) => { if (zone.Name == "LossBottom") lostHere.Add($"{piece.Tag} ×{piece.LocalScale.X} t {scene.Time.Now:0.00}"); };
        var follower = new PieceFollower(scene);
        var sunkHere = new List<string>();
        SinkWatch.For(scene).PieceSunk += (piece, at) => sunkHere.Add($"{piece.Tag} at {at}");
        for (var n = 0; n < times; n++)
        {
            if (what == "the expander") game.CoinExpander();
            else game.CreateTheBigCoin();
            for (var f = 0; f < 4 * 60; f++)
            {
                scene.Frame(1f / 60f);
                follower.Follow();
            }
        }
        sunk = sunkHere;
        lost = lostHere;
        return sunkHere.Count;
    }
}
