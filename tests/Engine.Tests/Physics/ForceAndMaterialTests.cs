/*
 * Checks how pushes and surface materials turn into motion, by comparing a body's velocity or
 * travel with values worked out by hand. Force and explosion tests read the velocity straight
 * after the call, before a frame runs. Material tests check the combine rules as plain arithmetic
 * first, then through a bouncing ball and a sliding coin. The numbers rest on a physics step of
 * 1/120 s.
 */
using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

public class ForceAndMaterialTests
{
    /// <summary>
    /// A force is spread over one step and divided by mass: 3000 / 120 = 25, and 25 / 4 = 6.25 for
    /// mass 4. An impulse is divided by mass only, 10 / 2 = 5, and a velocity change ignores mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 3000f, 1f, 3000f / 120f)]
    [InlineData(ForceMode.Force, 3000f, 4f, 3000f / 120f / 4f)]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 7f, 5f, 7f)]
    public void Force_modes_change_velocity_at_once(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        var scene = NewScene(0);
        var ball = Ball(scene, Vector3.Zero, mass: mass, gravity: false);
        var rb = Body(ball);
        // Damping would slow the ball during the frame and spoil the second speed check.
        rb.linearDamping = 0;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        scene.Frame(Frame);
        // A force acts for one step only: no further gain.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
        // One frame runs two steps of 1/120 s, so a speed of 25 moves the ball 25 * 2 / 120 =
        // 0.417.
        Assert.Equal(expectedSpeed * 2 / 120f, ball.Position.X, 3);
    }

    [Theory]
    // distance from the centre to the ball's surface, mass, expected speed gain
    [InlineData(0f, 1f, 1f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(2.5f, 2f, 0.25f)]
    [InlineData(5f, 1f, 0f)]
    [InlineData(7f, 1f, 0f)]
    public void Explosion_fades_linearly_to_the_radius_and_is_divided_by_mass(float surfaceDistance, float mass, float gainPerPower)
    {
        // The full gain is 1200 / 120 = 10 u/s at mass 1, which stays under the cap of 12 tested
        // below.
        const float power = 1200f, radius = 5f, step = 1f / 120f;
        var scene = NewScene(0);
        // The radius of 0.5 is added because the fade is measured to the surface: at 2.5 of 5 the
        // gain is 1 - 0.5 = 0.5. At 7 it must be zero, not a negative pull.
        var ball = Ball(scene, new Vector3(surfaceDistance + 0.5f, 3, 0), 0.5f, mass, gravity: false);
        var rb = Body(ball);
        rb.AddExplosionForce(power, new Vector3(0, 3, 0), radius);
        var expected = power * step * gainPerPower;
        Assert.Equal(expected, rb.Velocity.X, 2);
        Assert.Equal(0f, rb.Velocity.Y, 3); // no upward lift
    }

    /// <summary>
    /// The cap applies after fading and mass: 3000 / 120 = 25 becomes 12, and so does 12.5 at
    /// distance 2.5. Below the cap nothing changes: 25 / 4 = 6.25, and 25 * 0.3 = 7.5 at distance
    /// 3.5.
    /// </summary>
    [Theory]
    // power, distance from the centre to the ball's surface, mass, expected speed: a blast gives one body at most 12 u/s
    [InlineData(3000f, 0f, 1f, 12f)]
    [InlineData(3000f, 0f, 0.7f, 12f)]
    [InlineData(3000f, 0f, 4f, 25f / 4f)]
    [InlineData(3000f, 2.5f, 1f, 12f)]
    [InlineData(3000f, 3.5f, 1f, 7.5f)]
    public void Explosion_gives_a_body_at_most_the_blast_cap(float power, float surfaceDistance, float mass, float expectedSpeed)
    {
        var scene = NewScene(0);
        var ball = Ball(scene, new Vector3(surfaceDistance + 0.5f, 3, 0), 0.5f, mass, gravity: false);
        var rb = Body(ball);
        rb.AddExplosionForce(power, new Vector3(0, 3, 0), 5f);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
    }

    /// <summary>
    /// When the rules differ, Maximum wins over Minimum and Multiply, and both of those win over
    /// Average. Minimum against Multiply isn't covered.
    /// </summary>
    [Theory]
    [InlineData(0.2f, CombineMode.Average, 0.8f, CombineMode.Average, 0.5f)]
    [InlineData(0.2f, CombineMode.Minimum, 0.8f, CombineMode.Minimum, 0.2f)]
    [InlineData(0.2f, CombineMode.Maximum, 0.8f, CombineMode.Minimum, 0.8f)]
    [InlineData(0.2f, CombineMode.Multiply, 0.8f, CombineMode.Average, 0.16f)]
    [InlineData(0.2f, CombineMode.Minimum, 0.8f, CombineMode.Average, 0.2f)]
    [InlineData(0.2f, CombineMode.Multiply, 0.8f, CombineMode.Maximum, 0.8f)]
    public void Combine_modes_follow_the_stronger_rule(float a, CombineMode ma, float b, CombineMode mb, float expected)
    {
        Assert.Equal(expected, PhysicsMaterial.Combine(a, ma, b, mb), 5);
        // Swapping the two materials must not change the result.
        Assert.Equal(expected, PhysicsMaterial.Combine(b, mb, a, ma), 5);
    }

    [Theory]
    [InlineData(CombineMode.Minimum, false)]
    [InlineData(CombineMode.Maximum, true)]
    public void Bounce_follows_the_combine_rule_from_the_first_contact(CombineMode floorCombine, bool bounces)
    {
        var scene = NewScene();
        // Against the ball's 0.8, Minimum gives 0 and Maximum gives 0.8, since both outrank the
        // ball's Average.
        Floor(scene, material: new PhysicsMaterial { bounciness = 0f, bounceCombine = floorCombine });
        var ball = Ball(scene, new Vector3(0, 2, 0));
        ball.GetComponent<SphereCollider>()!.material = new PhysicsMaterial { bounciness = 0.8f, bounceCombine = CombineMode.Average };
        var maxUp = 0f;
        // The highest upward speed is kept from every frame, because the bounce may be over by the
        // last one.
        for (var i = 0; i < 60; i++) { scene.Frame(Frame); maxUp = MathF.Max(maxUp, Body(ball).Velocity.Y); }
        Assert.Equal(bounces, maxUp > 3f);
    }

    [Theory]
    // floor friction and rule (the floor and pusher share one material with minimum); coin friction; whether the coin slides far
    [InlineData(0.05f, CombineMode.Minimum, 0.8f, true)]
    [InlineData(0.8f, CombineMode.Minimum, 0.8f, false)]
    [InlineData(0.05f, CombineMode.Average, 0.8f, false)]
    public void Friction_follows_the_combine_rule(float floorFriction, CombineMode rule, float coinFriction, bool slidesFar)
    {
        var scene = NewScene();
        Floor(scene, material: new PhysicsMaterial { dynamicFriction = floorFriction, frictionCombine = rule });
        var coin = Coin(scene, new Vector3(-5, 0.07f, 0));
        coin.GetComponent<CylinderCollider>()!.material = new PhysicsMaterial { dynamicFriction = coinFriction };
        // The coin settles first, so the slide starts from contact with the floor.
        Run(scene, 0.3f);
        Body(coin).Velocity = new Vector3(6, 0, 0);
        Run(scene, 1.5f);
        var travelled = coin.Position.X + 5;
        Assert.True(slidesFar ? travelled > 5f : travelled < 3f, $"travelled {travelled}");
    }
}
