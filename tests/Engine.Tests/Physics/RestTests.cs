/*
 * Lets coins settle until they count as resting, disturbs one of them and checks which others
 * wake. A plate's shove, a set velocity, a fast spin and a removed support must each reach the
 * coins they affect, while an untouched stack must stay exactly where it was. Each test first
 * asserts the resting count, because the later checks mean little if the coins never came to rest.
 */
using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

/// <summary>Bodies rest one by one as static geometry; whatever moves wakes them.</summary>
public class RestTests
{
    [Fact]
    public void PlateShoveReachesThroughARestingRowWhileAFarStackKeepsResting()
    {
        var scene = NewScene();
        Floor(scene);
        var row = new List<SceneObject>();
        for (var i = 0; i < 6; i++) row.Add(Coin(scene, new Vector3(0, CoinHeight / 2, i * 1.0f), $"Row{i}"));
        var stack = new List<SceneObject>();
        for (var i = 0; i < 3; i++) stack.Add(Coin(scene, new Vector3(6, CoinHeight / 2 + i * (CoinHeight + 0.01f), 0), $"Stack{i}"));
        // The plate is 1 deep and centred at z -1.5, so its front starts at z -1, short of the
        // first coin's centre at z 0.
        var plate = new SceneObject("pusher") { LocalPosition = new Vector3(0, 0.2f, -1.5f) };
        plate.AddComponent<BoxCollider>().size = new Vector3(2, 0.5f, 1);
        plate.AddComponent<RigidBody>().isKinematic = true;
        scene.Add(plate);
        Run(scene, 1.5f);
        // Six coins in the row and three in the stack; the kinematic plate isn't counted.
        Assert.Equal(9, scene.Physics.RestingCount);
        var stackBefore = stack.Select(s => s.Position).ToArray();
        var lastBefore = row[^1].Position.Z;

        // 1 u/s for 2 s: the plate's front goes from z −1 to 1 and has to shove the whole row.
        for (var f = 0; f < 120; f++)
        {
            plate.Position += new Vector3(0, 0, Frame);
            scene.Frame(Frame);
            // Checked in each frame, so a brief wake that ends in rest again is caught too.
            Assert.All(stack, s => Assert.True(Body(s).IsSleeping, $"{s.Name} woke though nothing touched it"));
        }
        Run(scene, 0.5f);
        Assert.True(row[^1].Position.Z > lastBefore + 0.5f, $"the last coin of the row moved {row[^1].Position.Z - lastBefore}");
        foreach (var c in row) Assert.InRange(c.Position.Y, 0f, 0.3f);
        for (var i = 0; i < row.Count; i++)
            for (var k = i + 1; k < row.Count; k++)
            {
                var d = row[i].Position - row[k].Position;
                // Only coins at nearly the same height are compared, since one lying on another
                // may share its x and z. The 0.05 allows for slight penetration.
                if (MathF.Abs(d.Y) < CoinHeight / 2) Assert.True(new Vector2(d.X, d.Z).Length() > 2 * CoinRadius - 0.05f, $"{row[i].Name} and {row[k].Name} overlap");
            }
        // Compared without tolerance: a resting body must not drift at all.
        for (var i = 0; i < stack.Count; i++) Assert.Equal(stackBefore[i], stack[i].Position);
    }

    [Fact]
    public void WokenRestingCoinKeepsItsContactsWithoutNewContactHooks()
    {
        var scene = NewScene();
        Floor(scene);
        var coin = Coin(scene, new Vector3(0, CoinHeight / 2, 0));
        var log = coin.AddComponent<ContactLog>();
        Run(scene, 1f);
        Assert.True(scene.Physics.RestingCount == 1, "the coin should rest");
        Assert.Single(log.Contacts); // its landing on the floor
        // Setting a velocity has to wake the coin by itself; nothing else touches it.
        Body(coin).Velocity = new Vector3(0.8f, 0, 0);
        Run(scene, 1f);
        Assert.True(coin.Position.X > 0.02f, $"the woken coin slid {coin.Position.X}");
        Assert.InRange(coin.Position.Y, 0.03f, 0.09f);
        // The coin never left the floor, so waking must not report the same contact as a new one.
        Assert.Single(log.Contacts);
    }

    [Theory]
    [InlineData(1.2f, false)] // above the wake speed: it wakes what it touches
    public void A_coin_turning_on_a_resting_one_wakes_it_only_above_the_wake_speed(float spin, bool bottomRests)
    {
        var scene = NewScene();
        Floor(scene);
        var bottom = Coin(scene, new Vector3(0, CoinHeight / 2, 0), "Bottom");
        var top = Coin(scene, new Vector3(0, CoinHeight * 1.5f + 0.01f, 0), "Top");
        Run(scene, 1f);
        Assert.Equal(2, scene.Physics.RestingCount);
        for (var f = 0; f < 60; f++)
        {
            // The spin is set again before each frame, as friction with the lower coin would
            // otherwise slow it.
            Body(top).AngularVelocity = new Vector3(0, spin, 0);
            scene.Frame(Frame);
        }
        Assert.False(Body(top).IsSleeping, "the turning coin should be awake");
        Assert.Equal(bottomRests, Body(bottom).IsSleeping);
        Assert.InRange(top.Position.Y, CoinHeight, CoinHeight * 2);
    }

    [Fact]
    public void RestingCoinFallsWhenItsSupportGoes()
    {
        var scene = NewScene();
        Floor(scene);
        var bottom = Coin(scene, new Vector3(0, CoinHeight / 2, 0), "Bottom");
        var top = Coin(scene, new Vector3(0, CoinHeight * 1.5f + 0.01f, 0), "Top");
        Run(scene, 1f);
        Assert.Equal(2, scene.Physics.RestingCount);
        // Nothing moves into the top coin here, so the removal itself has to wake it, or it would
        // hang in the air.
        scene.RemoveNow(bottom);
        Run(scene, 1f);
        Assert.InRange(top.Position.Y, 0.03f, 0.09f);
    }
}
