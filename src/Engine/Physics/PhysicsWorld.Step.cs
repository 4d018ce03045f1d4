using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinPusher.Engine;

// The fixed step: the game's changes in, the library's step, poses out.
public sealed partial class PhysicsWorld
{
    private long _stepCount;

    // Kinematic bodies spread the game's per-frame move over the steps of that frame.
    private long _frameOfLastStep = -1;
    private int _stepInFrame;
    private bool _stepping;

    private bool _workersBusy;
    private bool _lastStepOfFrame;


    /// <summary>One fixed step: move bodies, then run the contact hooks of contacts that began.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        // A step still running in the background comes first.
        EndStepInBackground();
        BeforeLibraryStep(dt, out var multi);
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var probe = _scene.Probe?.Begin() ?? 0;
        LibraryStep(dt, multi);
        _scene.Probe?.End("physics: library step", null, probe);
        LibraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        AfterLibraryStep();
    }

    private BackgroundStepper? _stepper;
    private bool _background;

    /// <summary>Whether a step begun by <see cref="BeginStepInBackground"/> is still to be ended.</summary>
    internal bool StepInBackground => _background;

    /// <summary>
    /// A fixed step whose library part runs on a worker thread: the game's changes go in now, the
    /// poses and contact hooks come out at <see cref="EndStepInBackground"/>. In between nothing may
    /// touch the physics, the bodies or their scene objects but reading poses.
    /// </summary>
    internal void BeginStepInBackground(float dt)
    {
        EndStepInBackground();
        if (!(dt > 0)) return;
        BeforeLibraryStep(dt, out var multi);
        // Set here, cleared when the step is ended: body changes made meanwhile are refused.
        _stepping = true;
        _background = true;
        (_stepper ??= new BackgroundStepper(this)).Start(dt, multi);
    }

    /// <summary>Waits for the step running in the background and finishes it; the library's time for it (stopwatch ticks), 0 if none ran.</summary>
    internal long EndStepInBackground()
    {
        if (!_background) return 0;
        _background = false;
        long ticks;
        try { ticks = _stepper!.Wait(); }
        finally { _stepping = false; }
        LibraryStepTicks += ticks;
        AfterLibraryStep();
        return ticks;
    }

    /// <summary>One long-lived worker for the background step, so a frame allocates nothing for it.</summary>
    private sealed class BackgroundStepper
    {
        private readonly PhysicsWorld _world;
        private readonly SemaphoreSlim _go = new(0);
        private readonly ManualResetEventSlim _done = new(false);
        private float _dt;
        private bool _multi;
        private long _ticks;
        private Exception? _failure;

        public BackgroundStepper(PhysicsWorld world)
        {
            _world = world;
            new Thread(Run) { IsBackground = true, Name = "physics step" }.Start();
        }

        public void Start(float dt, bool multi)
        {
            _dt = dt;
            _multi = multi;
            _done.Reset();
            _go.Release();
        }

        public long Wait()
        {
            _done.Wait();
            if (_failure is { } e) { _failure = null; System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e); }
            return _ticks;
        }

        private void Run()
        {
            while (true)
            {
                _go.Wait();
                try
                {
                    var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    _world._world.Step(_dt, _multi);
                    // Spinning workers would take the cores from the drawing going on meanwhile.
                    if (_world._lastStepOfFrame) _world.RestWorkers();
                    _ticks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                }
                catch (Exception e) { _failure = e; }
                _done.Set();
            }
        }
    }

    /// <summary>Queries and changes wait for no one: between the two halves of a background step they are a mistake.</summary>
    private void ThrowIfStepInBackground()
    {
        if (_background) throw new InvalidOperationException("the physics is stepping in the background: end the frame first");
    }

    private void BeforeLibraryStep(float dt, out bool multi)
    {
        CountStepsFor(dt);
        Flush();
        _stepCount++;
        SyncBeforeStep(dt);
        PrepareRest(dt);
        multi = !Deterministic && (MultiThreadOverride ?? _world.RigidBodies.ActiveCount >= MultiThreadMinBodies);
        LastStepMultiThreaded = multi;
        _workersBusy |= multi;
    }

    private void LibraryStep(float dt, bool multi)
    {
        _stepping = true;
        try
        {
            _world.Step(dt, multi);
        }
        finally
        {
            _stepping = false;
        }
    }

    private void AfterLibraryStep()
    {
        if (_lastStepOfFrame) RestWorkers();
        if (LibraryStageSums is { } sums)
        {
            var t = _world.DebugTimings;
            for (var i = 0; i < sums.Length && i < t.Length; i++) sums[i] += t[i];
        }

        SettleMadeInside();
        SettleGrown();
        AfterStepRest();
        WriteBack();
        var probe = _scene.Probe?.Begin() ?? 0;
        DispatchContacts();
        _scene.Probe?.End("physics: contact dispatch", null, probe);
        if ((_stepCount & 63) == 0) PrunePairs();
    }

    private void SyncBeforeStep(float dt)
    {
        // Steps left in this frame: a kinematic body reaches the game's target at the frame's last step.
        var frame = _scene.Time.FrameCount;
        if (frame != _frameOfLastStep) { _frameOfLastStep = frame; _stepInFrame = 0; }
        var expected = (int)MathF.Round(_scene.Time.FrameTime / dt);
        expected = Math.Clamp(expected, 1, Math.Max(1, _scene.Time.MaxStepsPerFrame));
        var remaining = Math.Max(1, expected - _stepInFrame);
        _stepInFrame++;
        _lastStepOfFrame = remaining == 1;

        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Rb;
            if (rb != null) SyncFields(b, rb, dt);

            var cols = b.Colliders;
            for (var k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                if (c.AppliedTrigger != c.isTrigger) ApplyTrigger(c);
                if (c.ScaleStamp != PhysicsBody.ScaleStampOf(c.Owner)) Rescale(b, c);
            }

            if (rb == null)
            {
                var stamp = PhysicsBody.PoseStampOf(b.Owner);
                if (stamp != b.PoseStamp)
                {
                    b.PoseStamp = stamp;
                    b.J.Position = b.Owner.Position;
                    b.J.Orientation = b.Owner.Rotation;
                    foreach (var s in b.J.Shapes) _world.DynamicTree.Update(s);
                    WakeTouching(b);
                    foreach (var c in b.Colliders) WakeNear(c);
                }
            }
            else if (b.Kinematic) PushKinematic(b, dt * remaining);
            else
            {
                var stamp = PhysicsBody.PoseStampOf(b.Owner);
                if (stamp != b.PoseStamp)
                {
                    // Moved by the game: place it there, and wake what rested on it where it was.
                    if (_restingCount > 0) ThawAround(b, 0);
                    b.PoseStamp = stamp;
                    b.J.Position = b.Owner.Position;
                    b.J.Orientation = b.Owner.Rotation;
                    b.Wake();
                }
                if (b.J.IsActive) UpdateCcd(b);
            }
        }
    }

    private void SyncFields(PhysicsBody b, RigidBody rb, float dt)
    {
        if (b.Frozen && (rb.isKinematic || rb.useGravity != b.Gravity)) Thaw(b);
        if (rb.isKinematic != b.Kinematic)
        {
            b.Kinematic = rb.isKinematic;
            b.J.MotionType = b.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.J.AffectedByGravity = b.Gravity && !b.Kinematic;
            b.PoseStamp = PhysicsBody.PoseStampOf(b.Owner);
            if (b.Kinematic) { b.J.Velocity = JVector.Zero; b.J.AngularVelocity = JVector.Zero; b.J.EnableCcd = b.Ccd = false; }
            b.Wake();
        }
        if (rb.useGravity != b.Gravity)
        {
            b.Gravity = rb.useGravity;
            b.J.AffectedByGravity = b.Gravity && !b.Kinematic;
            b.Wake();
        }
        if (!rb.mass.Equals(b.Mass)) SetMass(b);
        if (rb.linearDamping != b.LinearDamping || rb.angularDamping != b.AngularDamping || dt != b.DampingStep)
        {
            b.LinearDamping = rb.linearDamping;
            b.AngularDamping = rb.angularDamping;
            b.DampingStep = dt;
            b.J.Damping = (PerStep(rb.linearDamping, dt), PerStep(rb.angularDamping, dt));
        }
    }

    /// <summary>A fraction lost per second as the fraction lost per step.</summary>
    private static float PerStep(float perSecond, float dt)
    {
        if (!(perSecond > 0)) return 0;
        if (perSecond >= 1) return 1;
        return 1 - MathF.Pow(1 - perSecond, dt);
    }

    private void PushKinematic(PhysicsBody b, float timeToTarget)
    {
        var target = b.Owner.Position;
        var targetRot = b.Owner.Rotation;
        var j = b.J;
        Vector3 pos = j.Position;
        Quaternion rot = j.Orientation;
        var delta = target - pos;
        if (delta.LengthSquared() > PhysicsSettings.KinematicTeleportDistance * PhysicsSettings.KinematicTeleportDistance)
        {
            j.Position = target;
            j.Orientation = targetRot;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            WakeTouching(b);
            return;
        }
        // Float noise of a body that reached its target must not keep it (and the pile on it) awake.
        if (delta.LengthSquared() < 1e-10f) delta = Vector3.Zero;
        var v = delta / timeToTarget;
        var dq = targetRot * Quaternion.Conjugate(rot);
        if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var xyz = new Vector3(dq.X, dq.Y, dq.Z);
        var s = xyz.Length();
        var w = Vector3.Zero;
        if (s > 1e-6f)
        {
            var angle = 2f * MathF.Atan2(s, dq.W);
            w = xyz / s * (angle / timeToTarget);
        }
        if (v == Vector3.Zero && w == Vector3.Zero)
        {
            if ((Vector3)j.Velocity != Vector3.Zero || (Vector3)j.AngularVelocity != Vector3.Zero)
            {
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            return;
        }
        j.Velocity = v;
        j.AngularVelocity = w;
        if (!j.IsActive) j.SetActivationState(true);
        // The library does not test a moving body against resting ones (both count as unmoving):
        // wake what lies in its way before it gets there.
        if (_restingCount > 0)
        {
            _thawReason = ThawReason.MovingKinematic;
            ThawAround(b, v.Length() * timeToTarget);
            _thawReason = ThawReason.Other;
        }
    }

    private static void UpdateCcd(PhysicsBody b)
    {
        var speed2 = ((Vector3)b.J.Velocity).LengthSquared();
        if (!b.Ccd && speed2 > PhysicsSettings.CcdOnSpeed * PhysicsSettings.CcdOnSpeed) b.J.EnableCcd = b.Ccd = true;
        else if (b.Ccd && speed2 < PhysicsSettings.CcdOffSpeed * PhysicsSettings.CcdOffSpeed) b.J.EnableCcd = b.Ccd = false;
    }

    private void WriteBack()
    {
        // Only awake bodies moved: the library keeps them at the front of its list.
        var all = _world.RigidBodies;
        var active = all.ActiveCount;
        for (var i = 0; i < active; i++)
        {
            if (all[i].Tag is not PhysicsBody b || b.Rb == null || b.Kinematic) continue;
            b.Owner.SetWorldPoseFromPhysics(b.J.Position, b.J.Orientation);
            // A parent's pose does not change here, so the stamp stays as it was.
        }
    }

    private readonly List<PhysicsBody> _settling = new();

    /// <summary>
    /// Holds down the speed of bodies that grew a moment ago, and of what they press against. Grown
    /// coins start deep in one another and the solver would part them at tens of units a second; a
    /// coin that grew again and again may not fit the board at all, so a grown body stays held while
    /// it is still pushed hard against something, up to a limit.
    /// </summary>
    private void SettleGrown()
    {
        if (_settling.Count == 0) return;
        // Who stays held is decided before any speed is changed, so the order of the list does not matter.
        var w = 0;
        for (var i = 0; i < _settling.Count; i++)
        {
            var b = _settling[i];
            var keep = !b.Owner.IsRemoved && b.IsDynamic
                       && (b.SettleUntilStep > _stepCount
                           || (_stepCount - b.GrewAtStep < _growthSettleMaxSteps && b.J.Contacts.Count > 0 && TooFast(b)));
            if (keep) _settling[w++] = b;
            else b.Settling = false;
        }
        _settling.RemoveRange(w, _settling.Count - w);
        foreach (var b in _settling)
        {
            HoldDown(b);
            // A piece that did not grow (a prize, a coin that fell in later) is squeezed out as hard.
            foreach (var a in b.J.Contacts)
            {
                var other = a.Body1 == b.J ? a.Body2 : a.Body1;
                if (other.Tag is PhysicsBody { Frozen: false, Settling: false } o && o.IsDynamic) HoldDown(o);
            }
        }
    }

    /// <summary>Holds a body's speed down from this step on, as after a growth.</summary>
    private void HoldFromNow(PhysicsBody body)
    {
        if (!body.Settling) { body.Settling = true; _settling.Add(body); }
        CountStepsFor(_scene.Time.FixedStep);
        body.SettleUntilStep = _stepCount + _growthSettleSteps;
        body.GrewAtStep = _stepCount;
    }

    private static bool TooFast(PhysicsBody b) =>
        ((Vector3)b.J.Velocity).LengthSquared() > PhysicsSettings.GrowthSettleSpeed * PhysicsSettings.GrowthSettleSpeed
        || ((Vector3)b.J.AngularVelocity).LengthSquared() > PhysicsSettings.GrowthSettleAngularSpeed * PhysicsSettings.GrowthSettleAngularSpeed;

    private static void HoldDown(PhysicsBody b)
    {
        var v = b.J.Velocity;
        var speed = v.Length();
        if (speed > PhysicsSettings.GrowthSettleSpeed) b.J.Velocity = v * (PhysicsSettings.GrowthSettleSpeed / speed);
        var av = b.J.AngularVelocity;
        var spin = av.Length();
        if (spin > PhysicsSettings.GrowthSettleAngularSpeed) b.J.AngularVelocity = av * (PhysicsSettings.GrowthSettleAngularSpeed / spin);
    }

    /// <summary>Lets the library's worker threads wait (instead of spinning) once the frame's physics steps are over.</summary>
    private sealed class WorkerRest(PhysicsWorld world) : ISceneSystem
    {
        public int Order => SystemOrder.PhysicsWorkers;

        public void OnFrameEnd(Scene scene) => world.RestWorkers();
    }

    internal void RestWorkers()
    {
        if (!_workersBusy) return;
        _workersBusy = false;
        if (Jitter2.Parallelization.ThreadPool.InstanceInitialized) Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
    }
}
