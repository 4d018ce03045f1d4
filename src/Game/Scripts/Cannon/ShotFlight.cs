using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// How the next lucky coin will fly, from what the cannon uses itself: the muzzle, the aim's
/// direction, the force of one step on the chosen price's coin (its mass), the world's gravity
/// and the coin's damping. The window draws the predicted path from it.
/// </summary>
public readonly record struct ShotFlight(Vector3 Start, Vector3 Velocity, Vector3 Gravity, float DampingPerSecond, float Step)
{
    /// <summary>The flight of a shot fired now, or null while the cannon lacks its muzzle, aim or coin.</summary>
    public static ShotFlight? Next(GameManagerScript game)
    {
        var scene = game.Scene;
        var muzzle = game.FPonit;
        var direction = game.direction;
        var bullet = BulletFor(game, game.ShotPrice);
        if (scene == null || muzzle == null || direction == null || bullet == null) return null;
        var body = bullet.GetComponent<RigidBody>();
        var mass = MathF.Max(1e-3f, body?.mass ?? 1f);
        var step = scene.Time.FixedStep;
        var speed = GameManagerScript.ShotForce * step / mass;
        return new ShotFlight(muzzle.Position, direction.Forward * speed, scene.Physics.Gravity, body?.linearDamping ?? 0f, step);
    }

    /// <summary>The lucky-coin template fired at a price.</summary>
    public static SceneObject? BulletFor(GameManagerScript game, int price) => price switch
    {
        1 => game.Bullet1,
        3 => game.Bullet2,
        5 => game.Bullet3,
        _ => game.Bullet4,
    };

    /// <summary>
    /// Where the coin is after <paramref name="steps"/> physics steps: gravity then damping each
    /// step, as the physics integrates it; fills <paramref name="into"/> with every step's point from the start.
    /// </summary>
    public void Points(int steps, Span<Vector3> into)
    {
        var keep = DampingPerSecond > 0 ? MathF.Pow(1 - MathF.Min(1f, DampingPerSecond), Step) : 1f;
        var p = Start;
        var v = Velocity;
        for (var i = 0; i < steps && i < into.Length; i++)
        {
            into[i] = p;
            v = (v + Gravity * Step) * keep;
            p += v * Step;
        }
    }
}
