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
        // The probe names the part that allocated, should one do so.
        var probe = new AllocationProbe();
        scene.Probe = probe;
        // Set up and settle: first calls, lists and the library's pools reach their size here.
        Run(scene, 3f);
        Body(ball).Velocity = new Vector3(1.5f, 0, 0);
        Run(scene, 1f);
        var ballStart = ball.Position.X;

        // When the runtime stops the threads (a collection, new code installed by the JIT), this thread's
        // allocation buffer can be retired and its unused rest (up to 8 KB) counted as allocated. So
        // the count is taken over several stretches of 100 frames: a real allocation shows in every one.
        var bytes = long.MaxValue;
        var parts = "";
        for (var attempt = 0; attempt < 20 && bytes > 0; attempt++)
        {
            probe.Reset();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) scene.Frame(Frame);
            var counted = GC.GetAllocatedBytesForCurrentThread() - before;
            if (counted >= bytes) continue;
            bytes = counted;
            parts = string.Join("; ", probe.Parts().Select(p => $"{p.Part} {p.Type} {p.Bytes} B in {p.CallsAllocating} calls"));
        }

        // The frames did their work: the ball rolled, every hook and routine ran.
        Assert.True(ball.Position.X > ballStart + 0.5f && ball.Position.Y > 0.3f, $"ball from x {ballStart} to {ball.Position}");
        Assert.True(hooks.Messages >= 340 && hooks.Loops >= 340 && hooks.Waits >= 60 && hooks.Repeats >= 30,
            $"messages {hooks.Messages}, loops {hooks.Loops}, waits {hooks.Waits}, repeats {hooks.Repeats}");
        Assert.True(bytes == 0, $"at least {bytes} B in every stretch of 100 frames: {parts}");
    }
}
