/*
 * Switches objects off and on through ActiveSelf and checks that their bodies leave the simulation
 * and return to it. While off, an object must not hold up others, be hit by rays, move or report
 * contacts. The floor is switched off directly or through its parent, and both ways must act the
 * same.
 */
using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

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
        Assert.True(Body(coin).IsSleeping);
        Assert.Single(floorLog.Contacts);
        // The ray goes down at x 2, clear of the coin at x 0, so only the floor can stop it.
        var down = new Ray(new Vector3(2, 5, 0), -Vector3.UnitY);
        Assert.True(scene.Physics.RayCast(down, 20, out _));

        (viaParent ? holder : floor).ActiveSelf = false;
        // Asked before another frame runs, so switching off must reach ray casts at once.
        Assert.False(scene.Physics.RayCast(down, 20, out _), "ray hit a switched-off floor");
        Run(scene, 0.5f);
        // The coin was asleep on the floor, so it also has to wake when its support is switched
        // off.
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
        coin.ActiveSelf = false;
        scene.Frame(Frame);
        Assert.Equal(1, scene.Physics.BodyCount); // the floor alone
        // Moved by the game into the floor while off: no contact, no push.
        coin.Position = new Vector3(0, 0, 0);
        // At y 0 the coin overlaps the floor's top, which would push it out if its body were still
        // simulated.
        Run(scene, 0.5f);
        Assert.Empty(floorLog.Contacts);
        Assert.Equal(0f, coin.Position.Y);

        coin.Position = new Vector3(0, 1, 0);
        coin.ActiveSelf = true;
        Run(scene, 1.5f);
        Assert.InRange(coin.Position.Y, 0f, 0.1f);
        Assert.Single(coinLog.Contacts);
        Assert.Single(floorLog.Contacts);
    }
}
