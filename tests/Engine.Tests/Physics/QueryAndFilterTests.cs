/*
 * Checks which colliders take part in what: layer pairs, ray casts, sphere overlaps, triggers and
 * world bounds. Simulated tests let a ball fall or fly at something and judge by where it ends up.
 * Several query tests run no frame at all, so colliders must be found as soon as they are added to
 * the scene. Trigger state is changed both through the property and through the field, and the two
 * are held to different timing.
 */
using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

public class QueryAndFilterTests
{
    [Theory]
    // layer of the falling ball, layer of the floor, pairs switched off, whether the ball rests on the floor
    [InlineData(0, 0, "", true)]
    [InlineData(8, 0, "8-0", false)]
    [InlineData(8, 2, "8-0,8-2", false)]
    [InlineData(8, 3, "8-0,8-2", true)]
    [InlineData(0, 8, "8-0", false)]   // the table is symmetric
    [InlineData(5, 5, "5-5", false)]
    public void Layer_matrix_decides_which_pairs_collide(int ballLayer, int floorLayer, string ignored, bool rests)
    {
        var scene = NewScene();
        // An empty text gives no pairs, so every layer still collides.
        foreach (var pair in ignored.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = pair.Split('-');
            scene.Physics.SetLayerCollision(int.Parse(p[0]), int.Parse(p[1]), false);
        }
        var floor = Floor(scene);
        // The layers are set after the objects joined the scene but before the first step, and
        // must count from that step on.
        floor.Layer = floorLayer;
        var ball = Ball(scene, new Vector3(0, 1, 0));
        ball.Layer = ballLayer;
        Run(scene, 1f);
        // A resting ball has its centre at 0.5; one that passes through has fallen many units by
        // now.
        Assert.Equal(rests, ball.Position.Y > 0.3f);
        // The pair is looked for in both orders, since switching off 8-0 also stops 0-8.
        Assert.Equal(!ignored.Contains($"{ballLayer}-{floorLayer}") && !ignored.Contains($"{floorLayer}-{ballLayer}"), scene.Physics.LayersCollide(ballLayer, floorLayer));
    }

    [Fact]
    public void Layer_out_of_range_is_rejected()
    {
        var scene = NewScene();
        // 32 is one past the last layer and -1 one before the first; the two calls also show that
        // either argument is checked.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.SetLayerCollision(32, 0, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.LayersCollide(0, -1));
    }

    /// <summary>
    /// The first text lists unit boxes along z, with centres at 5 and 10 and near faces at 4.5 and
    /// 9.5. A name may be followed by @ and a layer, or by ! for a trigger.
    /// </summary>
    public static TheoryData<string, float, int, string?> RayCases => new()
    {
        // what is in the way, max distance, mask, expected first hit
        { "near,far", 100f, PhysicsWorld.DefaultRaycastLayers, "near" },
        { "near,far", 4f, PhysicsWorld.DefaultRaycastLayers, null },          // near face is at 4.5
        { "near,far", 5f, PhysicsWorld.DefaultRaycastLayers, "near" },
        { "near@2,far", 100f, PhysicsWorld.DefaultRaycastLayers, "far" },     // layer 2 skipped by default
        { "near@2,far", 100f, ~0, "near" },                                    // unless asked for
        { "near@3,far", 100f, 1 << 3, "near" },
        { "near@3,far", 100f, 1 << 0, "far" },
        { "near!,far", 100f, ~0, "far" },                                      // triggers are never hit
        { "near!,far!", 100f, ~0, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_cast_finds_nearest_hit_within_distance_on_masked_layers(string spec, float maxDistance, int mask, string? expected)
    {
        var scene = NewScene();
        var z = 5f;
        foreach (var part in spec.Split(','))
        {
            // Cutting at either mark leaves the bare name: near@2 and near! both give near.
            var name = part.Split('@', '!')[0];
            // Everything after @ is parsed as the number, so one part can't carry both a layer and
            // the trigger mark.
            var layer = part.Contains('@') ? int.Parse(part.Split('@')[1]) : 0;
            var box = StaticBox(scene, new Vector3(0, 0, z), Vector3.One, name, layer);
            if (part.EndsWith('!')) box.GetComponent<BoxCollider>()!.isTrigger = true;
            z += 5f;
        }
        // The direction has length 2 on purpose: distances must be in world units. If they were
        // multiples of the direction, a limit of 4 would reach 8 and wrongly hit the box at 4.5.
        var hit = scene.Physics.RayCast(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), maxDistance, out var h, mask);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Object.Name);
        var faceZ = expected == "near" ? 4.5f : 9.5f;
        Assert.Equal(faceZ, h.Distance, 2);
        Assert.Equal(faceZ, h.Point.Z, 2);
        // The normal points back towards the ray's start, out of the face that was hit.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), h.Normal) < 1e-3f, $"normal {h.Normal}");
    }

    [Fact]
    public void Ray_cast_sees_moving_bodies_at_their_current_pose()
    {
        var scene = NewScene();
        Floor(scene);
        var coin = Coin(scene, new Vector3(3, 2, 0));
        Run(scene, 1f);
        Assert.True(scene.Physics.RayCast(new Ray(new Vector3(3, 5, 0), -Vector3.UnitY), 10f, out var hit));
        Assert.Same(coin, hit.Object);
        // The ray must meet the coin's top where it lies now, near 0.12, not where it was added at
        // height 2.
        Assert.Equal(coin.Position.Y + CoinHeight / 2, hit.Point.Y, 2);
    }

    /// <summary>
    /// At x = 0, box a reaches to 0.5, the trigger and the layer 2 box begin at 1.5 and ball b at
    /// 2.5, so a radius of 2.6 meets all four. With radius 0.4 the sphere lies wholly inside a,
    /// which still counts. At x = 1.7 it spans 1.45 to 1.95 and touches nothing.
    /// </summary>
    [Theory]
    // sphere centre x, radius, names expected inside
    [InlineData(0f, 0.4f, "a")]
    [InlineData(0f, 2.6f, "a,b,trigger,layer2")]
    [InlineData(3f, 0.6f, "b")]
    [InlineData(10f, 1f, "")]
    [InlineData(1.7f, 0.25f, "")]   // in the gap between a and b
    public void Overlap_sphere_returns_every_collider_inside_on_all_layers_triggers_included(float x, float radius, string expected)
    {
        var scene = NewScene(0);
        StaticBox(scene, new Vector3(0, 0, 0), Vector3.One, "a");
        var b = Ball(scene, new Vector3(3, 0, 0), 0.5f, gravity: false, name: "b");
        var t = StaticBox(scene, new Vector3(0, 2, 0), Vector3.One, "trigger");
        t.GetComponent<BoxCollider>()!.isTrigger = true;
        StaticBox(scene, new Vector3(0, -2, 0), Vector3.One, "layer2", layer: 2);
        var found = new List<Collider>();
        scene.Physics.OverlapSphere(new Vector3(x, 0, 0), radius, found);
        // Names are sorted on both sides, so the order in which the query lists colliders doesn't
        // matter.
        var names = found.Select(c => c.Owner.Name).Order().ToArray();
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).Order().ToArray(), names);
        Assert.NotNull(b);
    }

    [Fact]
    public void Overlap_sphere_lists_a_mesh_collider_once()
    {
        var scene = NewScene(0);
        var o = new SceneObject("ramp");
        var mesh = o.AddComponent<MeshCollider>();
        // The square is two triangles that share the diagonal through the origin. The sphere there
        // touches both, yet the collider must be listed once.
        mesh.vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        scene.Add(o);
        var found = new List<Collider>();
        scene.Physics.OverlapSphere(Vector3.Zero, 0.5f, found);
        Assert.Single(found);
    }

    [Fact]
    public void Wall_switched_to_trigger_lets_pieces_pass_and_back_to_solid_stops_them()
    {
        var scene = NewScene(0);
        // The wall spans z 2.75 to 3.25, so a ball of radius 0.4 is stopped at about 2.35 on this
        // side and 3.65 on the other. Unhindered it would travel about 4.5 in each run.
        var wall = StaticBox(scene, new Vector3(0, 0, 3), new Vector3(4, 4, 0.5f), "wall");
        var collider = wall.GetComponent<BoxCollider>()!;
        var ball = Ball(scene, Vector3.Zero, 0.4f, gravity: false);
        var rb = Body(ball);
        rb.Velocity = new Vector3(0, 0, 3);
        Run(scene, 1.5f);
        Assert.True(ball.Position.Z < 3f, $"solid wall stops the ball, z {ball.Position.Z}");

        // Resting against it: the contact must go when it turns into a trigger.
        collider.IsTrigger = true;
        // The wall took the ball's speed, so it is pushed again; otherwise it would stay there
        // even with the wall open.
        rb.Velocity = new Vector3(0, 0, 3);
        Run(scene, 1.5f);
        Assert.True(ball.Position.Z > 4f, $"a trigger lets the ball pass, z {ball.Position.Z}");

        collider.IsTrigger = false;
        // The ball is now beyond the wall and is sent back, so the solid wall is tested from its
        // other face.
        rb.Velocity = new Vector3(0, 0, -3);
        Run(scene, 1.5f);
        Assert.True(ball.Position.Z > 3f, $"solid again, the ball stays on its side, z {ball.Position.Z}");
    }

    [Fact]
    public void Trigger_field_set_directly_is_picked_up_at_the_next_step()
    {
        var scene = NewScene();
        var floor = Floor(scene);
        var ball = Ball(scene, new Vector3(0, 0.6f, 0));
        Run(scene, 0.5f);
        Assert.True(ball.Position.Y > 0.4f);
        // This writes the field, not the property used in the wall test, so the change has to be
        // noticed by the step itself.
        floor.GetComponent<BoxCollider>()!.isTrigger = true;
        Run(scene, 0.5f);
        Assert.True(ball.Position.Y < -0.5f, $"fell through the trigger floor, y {ball.Position.Y}");
    }

    [Fact]
    public void Triggers_give_no_contact_hooks()
    {
        var scene = NewScene();
        var floor = Floor(scene);
        // Set before the first frame, so the floor is a trigger for every step; the ball falls
        // right through it and neither side may report a contact.
        floor.GetComponent<BoxCollider>()!.isTrigger = true;
        var log = floor.AddComponent<ContactLog>();
        var ball = Ball(scene, new Vector3(0, 1, 0));
        var ballLog = ball.AddComponent<ContactLog>();
        Run(scene, 1f);
        Assert.Empty(log.Contacts);
        Assert.Empty(ballLog.Contacts);
    }

    [Fact]
    public void Bounds_are_the_exact_world_box_of_the_shape()
    {
        var scene = NewScene(0);
        // Scale, turn and offset are all set, so the bounds must apply each of them, the scale
        // before the turn.
        var o = new SceneObject("tilted") { LocalPosition = new Vector3(1, 2, 3), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), LocalScale = new Vector3(2, 1, 1) };
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 1);
        scene.Add(o);
        var b = box.Bounds;
        // A 2×1×1 box turned 45° about y spans (2+1)/√2 along x and z.
        var half = 1.5f / MathF.Sqrt(2);
        Assert.Equal(1 - half, b.Min.X, 3);
        Assert.Equal(1 + half, b.Max.X, 3);
        Assert.Equal(1.5f, b.Min.Y, 3);
        Assert.Equal(2.5f, b.Max.Y, 3);
        Assert.Equal(3 - half, b.Min.Z, 3);

        var coin = Coin(scene, new Vector3(0, 5, 0));
        var cb = coin.GetComponent<CylinderCollider>()!.Bounds;
        // An upright cylinder's box is its diameter, 2·0.5 = 1, along x and z and its height along
        // y.
        Assert.Equal(new Vector3(1, CoinHeight, 1), cb.Size, new Vec3Tolerance(1e-3f));
    }
}

/// <summary>
/// Lets an equality check accept vectors whose distance is at most the tolerance, so small errors
/// in all three parts count together.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearby values can't be hashed alike in
    /// general, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
