/*
 * Checks what happens when coins, prizes and the big token touch the collector, the loss zone or
 * the ground. Started gives an empty wallet and a physics step so long that none falls due during
 * a test, so pieces stay put and contacts come from explicit Touch calls. The tests then read the
 * wallet, XP, money, pop-ups, sounds and effects straight after the contact, and run frames to see
 * what is removed and when. Removal is put off at least to the end of the frame, which is why many
 * tests look at a piece both before and after one.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Board;

public class ZoneTests
{
    /// <summary>
    /// Later tests rely on these amounts: CoinDoubleValue credits 5 coins, and CoinShower credits 1
    /// coin, 2 XP and 500 in money. Changing a row means changing the assertions that use it.
    /// </summary>
    private static readonly PieceKind[] AllCoins =
    [
        new("CoinStandard", 10f, Point: 1, Xp: 1),
        new("CoinWall", 1f, Point: 2, Xp: 3, Zq: 100),
        new("CoinPrize", 1f),
        new("CoinJoker", 1f),
        new("CoinBigToken", 1f),
        new("CoinDoubleXp", 1f, Point: 1, Xp: 3),
        new("CoinDoubleValue", 1f, Point: 5),
        new("CoinShower", 1f, Point: 1, Xp: 2, Zq: 500),
        new("CoinExpand", 1f),
    ];

    private static GameFixture Started(Action<GameFixture>? more = null, Action<GameManagerScript>? configure = null)
    {
        var f = new GameFixture(new GameOptions
        {
            Coins = AllCoins,
            AddMore = more,
            Configure = g => { g.startingCoin = 0; g.manageXP = false; configure?.Invoke(g); },
        });
        f.Frames(1);
        // Set after the first frame, so that start-up still runs with the normal step.
        f.Scene.Time.FixedStep = 100f; // the pieces stay where the test puts them
        return f;
    }

    [Fact]
    public void Zones_tag_themselves_and_are_solid()
    {
        var f = Started();
        Assert.Equal("CoinCollector", f.Collector.Tag);
        Assert.Equal("Destroyer", f.LossZone.Tag);
        Assert.False(f.Collector.GetComponent<Collider>()!.IsTrigger);
    }

    [Fact]
    public void Special_coin_is_credited_first_then_starts_its_power_up_and_goes_at_the_end_of_the_frame()
    {
        var f = Started();
        var coin = f.Place("CoinDoubleValue", new Vector3(0f, -1f, 8f));
        // Touch reports the contact at once, without a frame, so the next assertions see the state
        // inside the frame of the contact.
        f.Touch(coin, f.Collector);
        // Credited before the double-value period began: 5, not 10.
        Assert.Equal(5, f.Game.GetPlayerActualCoins());
        Assert.Equal(2, f.Game.ValueMultiplier);
        Assert.False(coin.IsRemoved);
        f.Frames(1);
        Assert.True(coin.IsRemoved);
    }

    [Fact]
    public void Shower_coin_credits_coins_xp_and_money_then_starts_the_shower()
    {
        var f = Started(configure: g => { g.showerCoinNumber = 1; g.showerCoinDelay = 0.5f; });
        var coin = f.Place("CoinShower", new Vector3(0f, -1f, 8f));
        f.Touch(coin, f.Collector);
        Assert.Equal((1, 2, 500f), (f.Game.GetPlayerActualCoins(), f.Game.GetplayerXP(), f.Game.GetplayerRMB()));
        // The label shows money in units of 万, ten thousand: 500 / 10000 = 0.05.
        Assert.Equal("0.05万", f.MoneyText.text);
        Assert.Equal(["+1个"], f.PopUpTexts("AddCoinText"));
        Assert.Equal(["+500元"], f.PopUpTexts("AddrmbText"));
        // 0.6 s passes the 0.5 s delay once, and the collected coin is gone by then, so the single
        // coin found is the one from the shower.
        f.Run(0.6f);
        Assert.True(coin.IsRemoved);
        Assert.Single(f.Game.FindAllCoinsOnTheGround());
    }

    /// <summary>
    /// Holds the tags in AllCoins except CoinStandard. A tag added here also needs an entry in the
    /// dictionary of the test below, or its case fails.
    /// </summary>
    public static TheoryData<string> PowerUpTags => new()
    {
        "CoinWall", "CoinPrize", "CoinJoker", "CoinBigToken", "CoinDoubleXp", "CoinDoubleValue", "CoinShower", "CoinExpand",
    };

    [Theory]
    [MemberData(nameof(PowerUpTags))]
    public void Each_special_coin_starts_its_own_power_up_and_only_that(string tag)
    {
        var f = Started(configure: g => { g.showerCoinDelay = 0.01f; g.showerCoinNumber = 1; });
        // An ordinary coin away from the collector; its removal reveals the joker and its changed
        // scale reveals the expansion.
        var bystander = f.Place("CoinStandard", new Vector3(1f, 0.5f, 0f));
        var coin = f.Place(tag, new Vector3(0f, -1f, 8f));
        var walls = f.Walls.GetComponent<WallsScript>()!;

        f.Touch(coin, f.Collector);
        // Read before any frame runs, so the scale has to change within the contact itself.
        var scaled = bystander.LocalScale != Vector3.One;
        f.Run(0.05f);

        // Maps each tag to one visible effect of its power-up. The shower entry leaves out the
        // bystander by its position, which holds because physics stands still, and the collected
        // coin because it is removed.
        var seen = new Dictionary<string, bool>
        {
            ["CoinWall"] = walls.WallColliders.All(c => !c.IsTrigger),
            ["CoinPrize"] = f.Game.FindAllPrizesOnTheGround().Length == 1,
            ["CoinJoker"] = bystander.IsRemoved,
            ["CoinBigToken"] = f.Scene.FindAllByTag("BigToken").Count == 1,
            ["CoinDoubleXp"] = f.Game.XpMultiplier == 2,
            ["CoinDoubleValue"] = f.Game.ValueMultiplier == 2,
            ["CoinShower"] = f.Game.FindAllCoinsOnTheGround().Count(c => c.Position != new Vector3(1f, 0.5f, 0f) && !c.IsRemoved) == 1,
            ["CoinExpand"] = scaled,
        };
        // Comparing the whole list of true entries proves both halves: the coin's own effect is
        // there and the other seven are not.
        Assert.Equal([tag], seen.Where(kv => kv.Value).Select(kv => kv.Key));
    }

    [Fact]
    public void Drop_sound_plays_once_on_the_first_contact_of_any_kind()
    {
        var clink = GameFixture.Clip("clink", 0.1f);
        var f = Started();
        var coin = f.Place("CoinStandard", new Vector3(0f, 0.5f, 0f));
        coin.GetComponent<CoinStandardScript>()!.dropSound = clink;
        // This coin has no drop sound set, so its contact must pass quietly.
        var silent = f.Place("CoinStandard", new Vector3(2f, 0.5f, 0f));

        f.Touch(coin, f.Ground);
        f.Touch(coin, f.Ground);
        f.Touch(silent, f.Ground);

        Assert.Equal(1, f.Audio.Count(clink));
        // Single also proves that the second contact and the silent coin added no sound of their
        // own.
        Assert.Equal(coin.GetComponent<AudioPlayer>(), f.Audio.Played.Single().Player);
        Assert.False(coin.IsRemoved || silent.IsRemoved);
    }

    [Fact]
    public void A_coin_whose_first_contact_is_the_scoring_zone_starts_its_sound_which_ends_with_the_coin()
    {
        var clink = GameFixture.Clip("clink", 1f);
        var f = Started();
        var coin = f.Place("CoinStandard", new Vector3(0f, -1f, 8f));
        coin.GetComponent<CoinStandardScript>()!.dropSound = clink;
        f.Touch(coin, f.Collector);
        Assert.Equal(1, f.Audio.Count(clink));
        // One frame is far shorter than the 1 s clip, so the sound is still playing when the coin
        // goes and has to be stopped with it.
        f.Frames(1);
        Assert.True(coin.IsRemoved);
        Assert.Contains(coin.GetComponent<AudioPlayer>()!, f.Audio.Stopped);
    }

    /// <summary>
    /// Registers a minimal effect object as a template and returns it for use in an effect field.
    /// The name matters: tests find the copy in the scene by it.
    /// </summary>
    private static SceneObject Sparkle(GameFixture f, string name)
    {
        var fx = new SceneObject(name);
        fx.AddComponent(new FX { V = 10f });
        f.Scene.AddTemplate(fx);
        return fx;
    }

    [Fact]
    public void Prize_with_a_collect_sound_is_credited_and_shows_its_effect_at_once_and_goes_when_the_sound_ends()
    {
        var f = Started();
        var prize = f.Place("PrizeIngot", new Vector3(0f, -1f, 8f));
        var p = prize.GetComponent<PrizeBasicScript>()!;
        p.collectSound = GameFixture.Clip("ding", 1.5f);
        p.collectEffect = Sparkle(f, "Sparkle");

        f.Touch(prize, f.Collector);

        Assert.Equal((20, 5), (f.Game.GetPlayerActualCoins(), f.Game.GetplayerXP()));
        Assert.Single(f.Scene.AllObjects(), o => o.Name == "Sparkle");
        Assert.Equal(1, f.Audio.Count(p.collectSound));
        // 1.4 s falls just short of the 1.5 s clip and 1.4 + 0.2 = 1.6 s lies just past it, which
        // brackets the moment of removal.
        f.Run(1.4f);
        Assert.False(prize.IsRemoved);
        f.Run(0.2f);
        Assert.True(prize.IsRemoved);
    }

    [Fact]
    public void Prize_without_a_collect_sound_stays_and_is_credited_at_each_new_contact()
    {
        var f = Started();
        var prize = f.Place("PrizeIngot", new Vector3(0f, -1f, 8f));
        f.Touch(prize, f.Collector);
        f.Run(3f);
        Assert.False(prize.IsRemoved);
        f.Touch(prize, f.Collector);
        // Two contacts at 20 coins each; the prize is still there for the second because no
        // sound's end removes it.
        Assert.Equal(40, f.Game.GetPlayerActualCoins());
    }

    [Fact]
    public void Prize_drop_effect_rides_on_the_prize_unrotated()
    {
        var f = Started();
        var glow = Sparkle(f, "Glow");
        var template = f.PrizeTemplates["PrizeIngot"];
        // The effect must be set on the template before the copy is made, since the copy carries
        // its effect as soon as it exists.
        template.GetComponent<PrizeBasicScript>()!.dropEffect = glow;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var prize = f.Scene.Copy(template, new Vector3(1f, 2f, 3f), turn);
        var fx = Assert.Single(prize.Children);
        Assert.Equal("Glow", fx.Name);
        Assert.True(Vector3.Distance(prize.Position, fx.Position) < 1e-5f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1. The prize itself is turned by one radian, so an inherited rotation
        // would fail here.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, fx.Rotation)) > 0.99999f);
        f.Scene.RemoveNow(prize);
        Assert.True(fx.IsRemoved);
    }

    [Fact]
    public void Loss_zone_removes_anything_at_the_end_of_the_frame_and_shows_a_lost_prizes_effect()
    {
        var f = Started();
        var prize = f.Place("PrizeIngot", new Vector3(0f, -6f, 0f));
        var p = prize.GetComponent<PrizeBasicScript>()!;
        p.looseSound = GameFixture.Clip("aww", 2f);
        p.looseEffect = Sparkle(f, "Dust");
        var coin = f.Place("CoinWall", new Vector3(1f, -6f, 0f));
        // An object with a collider but no coin or prize script; the zone must remove it without
        // logging an error.
        var stray = new SceneObject("Stray");
        stray.AddComponent(new SphereCollider());
        f.Scene.Add(stray);

        foreach (var o in new[] { prize, coin, stray }) f.Touch(o, f.LossZone);

        Assert.Single(f.Scene.AllObjects(), o => o.Name == "Dust");
        Assert.Equal(1, f.Audio.Count(p.looseSound));
        Assert.False(prize.IsRemoved);
        f.Frames(1);
        Assert.True(prize.IsRemoved && coin.IsRemoved && stray.IsRemoved);
        // The 2 s sound does not delay the removal, unlike a collect sound; it is cut off when the
        // prize goes after one frame.
        Assert.Contains(prize.GetComponent<AudioPlayer>()!, f.Audio.Stopped);
        Assert.Equal(0, f.Game.GetPlayerActualCoins());
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pieces_without_a_collider_get_a_mesh_shaped_like_their_look(bool coin)
    {
        var f = Started();
        var o = new SceneObject("Bare");
        o.AddComponent(new ShapeVisual { shape = coin ? ShapeKind.Coin : GameShapes.GiftBox, size = new Vector3(1f, 0.2f, 1f) });
        o.AddComponent<AudioPlayer>();
        if (coin) o.AddComponent<CoinStandardScript>(); else o.AddComponent<PrizeBasicScript>();
        // The missing collider is filled in when the object enters the scene, so the look and size
        // must be set before this.
        f.Scene.Add(o);
        var mesh = Assert.IsType<MeshCollider>(o.GetComponent<Collider>());
        Assert.Equal(coin, mesh.convex);
        // The coin's 32 vertices fit two rings of 16, the gift box has its 8 corners.
        Assert.Equal(coin ? 32 : 8, mesh.vertices.Length);
        Assert.Equal(0.2f, mesh.vertices.Max(v => v.Y) - mesh.vertices.Min(v => v.Y), 5);
        // Three indices per triangle. For the coin, two 16-sided caps give 2 * 14 = 28 triangles
        // and the rim 16 * 2 = 32; for the box, 6 faces * 2 * 3 = 36.
        Assert.Equal(coin ? 28 * 3 + 32 * 3 : 36, mesh.triangles.Length);
        Assert.False(mesh.IsTrigger);
    }

    [Fact]
    public void Big_token_explodes_at_its_first_contact_only_and_leaves_static_colliders_alone()
    {
        var f = Started(configure: g => { g.bigCoinPower = 600f; g.bigCoinRadius = 3f; });
        var token = f.Scene.Copy(f.BigToken, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        Assert.Equal(new Vector3(0f, -35f, 0f), f.Scene.Physics.Gravity);
        // This coin lies 1.5 units from the token, inside the radius of 3. The far one is offset
        // by 4 and 3, so 5 units away and out of reach.
        var near = f.Place("CoinStandard", new Vector3(1.5f, 2f, 0f));
        var far = f.Place("CoinStandard", new Vector3(4f, 2f, 3f));
        // Within the radius at 1.5 units, but with no rigid body to push.
        var post = new SceneObject("Post") { LocalPosition = new Vector3(-1.5f, 2f, 0f) };
        post.AddComponent(new BoxCollider());
        f.Scene.Add(post);

        f.Touch(token, f.Ground);
        var pushed = near.GetComponent<RigidBody>()!.Velocity;
        Assert.True(pushed.X > 0.5f, $"near coin pushed by {pushed}");
        // Token and coin are at the same height, so the push is purely sideways; no physics step
        // runs, so gravity adds nothing.
        Assert.Equal(0f, pushed.Y, 3);
        Assert.Equal(Vector3.Zero, far.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(new Vector3(-1.5f, 2f, 0f), post.Position);

        f.Touch(token, f.Ground);
        Assert.Equal(pushed, near.GetComponent<RigidBody>()!.Velocity);
    }
}
