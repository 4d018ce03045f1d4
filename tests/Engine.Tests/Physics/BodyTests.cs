using System.Diagnostics;
using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(10, 0.05f)]
    [InlineData(20, 0.2f)] // a tall column sways a little as it settles; the solver iterations are chosen to hold it up
    public void Coins_rest_flat_stack_and_sleep_without_sinking(int column, float drift)
    {
        var scene = NewScene();
        Floor(scene);
        var coins = new List<SceneObject>();
        for (var i = 0; i < column; i++) coins.Add(Coin(scene, new Vector3(0.01f * i, 0.1f + i * 0.15f, 0)));
        var flat = Coin(scene, new Vector3(3, 0.5f, 0));
        Run(scene, 4f);

        for (var i = 0; i < coins.Count; i++)
        {
            var c = coins[i];
            // No coin sinks into the one below (or the floor) by more than a fifth of its height.
            var below = i == 0 ? -CoinHeight / 2 : coins[i - 1].Position.Y;
            Assert.True(c.Position.Y - below > CoinHeight * 0.8f, $"coin {i} at {c.Position.Y}, the one below at {below}");
            Assert.True(MathF.Abs(c.Position.X - 0.01f * i) < drift, $"coin {i} slid off the column: x {c.Position.X}");
            Assert.True(Vector3.Dot(c.Up, Vector3.UnitY) > 0.99f, $"coin {i} tilted: up {c.Up}");
            Assert.True(Body(c).IsSleeping, $"coin {i} still awake");
        }
        Assert.InRange(flat.Position.Y, CoinHeight / 2 - CoinHeight / 5, CoinHeight / 2 + 0.01f);
        Assert.Equal(0, scene.Physics.AwakeBodyCount);
    }

    [Theory]
    [InlineData("floor")]
    [InlineData("coin")]
    [InlineData("wall")]
    public void Projectile_at_fifty_does_not_tunnel(string target)
    {
        var scene = NewScene();
        Floor(scene, thickness: 0.1f);
        var ball = Ball(scene, new Vector3(0, 3, -6), 0.15f, mass: 0.5f);
        var rb = Body(ball);
        switch (target)
        {
            case "floor":
                rb.Velocity = new Vector3(0, -50, 0);
                Run(scene, 0.5f);
                Assert.True(ball.Position.Y > 0, $"through the floor: y {ball.Position.Y}");
                break;
            case "coin":
                var coin = Coin(scene, new Vector3(0, 0.5f, 0));
                coin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // standing on its edge, facing the shot
                Body(coin).useGravity = false;
                Body(coin).mass = 50f;
                ball.Position = new Vector3(0, 0.5f, -6);
                rb.useGravity = false;
                rb.Velocity = new Vector3(0, 0, 50);
                Run(scene, 0.3f);
                Assert.True(ball.Position.Z < coin.Position.Z, $"through the coin: z {ball.Position.Z}");
                break;
            default:
                StaticBox(scene, new Vector3(0, 1, 0), new Vector3(4, 2, 0.1f), "wall");
                ball.Position = new Vector3(0, 1, -6);
                rb.useGravity = false;
                rb.Velocity = new Vector3(0, 0, 50);
                Run(scene, 0.3f);
                Assert.True(ball.Position.Z < 0, $"through the wall: z {ball.Position.Z}");
                break;
        }
    }

    [Fact]
    public void Kinematic_plate_pushes_a_resting_coin_without_sinking_into_it()
    {
        var scene = NewScene();
        Floor(scene);
        var coin = Coin(scene, new Vector3(0, CoinHeight / 2, 0));
        var plate = new SceneObject("pusher") { LocalPosition = new Vector3(0, 0.2f, -2) };
        plate.AddComponent<BoxCollider>().size = new Vector3(4, 0.5f, 1);
        plate.AddComponent<RigidBody>().isKinematic = true;
        scene.Add(plate);
        Run(scene, 1f);
        Assert.True(Body(coin).IsSleeping);

        // The game moves the plate every frame by setting its position: 2 u/s towards the coin.
        var deepest = 0f;
        for (var i = 0; i < 120; i++)
        {
            plate.Position += new Vector3(0, 0, 2f * Frame);
            scene.Frame(Frame);
            var gap = (coin.Position.Z - 0.5f) - (plate.Position.Z + 0.5f);
            deepest = MathF.Min(deepest, gap);
        }
        // Plate front ended at -2 + 4 + 0.5 = 2.5: the coin is ahead of it, pushed, not overrun.
        Assert.True(coin.Position.Z > 2.4f, $"coin at {coin.Position.Z}");
        Assert.True(deepest > -0.1f, $"plate sank {-deepest} into the coin");
        Assert.True(coin.Position.Y > 0 && coin.Position.Y < 0.2f, $"coin y {coin.Position.Y}");
        Assert.Equal(plate.Position.Z, (float)((Vector3)scene.Physics.JitterWorld.RigidBodies.Elements.ToArray().First(b => b.Tag is PhysicsBody pb && pb.Owner == plate).Position).Z, 3);
    }

    [Theory]
    [InlineData(1e30f, 1e30f, 5f)] // each number a float, their product not: an infinite size
    [InlineData(9.2e18f, 1f, 5f)]  // finite, but too large for the library's tree
    [InlineData(1f, 1f, 1e20f)]    // a plain box, placed where no float keeps a unit
    public void A_box_too_big_for_the_physics_is_one_error_line_and_the_rest_runs_on(float size, float scale, float height)
    {
        var scene = NewScene();
        Floor(scene);
        var huge = StaticBox(scene, new Vector3(0, height, 0), new Vector3(size, 1, 1), name: "Huge");
        huge.LocalScale = new Vector3(scale, 1, 1);
        var coin = Coin(scene, new Vector3(0, 0.5f, 0));
        Run(scene, 1f);
        var line = Assert.Single(scene.Log.Lines, l => l.Contains("Huge"));
        Assert.Contains("BoxCollider", line);
        Assert.InRange(coin.Position.Y, 0.04f, 0.07f);
    }

    [Fact]
    public void Scale_change_rebuilds_shapes_and_mass()
    {
        var scene = NewScene();
        Floor(scene);
        var coin = Coin(scene, new Vector3(0, 0.2f, 0));
        Run(scene, 1f);
        Assert.InRange(coin.Position.Y, 0.04f, 0.07f);
        Assert.True(Body(coin).IsSleeping);

        coin.LocalScale = new Vector3(2, 2, 2);
        Run(scene, 1f);
        // Twice the height: it rests on its doubled half-height, awake first, asleep again after.
        Assert.InRange(coin.Position.Y, 0.1f, 0.13f);
        Assert.Equal(new Vector3(2, 2 * CoinHeight, 2), coin.GetComponent<CylinderCollider>()!.Bounds.Size, new Vec3Tolerance(1e-3f));
        var rb = Body(coin);
        rb.linearDamping = 0;
        rb.AddForce(new Vector3(120, 0, 0), ForceMode.Impulse);
        Assert.Equal(120f, rb.Velocity.X, 2); // the mass stays what the body says, not the volume
    }

    /// <summary>Two offset layers of 6 x 6 coins, touching, on a wide floor.</summary>
    private static (Scene, List<SceneObject>) CrowdOfCoins()
    {
        var scene = NewScene();
        Floor(scene, size: 40f);
        var coins = new List<SceneObject>();
        for (var layer = 0; layer < 2; layer++)
            for (var x = 0; x < 6; x++)
                for (var z = 0; z < 6; z++)
                    coins.Add(Coin(scene, new Vector3(x * 1.03f + layer * 0.5f, 0.07f + layer * 0.13f, z * 1.03f + layer * 0.5f), $"c{layer}{x}{z}"));
        return (scene, coins);
    }

    [Fact]
    public void A_crowd_of_coins_that_grows_at_once_spreads_instead_of_bursting()
    {
        var (scene, coins) = CrowdOfCoins();
        Run(scene, 1f);
        foreach (var c in coins) c.LocalScale *= 1.5f; // every neighbour now overlaps by half a coin
        var fastest = 0f;
        // Half a second: inside the time the grown coins are held down.
        for (var i = 0; i < 30; i++)
        {
            scene.Frame(1f / 60f);
            foreach (var c in coins) fastest = MathF.Max(fastest, Body(c).Velocity.Length());
        }
        // Released: unchecked, the crowd flew apart at over 30 units a second. Spread, the odd coin rolls
        // off at a few units a second (up to 6 over 20 runs; which one, and how far, differs from run to
        // run, since the library's pair order does), and the crowd stays within its own width of where it was.
        var released = 0f;
        for (var i = 0; i < 120; i++)
        {
            scene.Frame(1f / 60f);
            foreach (var c in coins) released = MathF.Max(released, Body(c).Velocity.Length());
        }
        Assert.InRange(fastest, 0f, PhysicsSettings.GrowthSettleSpeed + 0.01f);
        Assert.InRange(released, 0f, 10f);
        foreach (var c in coins)
        {
            Assert.InRange(c.Position.X, -6f, 12.5f);
            Assert.InRange(c.Position.Z, -6f, 12.5f);
            Assert.InRange(c.Position.Y, -0.1f, 2.5f);
        }
    }

    [Fact]
    public void Coins_made_inside_one_another_part_gently_and_a_coin_made_in_the_clear_falls_freely()
    {
        var scene = NewScene();
        scene.Physics.Deterministic = true;
        Floor(scene);
        // Forty coins made at one height over a patch of three by three, as coins poured onto one spot, and one up in the air.
        var random = new Random(4);
        var made = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
            made.Add(Coin(scene, new Vector3(random.NextSingle() * 3f, 0.3f, random.NextSingle() * 3f), name: $"c{i}"));
        var falling = Coin(scene, new Vector3(-4, 3f, 0), name: "falling");
        var fastest = 0f;
        for (var i = 0; i < 30; i++)
        {
            scene.Frame(Frame);
            foreach (var c in made) fastest = MathF.Max(fastest, Body(c).Velocity.Length());
            if (i == 15) Assert.True(Body(falling).Velocity.Y < -8f, $"the coin in the air fell at {Body(falling).Velocity.Y} u/s after a quarter of a second");
        }
        // Unchecked, the patch burst at up to 32 units a second (coins made so over the front of a full
        // board flew across the side gap and over the gutter).
        Assert.InRange(fastest, 0f, PhysicsSettings.GrowthSettleSpeed + 0.01f);
        foreach (var c in made)
        {
            Assert.InRange(c.Position.Y, 0f, 1.5f);
            Assert.InRange(c.Position.X, -1.5f, 4.5f);
            Assert.InRange(c.Position.Z, -1.5f, 4.5f);
        }
    }

    [Fact]
    public void Coins_that_grow_again_and_again_with_pieces_among_them_spread_instead_of_bursting()
    {
        var (scene, coins) = CrowdOfCoins();
        // The library's pair order changes from process to process, and with it the fastest throw (5-9
        // u/s, once 10.8 in a loaded full run); in the reproducible mode it is the same every run.
        scene.Physics.Deterministic = true;
        // Prizes do not grow: they are squeezed by the coins around them.
        var prizes = new List<SceneObject>();
        for (var k = 0; k < 3; k++) prizes.Add(Ball(scene, new Vector3(1.5f + k * 1.03f, 0.6f, 2.6f), 0.3f, name: $"p{k}"));
        Run(scene, 1f);
        var all = coins.Concat(prizes).ToList();
        var fastest = 0f;
        var who = "";
        void Frame()
        {
            scene.Frame(1f / 60f);
            foreach (var c in all)
            {
                if (c.Position.Y < -0.5f) continue; // fell off the floor: only gravity
                var v = Body(c).Velocity;
                var thrown = MathF.Max(new Vector2(v.X, v.Z).Length(), v.Y);
                if (thrown > fastest) (fastest, who) = (thrown, c.Name);
            }
        }
        // Three expansions 0.4 s apart: each coin ends 3.4 times as wide, in a pile that cannot stay flat.
        for (var g = 0; g < 3; g++)
        {
            foreach (var c in coins) c.LocalScale *= 1.5f;
            for (var i = 0; i < 24; i++) Frame();
        }
        for (var i = 0; i < 240; i++) Frame();
        // Released when their first hold ended, the coins burst and threw the prizes at 16-18 u/s
        // (outwards or upwards; 25 in the reproducible mode); held while still pushed hard, 7.95.
        Assert.True(fastest < 10f, $"{who} thrown at {fastest} u/s");
    }

    [Fact]
    public void Scale_of_a_static_parent_moves_and_resizes_its_child_collider()
    {
        var scene = NewScene(0);
        var root = new SceneObject("board");
        var child = new SceneObject("rail") { LocalPosition = new Vector3(2, 0, 0) };
        child.AddComponent<BoxCollider>();
        scene.BeginLoad();
        scene.Add(root);
        scene.Add(child, root);
        scene.EndLoad();
        scene.Frame(Frame);
        root.LocalScale = new Vector3(2, 1, 1);
        scene.Frame(Frame);
        var b = child.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(3f, b.Min.X, 3);
        Assert.Equal(5f, b.Max.X, 3);
        Assert.True(scene.Physics.RayCast(new Ray(new Vector3(0, 0, 0), Vector3.UnitX), 10, out var hit));
        Assert.Equal(3f, hit.Distance, 2);
    }

    [Fact]
    public void Templates_get_no_bodies_and_copies_do()
    {
        var scene = NewScene();
        var template = new SceneObject("CoinTemplate");
        template.AddComponent<CylinderCollider>();
        template.AddComponent<RigidBody>();
        scene.AddTemplate(template);
        Assert.Equal(0, scene.Physics.BodyCount);
        var a = scene.Copy(template, new Vector3(0, 1, 0), Quaternion.Identity);
        var b = scene.Copy(template, new Vector3(2, 1, 0), Quaternion.Identity);
        Assert.Equal(2, scene.Physics.BodyCount);
        Body(a).Velocity = new Vector3(1, 0, 0);
        Assert.Equal(Vector3.Zero, Body(b).Velocity);
        scene.RemoveNow(a);
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    [Fact]
    public void Collider_added_before_its_rigid_body_still_moves()
    {
        var scene = NewScene();
        Floor(scene);
        var o = new SceneObject("late");
        o.LocalPosition = new Vector3(0, 2, 0);
        scene.Add(o);
        o.AddComponent<SphereCollider>();
        Assert.Equal(2, scene.Physics.BodyCount); // static for now
        o.AddComponent<RigidBody>();
        Run(scene, 1f);
        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.InRange(o.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Teleport_by_the_game_places_the_body_and_static_geometry_follows_its_object()
    {
        var scene = NewScene();
        var floor = Floor(scene);
        var coin = Coin(scene, new Vector3(0, 0.1f, 0));
        Run(scene, 1f);
        coin.Position = new Vector3(5, 3, 0);
        scene.Frame(Frame);
        Assert.Equal(5f, coin.Position.X, 3);
        Assert.True(coin.Position.Y > 2.8f);

        floor.Position = new Vector3(0, -5, 0);
        Run(scene, 1f);
        Assert.True(coin.Position.Y < -4.5f && coin.Position.Y > -5.2f, $"coin should rest on the moved floor, y {coin.Position.Y}");
    }

    [Fact]
    public void Kinematic_and_gravity_switch_at_run_time()
    {
        var scene = NewScene();
        var ball = Ball(scene, new Vector3(0, 5, 0));
        var rb = Body(ball);
        rb.isKinematic = true;
        Run(scene, 0.5f);
        Assert.Equal(5f, ball.Position.Y, 3);
        rb.isKinematic = false;
        rb.useGravity = false;
        Run(scene, 0.5f);
        Assert.Equal(5f, ball.Position.Y, 2);
        rb.useGravity = true;
        Run(scene, 0.5f);
        Assert.True(ball.Position.Y < 2f);
    }

    [Fact]
    public void Time_scale_zero_stops_the_simulation()
    {
        var scene = NewScene();
        var ball = Ball(scene, new Vector3(0, 5, 0));
        scene.Time.TimeScale = 0;
        Run(scene, 0.5f);
        Assert.Equal(5f, ball.Position.Y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3.4e38f)] // finite, but its inertia is not: the pose went to NaN and a contact test threw
    public void Bad_mass_is_reported_and_replaced(float mass)
    {
        var scene = NewScene(0);
        var ball = Ball(scene, Vector3.Zero, mass: mass, gravity: false);
        Body(ball).AddForce(new Vector3(2, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, Body(ball).Velocity.X, 3);
        Assert.Contains(scene.Log.Lines, l => l.Contains("mass must be above 0") && l.Contains("Ball"));
    }

    [Fact]
    public void A_new_body_on_a_removed_ones_library_body_starts_as_a_fresh_one()
    {
        // Two scenes, the same coin dropped the same frame: in one it takes over the library body of a
        // fast, spinning, damped ball removed just before; it must fall, land and rest exactly alike.
        SceneObject Drop(bool afterRemoval, out Scene scene)
        {
            scene = NewScene();
            Floor(scene);
            if (afterRemoval)
            {
                var ball = Ball(scene, new Vector3(-3, 2, 0), 0.2f, mass: 5f, gravity: false);
                var rb = Body(ball);
                rb.linearDamping = 3f;
                rb.angularDamping = 3f;
                rb.Velocity = new Vector3(40, 0, 0); // fast enough to sweep
                rb.AngularVelocity = new Vector3(0, 30, 0);
                scene.Frame(Frame);
                scene.RemoveNow(ball);
            }
            else scene.Frame(Frame);
            var coin = Coin(scene, new Vector3(0.3f, 1.5f, 0.2f));
            coin.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.1f);
            return coin;
        }
        var reused = Drop(true, out var a);
        var fresh = Drop(false, out var b);
        Assert.Equal(1, a.Physics.SpareBodyCount);
        for (var i = 0; i < 180; i++)
        {
            a.Frame(Frame);
            b.Frame(Frame);
            Assert.True(Vector3.Distance(reused.Position, fresh.Position) < 1e-4f, $"frame {i}: {reused.Position} against {fresh.Position}");
        }
        Assert.Equal(0, a.Physics.SpareBodyCount);
        Assert.InRange(reused.Position.Y, CoinHeight / 2 - 0.02f, CoinHeight / 2 + 0.02f);

        // Static geometry on a removed coin's library body stays put and holds what lands on it.
        a.RemoveNow(reused);
        var shelf = StaticBox(a, new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2), "shelf");
        var coin = Coin(a, new Vector3(0, 1.5f, 0));
        Run(a, 1.5f);
        Assert.Equal(new Vector3(0, 1, 0), shelf.Position);
        Assert.InRange(coin.Position.Y, 1.1f + CoinHeight / 2 - 0.02f, 1.1f + CoinHeight / 2 + 0.02f);
    }

    [Fact]
    public async Task Long_multi_threaded_run_with_many_coins_finishes()
    {
        var scene = NewScene();
        scene.Physics.MultiThreadOverride = true;
        Floor(scene, size: 12);
        // Walls far higher than the pile, so nothing leaves but through the floor: the tilted layers
        // start a little inside one another and the first shove throws a few coins high (at 8 high,
        // one in eight runs lost a coin over the top and counted it as lost through the floor).
        var walls = new[] { new Vector3(6, 20, 0), new Vector3(-6, 20, 0), new Vector3(0, 20, 6), new Vector3(0, 20, -6) };
        foreach (var w in walls) StaticBox(scene, w, w.X != 0 ? new Vector3(0.4f, 40, 12.4f) : new Vector3(12.4f, 40, 0.4f), "wall");
        var rng = new Random(3);
        const int count = 1500;
        for (var i = 0; i < count; i++)
        {
            // Ten by ten per layer, a little jitter so the layers topple into a pile.
            var x = (i % 10) * 1.1f - 5f + rng.NextSingle() * 0.3f;
            var z = (i / 10 % 10) * 1.1f - 5f + rng.NextSingle() * 0.3f;
            var c = Coin(scene, new Vector3(x, 0.2f + (i / 100) * 0.25f, z));
            c.LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle(), rng.NextSingle() * 0.3f, 0);
        }
        var watch = Stopwatch.StartNew();
        var task = Task.Run(() => Run(scene, 6f));
        var first = await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(120)));
        Assert.True(first == task, "multi-threaded stepping hung");
        await task;
        Assert.True(scene.Physics.LastStepMultiThreaded);
        var lost = scene.FindAllByTag(SceneObject.DefaultTag).Where(o => o.Name == "Coin" && o.Position.Y < -0.1f).Select(o => o.Position).ToList();
        Assert.True(lost.Count == 0, "lost through the floor: " + string.Join(" ", lost));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(120));
    }
}
