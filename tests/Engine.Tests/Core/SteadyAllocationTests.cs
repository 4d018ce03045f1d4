using System.Collections;
using System.Numerics;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Core;

public class SteadyAllocationTests
{
    /// <summary>Moves a drawn-only object, sends itself a named message and keeps two routines going.</summary>
    private sealed class Busy : Component
    {
        private static readonly object Step = 0.01f;
        private readonly WaitSeconds _wait = Wait.Seconds(0.05f);
        public int Messages, Loops, Waits, Repeats;

        protected internal override void OnStart()
        {
            StartRoutine(EveryFrame());
            StartRoutine(Waiting());
            RepeatCall(() => Repeats++, 0.1f, 0.1f);
        }

        protected internal override void OnFrame()
        {
            Owner.LocalPosition += new Vector3(0.01f, 0, 0);
            Scene.SendMessage(Owner, nameof(Nudge), Step);
        }

        public void Nudge(float by)
        {
            Messages++;
            Owner.LocalScale = new Vector3(1 + by, 1, 1);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Loops++;
                yield return null;
            }
        }

        private IEnumerator Waiting()
        {
            while (true)
            {
                yield return _wait;
                Waits++;
            }
        }
    }

    [Fact]
    public void A_settled_scene_with_hooks_routines_messages_and_a_rolling_body_allocates_nothing_per_frame()
    {
        var scene = NewScene();
        Floor(scene, size: 200f);
        for (var i = 0; i < 6; i++) Coin(scene, new Vector3(i * 1.2f - 3f, 0.3f, 2f));
        var ball = Ball(scene, new Vector3(-40f, 0.5f, -2f));
        var busy = scene.Add(new SceneObject("busy"));
        var hooks = busy.AddComponent<Busy>();
        // Set up and settle: first calls, lists and the library's pools reach their size here.
        Run(scene, 3f);
        Body(ball).Velocity = new Vector3(4f, 0, 0);
        Run(scene, 1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) scene.Frame(Frame);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The frames did their work: the ball rolled, every hook and routine ran.
        Assert.True(ball.Position.X > -35f, $"ball at {ball.Position}");
        Assert.True(hooks.Messages >= 340 && hooks.Loops >= 340 && hooks.Waits >= 60 && hooks.Repeats >= 30,
            $"messages {hooks.Messages}, loops {hooks.Loops}, waits {hooks.Waits}, repeats {hooks.Repeats}");
        Assert.Equal(0, bytes);
    }
}
