using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>
    /// A small board: a kinematic plate sweeping a pile of coins dropped from seeded places, with the
    /// order of the contacts the hooks saw. Returns every pose bit for bit and that order.
    /// </summary>
    private static (int[] Poses, List<string> Contacts, bool AnyMultiThreaded) Play(int seed)
    {
        var scene = NewScene();
        scene.Physics.Deterministic = true;
        scene.Physics.MultiThreadOverride = true; // asked for, and overruled by the reproducible mode
        Floor(scene);
        var plate = StaticBox(scene, new Vector3(-3f, 0.3f, 0), new Vector3(1f, 0.6f, 6f), "Plate");
        plate.AddComponent<RigidBody>().isKinematic = true;
        var log = plate.AddComponent<ContactLog>();
        var random = new Random(seed);
        var coins = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector3(random.NextSingle() * 4f - 2f, 0.2f + i * 0.15f, random.NextSingle() * 4f - 2f);
            coins.Add(Coin(scene, p, $"Coin{i}"));
        }
        var multi = false;
        for (var f = 0; f < 240; f++)
        {
            plate.Position = new Vector3(-3f + 2f * MathF.Sin(f / 40f), 0.3f, 0);
            scene.Frame(Frame);
            multi |= scene.Physics.LastStepMultiThreaded;
        }
        var poses = new List<int>();
        foreach (var c in coins)
        {
            var p = c.Position;
            var r = c.Rotation;
            foreach (var v in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }) poses.Add(BitConverter.SingleToInt32Bits(v));
        }
        return (poses.ToArray(), log.Contacts.Select(c => c.Other.Name).ToList(), multi);
    }

    [Fact]
    public void Two_runs_with_the_same_inputs_give_the_same_poses_bit_for_bit()
    {
        var a = Play(11);
        var b = Play(11);
        Assert.False(a.AnyMultiThreaded);
        Assert.NotEmpty(a.Contacts);
        Assert.Equal(a.Poses, b.Poses);
        Assert.Equal(a.Contacts, b.Contacts);
        // The inputs matter: another seed makes another board.
        Assert.NotEqual(a.Poses, Play(12).Poses);
    }
}
