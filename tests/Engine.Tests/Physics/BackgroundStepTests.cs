/*
 * Compares frames whose last physics step overlaps drawing with plain frames, and checks what may
 * be seen or asked in between. Both tests start from the same pile of coins.
 * FrameWithStepInBackground is paired with EndFrame, which writes back the poses and carries out
 * the waiting removals.
 */
using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

/// <summary>The window draws a frame while its last physics step runs on a worker thread.</summary>
public class BackgroundStepTests
{
    private static (Scene Scene, List<SceneObject> Coins, ContactLog Log) Pile()
    {
        var scene = NewScene();
        // Needed for the exact comparison of two separately simulated piles.
        scene.Physics.Deterministic = true;
        Floor(scene);
        var coins = new List<SceneObject>();
        // Columns repeat every 4 in x and 3 in z while height grows by 0.2 per coin: coin 5 starts
        // at (0.3, 1.5, 0.5).
        for (var i = 0; i < 12; i++) coins.Add(Coin(scene, new Vector3(0.3f * (i % 4), 0.5f + 0.2f * i, 0.25f * (i % 3)), $"c{i}"));
        var log = coins[0].AddComponent<ContactLog>();
        return (scene, coins, log);
    }

    [Fact]
    public void Frames_with_the_step_in_the_background_end_as_plain_frames_do()
    {
        var (plain, plainCoins, plainLog) = Pile();
        var (overlapped, coins, log) = Pile();
        for (var f = 0; f < 90; f++)
        {
            plain.Frame(Frame);
            overlapped.FrameWithStepInBackground(Frame);
            overlapped.EndFrame();
        }
        for (var i = 0; i < coins.Count; i++)
        {
            Assert.Equal(plainCoins[i].Position, coins[i].Position);
            Assert.Equal(plainCoins[i].Rotation, coins[i].Rotation);
        }
        Assert.Equal(plainLog.Contacts.Count, log.Contacts.Count);
        // Durations differ from run to run, so only whether each scene measured a step time is
        // compared.
        Assert.Equal(plain.LastPhysicsTime > TimeSpan.Zero, overlapped.LastPhysicsTime > TimeSpan.Zero);
    }

    [Fact]
    public void Poses_and_removals_wait_for_the_end_of_the_frame_and_queries_are_refused_meanwhile()
    {
        var (scene, coins, _) = Pile();
        scene.Frame(Frame);
        // The last coin starts highest, at 0.5 + 0.2 * 11 = 2.7, so it is still falling during
        // these few frames.
        var falling = coins[^1];
        var before = falling.Position;
        scene.RemoveAtFrameEnd(coins[0]);
        scene.FrameWithStepInBackground(Frame);
        // What is drawn meanwhile is the pose of the step before; the removal is still to come.
        Assert.True(falling.Position.Y < before.Y, "the frame's first step ran before it returned");
        var drawn = falling.Position;
        Assert.False(coins[0].IsRemoved);
        Assert.Throws<InvalidOperationException>(() => scene.Physics.RayCast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10f, out _));
        scene.EndFrame();
        Assert.True(falling.Position.Y < drawn.Y, "the background step's pose was written back");
        Assert.True(coins[0].IsRemoved);
        // A plain frame after it, and a second end, change nothing of the order.
        scene.EndFrame();
        scene.Frame(Frame);
        // Cast at x 5, z 5, well beside the pile, to show that queries work again.
        Assert.True(scene.Physics.RayCast(new Ray(new Vector3(5, 5, 5), -Vector3.UnitY), 10f, out _));
    }
}
