/*
 * Checks what a press on the tap zone does: whether a coin drops, what it costs, and how the stock
 * of four taps empties and refills. Started builds a fixture and runs one frame; Press then aims
 * at a point on the zone's top and runs the frame that handles it. Results are read from the coins
 * on the ground, the wallet, TapsLeft and the sounds played. A press that something else takes, or
 * that is out of reach, stays silent, while a refused one plays the empty sound if there is one.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Board;

public class TapZoneTests
{
    /// <summary>
    /// A power of two, so sums of frame times carry no rounding error.
    /// </summary>
    private const float Dt = 1f / 64f;
    private static readonly Vector3 ZoneTop = new(0f, 1.1f, 0f); // the tap zone's box is 0.2 high at y 1

    private static GameFixture Started(int wallet = 10, Action<GameManagerScript>? configure = null)
    {
        // The extra configuration runs last and can override the starting wallet.
        var f = new GameFixture(new GameOptions { Configure = g => { g.startingCoin = wallet; configure?.Invoke(g); } });
        f.Frames(1, Dt);
        return f;
    }

    /// <summary>One frame with a press on a world point of the zone's top.</summary>
    private static void Press(GameFixture f, float x, float z = 0f)
    {
        // The press has to be set before the frame, because the frame is what handles it.
        f.PressAt(ZoneTop + new Vector3(x, 0f, z));
        f.Scene.Frame(Dt);
    }

    /// <summary>
    /// Counts coins a test has placed itself as well as dropped ones.
    /// </summary>
    private static int Dropped(GameFixture f) => f.Game.FindAllCoinsOnTheGround().Length;

    [Fact]
    public void Zone_sits_on_its_layer_which_collides_with_neither_default_nor_pusher_layer()
    {
        var f = Started();
        Assert.Equal(8, f.TapZone.Layer);
        Assert.False(f.Scene.Physics.LayersCollide(8, 0));
        Assert.False(f.Scene.Physics.LayersCollide(8, 2));
        Assert.True(f.Scene.Physics.LayersCollide(0, 2));
        Assert.NotNull(f.TapZone.GetComponent<AudioPlayer>()); // added with the component
    }

    [Fact]
    public void Four_quick_presses_use_the_stock_a_fifth_is_refused_and_taps_come_back_one_a_second()
    {
        var f = Started();
        // The points lie 2 units apart so that a coin just dropped does not sit in front of the
        // zone and take the next press.
        foreach (var x in new[] { -3f, -1f, 1f, 3f }) Press(f, x);
        Assert.Equal(4, Dropped(f));
        Assert.Equal(6, f.Game.GetPlayerActualCoins());
        Assert.Equal(0f, f.Tap.TapsLeft);

        Press(f, 0f);
        Assert.Equal(4, Dropped(f));
        Assert.Equal(1, f.Audio.Count(f.TapEmpty));

        // The first tap comes back one second after the first press, then one a second up to the stock.
        var firstPress = 2 * Dt;
        var backAt = new List<double>();
        var last = f.Tap.TapsLeft;
        // Running to 8 s, well past the fourth refill, also shows that the stock stops at 4.
        while (f.Scene.Time.Now < 8)
        {
            f.Scene.Frame(Dt);
            if (f.Tap.TapsLeft != last) { backAt.Add(f.Scene.Time.Now - firstPress); last = f.Tap.TapsLeft; }
        }
        Assert.Equal(4, backAt.Count);
        Assert.Equal(4f, f.Tap.TapsLeft);
        // A refill is noticed on a frame boundary and the delay can add up by one frame per tap:
        // the fourth may come between 4 s and 4 + 4/64 = 4.0625 s. The 1e-9 absorbs rounding.
        for (var i = 0; i < 4; i++) Assert.InRange(backAt[i], i + 1.0, i + 1.0 + (i + 1) * Dt + 1e-9);
        Assert.True(f.Tap.CanTap);
    }

    [Fact]
    public void An_empty_wallet_drops_nothing_keeps_the_stock_and_plays_the_empty_sound()
    {
        var f = Started(wallet: 0);
        Press(f, 0f);
        Assert.Equal(0, Dropped(f));
        Assert.Equal(4f, f.Tap.TapsLeft);
        Assert.Equal(1, f.Audio.Count(f.TapEmpty));
        Assert.Equal(f.TapZone.GetComponent<AudioPlayer>(), f.Audio.Played[^1].Player);
    }

    [Fact]
    public void Without_an_empty_sound_a_refusal_is_silent()
    {
        var f = Started(wallet: 0, configure: g => g.tapEmptySound = null);
        Press(f, 0f);
        Assert.Empty(f.Audio.Played);
    }

    [Fact]
    public void A_coin_in_front_of_the_zone_takes_the_press()
    {
        var f = Started();
        f.Place("CoinStandard", new Vector3(2f, 2f, 0f));
        Press(f, 2f);
        Assert.Equal(1, Dropped(f)); // only the coin that was placed
        Assert.Equal(10, f.Game.GetPlayerActualCoins());
        Assert.Empty(f.Audio.Played);
    }

    [Theory]
    [InlineData(2, 1)]   // the pusher's layer: ray casts leave it out
    [InlineData(0, 0)]
    public void Something_over_the_zone_takes_the_press_unless_it_is_on_the_pushers_layer(int layer, int drops)
    {
        var f = Started();
        // The plate hangs at y 3, between the camera and the zone's top at 1.1, so the press ray
        // meets it first unless its layer is left out.
        var plate = new SceneObject("Plate") { LocalPosition = new Vector3(0f, 3f, 0f), Layer = layer };
        plate.AddComponent(new BoxCollider { size = new Vector3(4f, 0.5f, 2f) });
        f.Scene.Add(plate);
        Press(f, 0f);
        Assert.Equal(drops, Dropped(f));
    }

    [Theory]
    [InlineData(99.5f, true)]
    [InlineData(100.5f, false)]
    public void Only_points_within_100_units_of_the_camera_count(float distance, bool drops)
    {
        var f = Started();
        // With the camera straight above the pressed point, the distance is the length of the ray:
        // 99.5 is in reach, 100.5 is not.
        f.Camera.Position = ZoneTop + new Vector3(0f, distance, 0f);
        Press(f, 0f);
        Assert.Equal(drops ? 1 : 0, Dropped(f));
        Assert.Empty(f.Audio.Played);
    }

    [Fact]
    public void A_dropped_coin_appears_two_units_above_the_pressed_point_unrotated()
    {
        // A drop that followed this setting would appear far from the expected height of 1.1 + 2 =
        // 3.1.
        var f = Started(configure: g => g.spawnHeightFromGround = 50f);
        f.Scene.Time.TimeScale = 0f; // no physics step before the coin is looked at
        Press(f, 3f, 1f);
        var coin = Assert.Single(f.Game.FindAllCoinsOnTheGround());
        Assert.True(Vector3.Distance(new Vector3(3f, 3.1f, 1f), coin.Position) < 1e-3f, coin.Position.ToString());
        Assert.Equal(Quaternion.Identity, coin.Rotation);
        Assert.Null(coin.Parent);
    }

    [Fact]
    public void During_a_double_value_period_a_drop_costs_two()
    {
        var f = Started(wallet: 1);
        f.Game.DoublepValueTime();
        Press(f, 0f);
        // A wallet of 1 lets a drop through although it costs 2, which leaves 1 - 2 = -1. At -1
        // the next press is refused.
        Assert.Equal(-1, f.Game.GetPlayerActualCoins());
        Press(f, 2f);
        Assert.Equal(1, Dropped(f));
        Assert.Equal(1, f.Audio.Count(f.TapEmpty));
    }

    [Fact]
    public void The_stock_does_not_refill_while_time_stands_still()
    {
        var f = Started();
        Press(f, 0f);
        f.Scene.Time.TimeScale = 0f;
        // 300 frames of 1/64 s are about 4.7 s, long enough for a refill if the stock followed
        // unscaled time.
        f.Frames(300, Dt);
        Assert.Equal(3f, f.Tap.TapsLeft);
        f.Scene.Time.TimeScale = 1f;
        f.Run(1.1f, Dt);
        Assert.Equal(4f, f.Tap.TapsLeft);
    }

    [Fact]
    public void A_dropped_coin_falls_through_the_zone_onto_the_floor()
    {
        var f = Started();
        Press(f, 0f);
        var coin = Assert.Single(f.Game.FindAllCoinsOnTheGround());
        f.Run(2f, Dt);
        Assert.False(coin.IsRemoved);
        // The zone spans y 0.9 to 1.1, so a coin resting below 0.5 has passed through it.
        Assert.InRange(coin.Position.Y, 0f, 0.5f);
    }
}
