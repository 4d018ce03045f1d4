/*
 * Exercises the power-ups directly on the game object: joker, prize drop, effects, big token, coin
 * shower, doubled values, expander and walls. Started runs the first frame, then a test places
 * pieces, calls one power-up and inspects the scene. Where a random choice matters, ScriptedRandom
 * hands out queued numbers in call order and records the range asked for in each draw, so the
 * order of draws is part of what is tested. Timed effects are driven by running frames of a chosen
 * length.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Core;

public class PowerUpTests
{
    private static GameFixture Started(Action<GameManagerScript>? configure = null, IGameRandom? random = null)
    {
        var o = new GameOptions { Configure = configure };
        // Without a random source from the caller, the one set in GameOptions stays in use.
        if (random != null) o.Random = random;
        var f = new GameFixture(o);
        f.Frames(1);
        return f;
    }

    private static bool Near(Vector3 a, Vector3 b, float tol = 1e-4f) => Vector3.Distance(a, b) <= tol;

    /// <summary>
    /// The count is joker size plus one, limited by the coins present: 4 gives 5 of 10 coins, but 3
    /// of 3. A size of -1 gives 0.
    /// </summary>
    [Theory]
    // joker size, standard coins on the board, coins replaced
    [InlineData(4, 10, 5)]
    [InlineData(4, 3, 3)]
    [InlineData(4, 0, 0)]
    [InlineData(0, 10, 1)]
    [InlineData(-1, 10, 0)]
    public void Joker_replaces_joker_size_plus_one_standard_coins_in_place(int joker, int onBoard, int replaced)
    {
        var f = Started(g => g.jokerCoinNumber = joker);
        var coins = Enumerable.Range(0, onBoard).Select(i =>
        {
            var c = f.Place("CoinStandard", new Vector3(i - 4.5f, 0.5f, 1f));
            // Each coin gets its own position and turn, so a special coin can match only the pose
            // it took over.
            c.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            return c;
        }).ToList();
        // Poses are copied before the call, since the coins are removed afterwards.
        var poses = coins.Select(c => (c.Position, c.Rotation)).ToList();

        f.Game.TransformXCoins();

        var specials = f.Scene.FindAllByTag("CoinWall").Concat(f.Scene.FindAllByTag("CoinShower")).ToList();
        Assert.Equal(replaced, specials.Count);
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product; near 1 means equal.
        foreach (var s in specials)
            Assert.Contains(poses, p => Near(p.Position, s.Position) && MathF.Abs(Quaternion.Dot(p.Rotation, s.Rotation)) > 0.99999f);
        Assert.All(coins, c => Assert.False(c.IsRemoved)); // removal waits for the end of the frame
        f.Frames(1);
        Assert.Equal(replaced, coins.Count(c => c.IsRemoved));
        Assert.Equal(onBoard - replaced, f.Scene.FindAllByTag("CoinStandard").Count);
    }

    [Fact]
    public void A_huge_joker_size_stops_when_the_board_runs_out()
    {
        // int.MaxValue plus one does not fit an int, so the count must neither wrap to a negative
        // number nor keep the loop going on an empty board.
        var f = Started(g => g.jokerCoinNumber = int.MaxValue);
        for (var i = 0; i < 3; i++) f.Place("CoinStandard", new Vector3(i, 0.5f, 0f));
        f.Game.TransformXCoins();
        f.Frames(1);
        Assert.Empty(f.Scene.FindAllByTag("CoinStandard"));
    }

    [Fact]
    public void Prize_is_dropped_over_the_middle_of_the_tap_zone_at_twice_the_spawn_height()
    {
        // Tap zone: a box 10 wide and 4 deep at (0, 1, 0).
        var random = new ScriptedRandom().Floats(0.5f, -4.5f, 1.8f);
        var f = Started(random: random);
        // Ranges recorded during the start are dropped, which leaves those of the prize drop.
        random.FloatRanges.Clear();

        f.Game.SpawnOnePrize();

        // The first draw, from 0 to 1, comes before the place; x and z follow. They keep to 0.9 of
        // the half box: 4.5 of 5 and 1.8 of 2. Rounding hides float error.
        Assert.Equal([(0f, 1f), (-4.5f, 4.5f), (-1.8f, 1.8f)], random.FloatRanges.Select(r => (MathF.Round(r.A, 4), MathF.Round(r.B, 4))));
        var prize = Assert.Single(f.Game.FindAllPrizesOnTheGround());
        // The scripted draws lie at the ends of their ranges, so the prize lands in a corner of
        // the allowed area.
        Assert.True(Near(new Vector3(-4.5f, 31f, 1.8f), prize.Position), prize.Position.ToString());
        Assert.Equal(Quaternion.Identity, prize.Rotation);
    }

    [Fact]
    public void Random_point_around_a_zone_spans_the_full_box_size_on_both_sides_of_its_position()
    {
        var zone = new SceneObject("Zone") { LocalPosition = new Vector3(2f, 0f, 0f) };
        // The centre offset is deliberately large: if it were used, the ranges below would shift
        // by 5.
        zone.AddComponent(new BoxCollider { size = Vector3.One, center = new Vector3(5f, 5f, 5f) });
        var inner = new SceneObject("Inner") { LocalPosition = new Vector3(0f, 1f, 0f) };
        var random = new ScriptedRandom().Floats(1f, -1f, 1f, 0f, 0f, 0f);
        var f = new GameFixture(new GameOptions { Random = random, AddMore = fx => { inner.SetParent(zone, false); fx.AddAtLoad(zone); } });
        f.Frames(1);
        random.FloatRanges.Clear();

        Assert.Equal(new Vector3(1f, -1f, 1f), f.Game.RandPosInAZone(zone));
        // The inner object sits at (2, 1, 0) in the world, so its y range is 0 to 2 while x and z
        // match the zone's.
        f.Game.RandPosInAZone(inner); // no collider of its own: its parent's box, around its own position
        var ranges = random.FloatRanges.Select(r => (MathF.Round(r.A, 4), MathF.Round(r.B, 4))).ToList();
        // Three ranges per call, in the order x, y, z. A size of 1 reaches 1 to each side, so x
        // around 2 runs from 1 to 3.
        Assert.Equal([(1f, 3f), (-1f, 1f), (-1f, 1f), (1f, 3f), (0f, 2f), (-1f, 1f)], ranges);
    }

    [Fact]
    public void Effect_appears_in_the_effect_zone_unrotated_and_none_is_skipped()
    {
        var sparkle = new SceneObject("Sparkle");
        sparkle.AddComponent(new FX { V = 1f });
        var random = new ScriptedRandom().Floats(-1f, 2.5f, 2.5f);
        // The effect is registered as a template, not placed in the scene, so the object found
        // later is the copy.
        var f = new GameFixture(new GameOptions { Random = random, AddMore = fx => fx.Scene.AddTemplate(sparkle) });
        f.Frames(1);
        var before = f.Scene.ObjectCount;
        f.Game.CreateEffect(null);
        // A null effect adds no object. It must use no draw either, or the copy below would get
        // other coordinates.
        Assert.Equal(before, f.Scene.ObjectCount);

        f.Game.CreateEffect(sparkle);
        var copy = Assert.Single(f.Scene.AllObjects(), o => o.Name == "Sparkle");
        Assert.Equal(new Vector3(-1f, 2.5f, 2.5f), copy.Position);
        Assert.Equal(Quaternion.Identity, copy.Rotation);
    }

    [Fact]
    public void Big_token_comes_in_at_its_point_with_the_game_objects_rotation()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // The controller is turned before the start, so the token's rotation can be told from the
        // identity.
        var f = new GameFixture(new GameOptions { AddMore = fx => fx.Controller.LocalRotation = turn });
        f.Frames(1);
        f.Game.CreateTheBigCoin();
        var token = Assert.Single(f.Scene.FindAllByTag("BigToken"));
        Assert.Equal(f.BigCoinPoint.Position, token.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, token.Rotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void Shower_drops_one_free_coin_per_delay(int count)
    {
        var f = Started(g => { g.showerCoinNumber = count; g.showerCoinDelay = 0.2f; });
        var wallet = f.Game.GetPlayerActualCoins();
        f.Scene.Time.FixedStep = 100f; // no physics: coins that miss the floor would fall into the loss zone
        // Two frames make up one delay of 0.2 s, fine enough to see when each coin appears. The 30
        // frames cover 3 s, past the last of ten coins.
        var dt = 0.1f;
        f.Game.CoinShower();
        var seen = new List<(double At, int Coins)>();
        for (var i = 0; i < 30; i++)
        {
            f.Scene.Frame(dt);
            seen.Add((f.Scene.Time.Now, f.Game.FindAllCoinsOnTheGround().Length));
        }
        // When the number is never reached, FirstOrDefault yields a time of 0, which becomes null.
        // Reading its Value then throws and fails the test.
        double? TimeOf(int n) => seen.FirstOrDefault(s => s.Coins >= n).At is var t && t > 0 ? t : null;
        Assert.Equal(count, seen[^1].Coins);
        if (count > 0)
        {
            // The first entry is recorded after its frame, so one step is taken off to get the
            // moment of the call.
            var start = seen[0].At - dt;
            // The delay also comes before the first coin: coin 1 appears at 0.2 s and coin 10 at
            // 10 × 0.2 = 2 s.
            Assert.Equal(0.2, TimeOf(1)!.Value - start, 4);
            Assert.Equal(2.0, TimeOf(10)!.Value - start, 4);
        }
        // The shower's coins cost nothing.
        Assert.Equal(wallet, f.Game.GetPlayerActualCoins());
    }

    [Fact]
    public void Shower_coin_goes_two_above_the_point_pulled_towards_the_origin()
    {
        var random = new ScriptedRandom();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var f = new GameFixture(new GameOptions
        {
            Random = random,
            Configure = g => { g.showerCoinNumber = 1; g.showerCoinDelay = 0.25f; },
            AddMore = fx => fx.Controller.LocalRotation = turn,
        });
        f.Frames(1);
        // Queued after the first frame, so the start cannot use them up.
        random.Floats(10f, 3f, 5f, 0f); // the point around the tap zone, then the coin draw
        f.Scene.Time.FixedStep = 100f;  // the coin must not fall before it is looked at
        f.Game.CoinShower();
        // One frame as long as the delay brings out the single coin.
        f.Scene.TimeScaleFrames(0.25f);
        var coin = Assert.Single(f.Game.FindAllCoinsOnTheGround());
        // From the point (10, 3, 5), the height becomes 3 + 2 = 5, while x and z shrink to 0.8 of
        // their value, 8 and 4.
        Assert.Equal(new Vector3(8f, 5f, 4f), coin.Position);
        Assert.Equal("CoinStandard", coin.Tag);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, coin.Rotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlapping_double_periods_end_with_the_first(bool xp)
    {
        var f = Started(g => { g.multiplXpDuration = 10f; g.multiplValueDuration = 10f; });
        int Factor() => xp ? f.Game.XpMultiplier : f.Game.ValueMultiplier;
        // Both doublings follow the same rule, so one test body serves XP and value through these
        // two helpers.
        void Trigger() { if (xp) f.Game.DoublepXPTime(); else f.Game.DoublepValueTime(); }

        Trigger();
        Assert.Equal(2, Factor());
        f.Run(6f, 0.25f);
        // Started at 6 s, this period alone would last until 16 s.
        Trigger();
        f.Run(3.75f, 0.25f); // 9.75 s after the first
        // Two overlapping periods still give a factor of 2, not 4.
        Assert.Equal(2, Factor());
        f.Run(0.5f, 0.25f);  // 10.25 s: the first period is over, the second still runs
        Assert.Equal(1, Factor());
        f.Run(6f, 0.25f);
        // The second period's end, at 16 s, has now passed too, and the factor stays at 1 instead
        // of dropping further.
        Assert.Equal(1, Factor());
    }

    [Fact]
    public void Double_value_doubles_costs_and_gains_but_the_pop_up_shows_the_amount()
    {
        var f = Started();
        f.Game.SetPlayerActualCoins(10, true);
        f.Game.DoublepValueTime();
        f.Game.SetPlayerActualCoins(-1);
        // The cost is doubled as well, 10 - 2 = 8; the gain then makes 8 + 10 = 18.
        Assert.Equal(8, f.Game.GetPlayerActualCoins());
        f.Game.SetPlayerActualCoins(5);
        Assert.Equal(18, f.Game.GetPlayerActualCoins());
        Assert.Equal("+5个", Assert.Single(f.PopUpTexts("AddCoinText")));
    }

    [Fact]
    public void Expander_grows_every_coin_on_each_call_and_leaves_prizes_alone()
    {
        var f = Started(g => g.expanderMultiplicator = 2f);
        var early = f.Place("CoinStandard", new Vector3(0f, 0.5f, 0f));
        var prize = f.Place("PrizeIngot", new Vector3(2f, 0.5f, 0f));
        f.Game.CoinExpander();
        // Placed between the two calls, this coin is scaled once, to 2, and the early one twice,
        // to 2 × 2 = 4. Growth is not carried over to coins added later.
        var late = f.Place("CoinWall", new Vector3(-2f, 0.5f, 0f));
        f.Game.CoinExpander();
        Assert.Equal(new Vector3(4f), early.LocalScale);
        Assert.Equal(new Vector3(2f), late.LocalScale);
        Assert.Equal(Vector3.One, prize.LocalScale);
    }

    [Fact]
    public void Board_listings_go_kind_by_kind_in_catalogue_order()
    {
        var f = Started();
        var wall1 = f.Place("CoinWall", Vector3.Zero);
        var standard = f.Place("CoinStandard", Vector3.One);
        var wall2 = f.Place("CoinWall", Vector3.UnitX);
        var prize = f.Place("PrizeIngot", Vector3.UnitZ);
        var hidden = f.Place("CoinShower", Vector3.UnitY);
        // An inactive piece must be missing from the listings.
        hidden.ActiveSelf = false;

        // The standard coin comes first although a wall coin was placed before it; within one kind
        // the order of placing holds.
        Assert.Equal([standard, wall1, wall2], f.Game.FindAllCoinsOnTheGround());
        Assert.Equal([prize], f.Game.FindAllPrizesOnTheGround());
        Assert.Equal([standard, wall1, wall2, prize], f.Game.FindAllCoinsAndPrizesOnTheGround());
    }

    [Fact]
    public void Wall_coin_power_up_starts_a_wall_cycle_with_the_games_duration_and_speed()
    {
        var f = Started(g => { g.wallDuration = 1f; g.wallSpeed = 3f; });
        f.Game.MoveWalls();
        var walls = f.Walls.GetComponent<WallsScript>()!;
        // The walls turn solid with the call itself, before any frame has run.
        Assert.All(walls.WallColliders, c => Assert.False(c.IsTrigger));
        f.Run(1.5f, 0.125f); // rise 1 s at speed 3, then holding
        Assert.Equal(walls.RaisedPosition, f.Walls.Position);
        // 3.5 s have now passed, and rising, holding and sinking take 1 s each, so the cycle is
        // over.
        f.Run(2f, 0.125f);   // hold 1 s, sink 1 s
        Assert.Equal(walls.LoweredPosition, f.Walls.Position);
        Assert.All(walls.WallColliders, c => Assert.True(c.IsTrigger));
    }
}

/// <summary>
/// Forwards to Scene.Frame, so a delay of the same length ends within a single step.
/// </summary>
internal static class SceneTimeExtensions
{
    /// <summary>Runs exactly the given game time in one frame.</summary>
    public static void TimeScaleFrames(this Scene scene, float seconds) => scene.Frame(seconds);
}
