/*
 * Checks when contact hooks run and what they report, and what switching an object off does to its
 * body, its contacts and ray casts. Each test builds a scene with the shared fixture, hangs a
 * ContactLog on the objects it watches, runs simulated time and then reads the logs. A log is
 * never cleared, so its counts cover the whole test, not only the last run. The log has to be
 * added before the run in which the contact begins, or that contact is missed.
 */
using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Contact_begin_runs_once_on_both_objects_and_not_again_while_it_lasts()
    {
        var scene = NewScene();
        var floor = Floor(scene);
        var floorLog = floor.AddComponent<ContactLog>();
        var coin = Coin(scene, new Vector3(0, 1, 0));
        var coinLog = coin.AddComponent<ContactLog>();
        Run(scene, 2f);

        // The coin lies on the floor for most of the two seconds, so a hook that ran on each step
        // would leave many entries instead of one.
        var c = Assert.Single(coinLog.Contacts);
        var f = Assert.Single(floorLog.Contacts);
        Assert.Same(floor, c.Other);
        Assert.Same(coin, f.Other);
        Assert.IsType<BoxCollider>(c.OtherCollider);
        Assert.IsType<CylinderCollider>(f.OtherCollider);
        // Normals point from the object to the other one.
        Assert.True(c.Normal.Y < -0.9f, $"coin's normal {c.Normal}");
        Assert.True(f.Normal.Y > 0.9f, $"floor's normal {f.Normal}");
        // Both sides must report the very same point; the comparison is exact, with no tolerance.
        Assert.Equal(c.Point, f.Point);
        Assert.InRange(c.Point.Y, -0.1f, 0.2f);
        // A fall of 0.94 under gravity 35 ends at about √(2·35·0.94) ≈ 8.1, so the speed must be
        // the one before the impact, not the one left after it.
        Assert.True(c.RelativeSpeed > 5f, $"impact speed {c.RelativeSpeed}");
    }

    [Fact]
    public void New_contact_after_separation_fires_again()
    {
        var scene = NewScene();
        Floor(scene);
        var ball = Ball(scene, new Vector3(0, 0.7f, 0));
        var log = ball.AddComponent<ContactLog>();
        Run(scene, 1f);
        Assert.Single(log.Contacts);
        // Thrown up at 8, the ball is back after about 2·8/35 ≈ 0.46 s, well within the next run.
        Body(ball).Velocity = new Vector3(0, 8, 0);
        Run(scene, 1.5f);
        Assert.Equal(2, log.Contacts.Count);
    }

    [Fact]
    public void Contacts_of_two_colliders_on_one_body_count_as_one_pair_of_objects()
    {
        var scene = NewScene();
        Floor(scene);
        var o = new SceneObject("dumbbell") { LocalPosition = new Vector3(0, 1, 0) };
        // The spheres sit level, one on each side of the body's centre, so both meet the floor and
        // would give two entries if pairs were counted by collider.
        o.AddComponent<SphereCollider>().center = new Vector3(-1, 0, 0);
        o.AddComponent<SphereCollider>().center = new Vector3(1, 0, 0);
        o.AddComponent<RigidBody>();
        var log = o.AddComponent<ContactLog>();
        scene.Add(o);
        Run(scene, 2f);
        Assert.Single(log.Contacts);
        Assert.Equal(1, scene.Physics.BodyCount - 1); // the floor and one body for both spheres
    }

    [Fact]
    public void Child_collider_contact_runs_on_the_bodys_object()
    {
        var scene = NewScene();
        Floor(scene);
        var root = new SceneObject("prize") { LocalPosition = new Vector3(0, 1, 0) };
        root.AddComponent<RigidBody>();
        var log = root.AddComponent<ContactLog>();
        var child = new SceneObject("model") { LocalPosition = new Vector3(0, -0.25f, 0) };
        // The box's bottom is 0.25 + 0.25 = 0.5 below the root, while the root's own cylinder
        // reaches down only 0.05. Only the child can touch the floor, yet the log on the root must
        // see it.
        child.AddComponent<BoxCollider>().size = new Vector3(1, 0.5f, 1);
        root.AddComponent<CylinderCollider>().height = 0.1f; // a second collider on the root itself
        scene.BeginLoad();
        scene.Add(root);
        scene.Add(child, root);
        scene.EndLoad();
        Run(scene, 2f);
        Assert.Single(log.Contacts);
        // Both colliders ride one body: the box's bottom rests on the floor.
        Assert.InRange(root.Position.Y, 0.45f, 0.52f);
        Assert.Equal(2, scene.Physics.BodyCount);
    }

    [Fact]
    public void Removal_inside_a_contact_hook_waits_for_both_hooks()
    {
        var scene = NewScene();
        var floor = Floor(scene);
        var floorLog = floor.AddComponent<ContactLog>();
        var coin = Coin(scene, new Vector3(0, 1, 0));
        coin.AddComponent<RemoveOnContact>();
        Run(scene, 1f);
        Assert.True(coin.IsRemoved);
        // The floor's hook must still get its contact although the coin's hook removes the coin
        // during the same contact.
        Assert.Single(floorLog.Contacts);
        Assert.Equal(1, scene.Physics.BodyCount);
        Run(scene, 0.5f); // the world goes on without the body
    }

    /// <summary>
    /// Removes its own object from within the hook, while the contact is still being reported.
    /// </summary>
    private sealed class RemoveOnContact : Component
    {
        protected internal override void OnContact(Contact contact) => Scene.RemoveNow(Owner);
    }
}

/// <summary>
/// Switching off is tested on a static floor with something resting on it and on a moving body,
/// each time there and back.
/// </summary>
public class SwitchedOffTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the floor's parent is switched off instead
    public void Switched_off_floor_leaves_the_simulation_and_comes_back(bool viaParent)
    {
        var scene = NewScene();
        var holder = scene.Add(new SceneObject("Holder"));
        var floor = Floor(scene);
        floor.SetParent(holder);
        var floorLog = floor.AddComponent<ContactLog>();
        var coin = Coin(scene, new Vector3(0, 0.5f, 0));
        Run(scene, 1.5f);
        // The coin has to be asleep here, so that the next part also proves that losing its
        // support wakes it.
        Assert.True(Body(coin).IsSleeping);
        Assert.Single(floorLog.Contacts);
        // The ray goes down at x = 2, clear of the coin with its radius of 0.5 at x = 0, so only
        // the floor can be hit.
        var down = new Ray(new Vector3(2, 5, 0), -Vector3.UnitY);
        Assert.True(scene.Physics.RayCast(down, 20, out _));

        (viaParent ? holder : floor).ActiveSelf = false;
        // No frame has run since the switch: queries must follow it at once, not from the next
        // step.
        Assert.False(scene.Physics.RayCast(down, 20, out _), "ray hit a switched-off floor");
        Run(scene, 0.5f);
        // Half a second of free fall covers about 35·0.5²/2 ≈ 4.4, so a coin that was let go is
        // far below -1.
        Assert.True(coin.Position.Y < -1f, $"coin still held by a switched-off floor: y {coin.Position.Y}");

        (viaParent ? holder : floor).ActiveSelf = true;
        Assert.True(scene.Physics.RayCast(down, 20, out var hit));
        Assert.Same(floor, hit.Object);
        var second = Coin(scene, new Vector3(2, 0.5f, 0), "Second");
        Run(scene, 1.5f);
        Assert.InRange(second.Position.Y, 0f, 0.1f);
        Assert.Equal(2, floorLog.Contacts.Count); // the first coin's fall gave none while switched off
        Assert.Same(second, floorLog.Contacts[1].Other);
    }

    [Fact]
    public void Switched_off_body_neither_moves_nor_touches_and_falls_when_back()
    {
        var scene = NewScene();
        var floor = Floor(scene);
        var floorLog = floor.AddComponent<ContactLog>();
        var coin = Coin(scene, new Vector3(0, 1, 0));
        var coinLog = coin.AddComponent<ContactLog>();
        // Switched off before the first frame, so the world has never stepped with this body.
        coin.ActiveSelf = false;
        scene.Frame(Frame);
        Assert.Equal(1, scene.Physics.BodyCount); // the floor alone
        // Moved by the game into the floor while off: no contact, no push.
        coin.Position = new Vector3(0, 0, 0);
        Run(scene, 0.5f);
        Assert.Empty(floorLog.Contacts);
        // Compared exactly: a single step of gravity or a push out of the floor would change the
        // value.
        Assert.Equal(0f, coin.Position.Y);

        // Lifted clear before it is switched on again, so that it falls and begins one ordinary
        // contact.
        coin.Position = new Vector3(0, 1, 0);
        coin.ActiveSelf = true;
        Run(scene, 1.5f);
        Assert.InRange(coin.Position.Y, 0f, 0.1f);
        Assert.Single(coinLog.Contacts);
        Assert.Single(floorLog.Contacts);
    }
}
