using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinPusher.Engine;

/// <summary>
/// The scene's rigid-body world. Colliders and rigid bodies register themselves when their object
/// enters the scene; bodies are built lazily (before the next step or query), so a rigid body and
/// the colliders of its hierarchy end up in one body whatever order they arrived in.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<SceneObject, PhysicsBody> _staticByObject = new();
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly Dictionary<ulong, Collider> _colliderByShape = new();
    private readonly uint[] _layerMasks = new uint[32];

    // Contacts: live arbiters we counted, how many arbiters each object pair has, begun contacts to report.
    private readonly Dictionary<Arbiter, (long, long)> _liveArbiters = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(long, long), PairState> _pairs = new();
    private readonly List<(long, long)> _scratchKeys = new();
    private long _stepCount;

    private struct PairState
    {
        public int Count;
        public long EndedAt;
    }
    private readonly List<PendingContact> _pendingContacts = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;

    // Reused scratch so steps and queries allocate nothing.
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private readonly List<Arbiter> _scratchArbiters = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly SphereShape _probe = new(1f);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _rayMask;
    private int _queryStamp;

    // Kinematic bodies spread the game's per-frame move over the steps of that frame.
    private long _frameOfLastStep = -1;
    private int _stepInFrame;
    private bool _stepping;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World
        {
            SubstepCount = PhysicsSettings.Substeps,
            SolverIterations = (PhysicsSettings.SolverIterations, PhysicsSettings.RelaxationIterations),
            CcdIterations = PhysicsSettings.CcdIterations,
            Gravity = new JVector(0, -9.81f, 0),
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        // Workers stay hot from one step of a frame to the next and rest once the frame's steps are done.
        _world.ThreadModel = PhysicsSettings.WorkersSpinWithinFrame ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular;
        scene.AddSystem(new WorkerRest(this));
        Array.Fill(_layerMasks, uint.MaxValue);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayPre;
    }

    /// <summary>The library's world, for the benchmark and tests of this layer only.</summary>
    internal World JitterWorld => _world;

    /// <summary>Null: one thread for few awake bodies, the worker pool for many. True/false force it.</summary>
    internal bool? MultiThreadOverride { get; set; }

    /// <summary>Whether the last step ran on the worker pool.</summary>
    internal bool LastStepMultiThreaded { get; private set; }

    /// <summary>Steps taken so far.</summary>
    internal long StepCount => _stepCount;

    /// <summary>Stopwatch ticks spent inside the library's step, for the benchmark to tell our cost from its.</summary>
    internal long LibraryStepTicks { get; private set; }

    /// <summary>When set, the library's per-stage timings of every step are added to it (benchmark only).</summary>
    internal double[]? LibraryStageSums { get; set; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Simulated bodies, static ones included.</summary>
    public int BodyCount { get { Flush(); return _bodies.Count; } }

    /// <summary>Bodies the simulation has not put to sleep (static bodies never count).</summary>
    public int AwakeBodyCount => _world.RigidBodies.ActiveCount;

    /// <summary>Layers that ray casts see unless told otherwise: all but layer 2.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Whether bodies on two layers collide (all pairs do at first).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (collide)
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        // Pairs that may now touch must not stay asleep through each other.
        foreach (var b in _bodies) if (b.IsDynamic) b.Wake();
    }

    public bool LayersCollide(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_layerMasks[layerA] & (1u << layerB)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "physics layers are 0 to 31");
    }

    // ================================================================ registration

    internal void Register(PhysicsComponent p)
    {
        if (p is RigidBody rb) _pendingBodies.Add(rb);
        else if (p is Collider c) _pendingColliders.Add(c);
    }

    internal void Unregister(PhysicsComponent p)
    {
        if (p is RigidBody rb) Unregister(rb);
        else if (p is Collider c) Unregister(c);
    }

    private void Unregister(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        RemoveBody(body);
        // Colliders that stay in the scene (the body alone was taken off) become static or join another body.
        foreach (var c in body.Colliders)
            if (c.InScene && !c.Destroyed) _pendingColliders.Add(c);
    }

    private void Unregister(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        // The whole body is going: its removal takes the shapes with it.
        if (body.Rb is { Destroyed: true }) return;
        Detach(c);
        if (body.Rb == null && body.Colliders.Count == 0) RemoveBody(body);
        else if (body.IsDynamic) SetMass(body);
    }

    /// <summary>Builds the bodies of everything registered since the last call.</summary>
    internal void Flush()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0) return;
        if (_stepping) throw new InvalidOperationException("physics bodies cannot change during a physics step");
        for (var i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            if (rb.Body == null && Simulated(rb)) CreateBody(rb);
        }
        _pendingBodies.Clear();
        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (c.Body != null || !Simulated(c)) continue;
            var rb = CarrierOf(c);
            if (rb != null)
            {
                if (rb.Body == null) CreateBody(rb); // attaches c too
                else
                {
                    Attach(rb.Body, c);
                    SetMass(rb.Body);
                    rb.Body.Wake();
                }
            }
            else
            {
                if (!_staticByObject.TryGetValue(c.Owner, out var body))
                {
                    body = NewBody(c.Owner, null);
                    _staticByObject[c.Owner] = body;
                }
                Attach(body, c);
            }
        }
        _pendingColliders.Clear();
    }

    /// <summary>Live, in the scene and switched on (with all its parents): only then it takes part.</summary>
    private static bool Simulated(RigidBody rb) => rb.InScene && !rb.Destroyed && rb.Owner.ActiveInHierarchy;

    private static bool Simulated(Collider c) => c.InScene && !c.Destroyed && c.Owner.ActiveInHierarchy;

    private readonly List<RigidBody> _scratchRigidBodies = new();

    /// <summary>
    /// An object (and so its children) was switched off or on: what is off leaves the simulation, with
    /// its contacts, and comes back as new when switched on again.
    /// </summary>
    internal void OnActiveChanged(SceneObject o)
    {
        if (_stepping) throw new InvalidOperationException("objects cannot be switched on or off during a physics step");
        _scratchColliders.Clear();
        _scratchRigidBodies.Clear();
        o.GetComponentsInChildren(_scratchColliders, activeOnly: false);
        o.GetComponentsInChildren(_scratchRigidBodies, activeOnly: false);
        // Off: colliders first, so a body that goes goes empty.
        foreach (var c in _scratchColliders)
        {
            if (c.Body == null || Simulated(c)) continue;
            WakeNear(c); // nothing may stay asleep on what is no longer there
            Unregister(c);
        }
        foreach (var rb in _scratchRigidBodies)
            if (rb.Body != null && !Simulated(rb)) Unregister(rb);
        // On: built at the next flush, bodies before colliders so each collider finds its carrier.
        foreach (var rb in _scratchRigidBodies)
            if (rb.Body == null && Simulated(rb)) Register(rb);
        foreach (var c in _scratchColliders)
            if (c.Body == null && Simulated(c)) Register(c);
        _scratchColliders.Clear();
        _scratchRigidBodies.Clear();
    }

    /// <summary>The nearest live rigid body up the hierarchy from a collider's object.</summary>
    private static RigidBody? CarrierOf(Collider c)
    {
        for (var o = c.Owner; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && Simulated(rb)) return rb;
        }
        return null;
    }

    private PhysicsBody NewBody(SceneObject owner, RigidBody? rb)
    {
        var j = _world.CreateRigidBody();
        j.Position = owner.Position;
        j.Orientation = owner.Rotation;
        var body = new PhysicsBody(j, owner, rb) { Index = _bodies.Count, PoseStamp = PhysicsBody.PoseStampOf(owner) };
        _bodies.Add(body);
        j.BeginCollide += _onBeginCollide;
        j.EndCollide += _onEndCollide;
        j.DeactivationTime = PhysicsSettings.SleepTime;
        j.DeactivationThreshold = (PhysicsSettings.SleepAngularSpeed, PhysicsSettings.SleepLinearSpeed);
        if (rb == null)
        {
            j.MotionType = MotionType.Static;
        }
        else
        {
            body.Kinematic = rb.isKinematic;
            j.MotionType = body.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.Gravity = rb.useGravity;
            j.AffectedByGravity = rb.useGravity && !body.Kinematic;
            rb.Body = body;
        }
        return body;
    }

    private void CreateBody(RigidBody rb)
    {
        var body = NewBody(rb.Owner, rb);
        _scratchColliders.Clear();
        rb.Owner.GetComponentsInChildren(_scratchColliders, activeOnly: false);
        foreach (var c in _scratchColliders)
        {
            if (!Simulated(c) || CarrierOf(c) != rb) continue;
            if (c.Body != null) MoveOff(c);
            Attach(body, c);
        }
        _scratchColliders.Clear();
        SetMass(body);
        if (body.IsDynamic)
        {
            body.J.Velocity = rb.PendingVelocity;
            body.J.AngularVelocity = rb.PendingAngularVelocity;
        }
    }

    /// <summary>Takes a collider off the (static) body it had before its rigid body arrived.</summary>
    private void MoveOff(Collider c)
    {
        var old = c.Body!;
        Detach(c);
        if (old.Rb == null && old.Colliders.Count == 0) RemoveBody(old);
        else if (old.IsDynamic) SetMass(old);
    }

    private void Attach(PhysicsBody body, Collider c)
    {
        var frame = FrameOf(body, c);
        var shapes = c.Shapes ??= new List<RigidBodyShape>();
        shapes.Clear();
        try
        {
            c.CreateShapes(shapes, frame, body.Rb != null);
        }
        catch (InvalidOperationException e)
        {
            _scene.Log.Error(e.Message);
            shapes.Clear();
        }
        c.Body = body;
        c.Frame = frame;
        c.ScaleStamp = PhysicsBody.ScaleStampOf(c.Owner);
        c.AppliedTrigger = c.isTrigger;
        body.Colliders.Add(c);
        foreach (var s in shapes)
        {
            body.J.AddShape(s, MassInertiaUpdateMode.Preserve);
            _colliderByShape[s.ShapeId] = c;
        }
        ApplyBodyMaterial(body);
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        if (c.Shapes != null)
        {
            EndArbitersOf(body, c);
            foreach (var s in c.Shapes)
            {
                body.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                _colliderByShape.Remove(s.ShapeId);
            }
            c.Shapes.Clear();
        }
        body.Colliders.Remove(c);
        c.Body = null;
    }

    private void RemoveBody(PhysicsBody body)
    {
        _scratchArbiters.Clear();
        foreach (var a in body.J.Contacts) _scratchArbiters.Add(a);
        foreach (var a in _scratchArbiters) EndArbiter(a);
        _scratchArbiters.Clear();
        foreach (var c in body.Colliders)
        {
            if (c.Shapes != null)
                foreach (var s in c.Shapes) _colliderByShape.Remove(s.ShapeId);
            c.Body = null;
        }
        // Wake what rested on it, so nothing hangs in the air over a hole.
        WakeTouching(body);
        _world.Remove(body.J);
        var last = _bodies[^1];
        _bodies[body.Index] = last;
        last.Index = body.Index;
        _bodies.RemoveAt(_bodies.Count - 1);
        if (body.Rb != null && body.Rb.Body == body) body.Rb.Body = null;
        if (body.Rb == null) _staticByObject.Remove(body.Owner);
    }

    private static void WakeTouching(PhysicsBody body)
    {
        foreach (var a in body.J.Contacts)
        {
            var other = a.Body1 == body.J ? a.Body2 : a.Body1;
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
    }

    /// <summary>Where a collider sits relative to its body's object, and its scale.</summary>
    private static ShapeFrame FrameOf(PhysicsBody body, Collider c)
    {
        var o = c.Owner;
        if (o == body.Owner) return new ShapeFrame(Vector3.Zero, Quaternion.Identity, o.LossyScale);
        var invRot = Quaternion.Inverse(body.Owner.Rotation);
        var offset = Vector3.Transform(o.Position - body.Owner.Position, invRot);
        var rot = Quaternion.Normalize(invRot * o.Rotation);
        return new ShapeFrame(offset, rot, o.LossyScale);
    }

    private void SetMass(PhysicsBody body)
    {
        var rb = body.Rb;
        if (rb == null) return;
        var mass = rb.mass;
        if (!(mass > 0) || float.IsInfinity(mass))
        {
            if (!body.Mass.Equals(mass)) _scene.Log.Error($"RigidBody on {rb.Owner}: mass must be above 0, got {mass}; using 1");
            body.Mass = mass;
            mass = 1f;
        }
        else body.Mass = mass;
        if (body.J.Shapes.Count > 0) body.J.SetMassInertia(mass);
        else
        {
            // No shape to take an inertia from: that of a ball of radius 0.5.
            var i = 0.1f * mass;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            body.J.SetMassInertia(inertia, mass, false);
        }
    }

    /// <summary>
    /// The library's own per-body friction, used until a contact's begin sets the combined one. Its
    /// restitution stays 0: the first points of a contact get their bounce from the begin hook, which
    /// can then keep the bias the library gave a predicted point.
    /// </summary>
    private static void ApplyBodyMaterial(PhysicsBody body)
    {
        float f = 0;
        foreach (var c in body.Colliders) f = MathF.Max(f, c.EffectiveMaterial.dynamicFriction);
        body.J.Friction = MathF.Max(0, f);
        body.J.Restitution = 0;
    }

    // ================================================================ run-time changes

    internal void OnTriggerChanged(Collider c)
    {
        if (_stepping) return; // picked up before the next step
        ApplyTrigger(c);
    }

    private void ApplyTrigger(Collider c)
    {
        c.AppliedTrigger = c.isTrigger;
        var body = c.Body;
        if (body == null) return;
        if (c.isTrigger)
        {
            // Existing contacts would keep pushing: drop them.
            _scratchArbiters.Clear();
            CollectArbitersOf(body, c, _scratchArbiters);
            foreach (var a in _scratchArbiters)
            {
                var other = a.Body1 == body.J ? a.Body2 : a.Body1;
                EndArbiter(a);
                _world.Remove(a);
                if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
            }
            _scratchArbiters.Clear();
        }
        if (body.IsDynamic) body.Wake();
        else WakeNear(c);
    }

    /// <summary>Wakes the moving bodies near a static or kinematic collider that turned solid or trigger.</summary>
    private void WakeNear(Collider c)
    {
        if (c.Shapes == null) return;
        foreach (var s in c.Shapes)
        {
            _queryHits.Clear();
            var box = s.WorldBoundingBox;
            _world.DynamicTree.Query(_queryHits, box);
            foreach (var p in _queryHits)
                if (p is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic } other }) other.SetActivationState(true);
        }
        _queryHits.Clear();
    }

    private void CollectArbitersOf(PhysicsBody body, Collider c, List<Arbiter> into)
    {
        if (c.Shapes == null || c.Shapes.Count == 0) return;
        foreach (var a in body.J.Contacts)
        {
            var key = a.Handle.Data.Key;
            foreach (var s in c.Shapes)
                if (key.Key1 == s.ShapeId || key.Key2 == s.ShapeId) { into.Add(a); break; }
        }
    }

    private void EndArbitersOf(PhysicsBody body, Collider c)
    {
        _scratchArbiters.Clear();
        CollectArbitersOf(body, c, _scratchArbiters);
        foreach (var a in _scratchArbiters) EndArbiter(a);
        _scratchArbiters.Clear();
    }

    private void Rescale(PhysicsBody body, Collider c)
    {
        var frame = FrameOf(body, c);
        var grew = frame.Scale.X * frame.Scale.Y * frame.Scale.Z > c.Frame.Scale.X * c.Frame.Scale.Y * c.Frame.Scale.Z * 1.0001f;
        c.ScaleStamp = PhysicsBody.ScaleStampOf(c.Owner);
        if (c.TryResize(frame))
        {
            c.Frame = frame;
            if (body.Rb == null && c.Shapes != null)
                foreach (var s in c.Shapes) _world.DynamicTree.Update(s);
        }
        else
        {
            Detach(c);
            Attach(body, c);
        }
        if (body.Rb != null) SetMass(body);
        if (body.IsDynamic) body.Wake(); else WakeNear(c);
        if (grew && body.IsDynamic)
        {
            if (body.SettleUntilStep <= _stepCount) _settling.Add(body);
            body.SettleUntilStep = _stepCount + PhysicsSettings.GrowthSettleSteps;
        }
    }

    private readonly List<PhysicsBody> _settling = new();

    /// <summary>Holds down the speed of bodies that grew a moment ago.</summary>
    private void SettleGrown()
    {
        if (_settling.Count == 0) return;
        var w = 0;
        for (var i = 0; i < _settling.Count; i++)
        {
            var b = _settling[i];
            if (b.SettleUntilStep <= _stepCount || b.Owner.IsRemoved || !b.IsDynamic) continue;
            var v = b.J.Velocity;
            var speed = v.Length();
            if (speed > PhysicsSettings.GrowthSettleSpeed) b.J.Velocity = v * (PhysicsSettings.GrowthSettleSpeed / speed);
            var av = b.J.AngularVelocity;
            var spin = av.Length();
            if (spin > PhysicsSettings.GrowthSettleAngularSpeed) b.J.AngularVelocity = av * (PhysicsSettings.GrowthSettleAngularSpeed / spin);
            _settling[w++] = b;
        }
        _settling.RemoveRange(w, _settling.Count - w);
    }

    // ================================================================ the step

    /// <summary>One fixed step: move bodies, then run the contact hooks of contacts that began.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        Flush();
        _stepCount++;
        SyncBeforeStep(dt);

        var multi = MultiThreadOverride ?? _world.RigidBodies.ActiveCount >= PhysicsSettings.MultiThreadMinBodies;
        LastStepMultiThreaded = multi;
        _workersBusy |= multi;
        _stepping = true;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            _world.Step(dt, multi);
        }
        finally
        {
            _stepping = false;
        }
        LibraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        if (_lastStepOfFrame) RestWorkers();
        if (LibraryStageSums is { } sums)
        {
            var t = _world.DebugTimings;
            for (var i = 0; i < sums.Length && i < t.Length; i++) sums[i] += t[i];
        }

        SettleGrown();
        WriteBack();
        DispatchContacts();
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
                    // Moved by the game: place it there.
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

    // ================================================================ contacts

    private struct PendingContact
    {
        public Arbiter Arbiter;
        public Collider A, B;
        public Vector3 RelativeVelocity;
        public Vector3 Point, Normal;
        public bool HasPoint;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (_liveArbiters.ContainsKey(arbiter)) return; // the other body's report of the same pair
        ref var data = ref arbiter.Handle.Data;
        if (!_colliderByShape.TryGetValue(data.Key.Key1, out var ca) || !_colliderByShape.TryGetValue(data.Key.Key2, out var cb)) return;

        var ma = ca.EffectiveMaterial;
        var mb = cb.EffectiveMaterial;
        data.Friction = MathF.Max(0, PhysicsMaterial.Combine(ma.dynamicFriction, ma.frictionCombine, mb.dynamicFriction, mb.frictionCombine));
        var restitution = Math.Clamp(PhysicsMaterial.Combine(ma.bounciness, ma.bounceCombine, mb.bounciness, mb.bounceCombine), 0, 1);
        data.Restitution = restitution;

        var oa = ca.Body!.Owner;
        var ob = cb.Body!.Owner;
        var key = oa.Id < ob.Id ? (oa.Id, ob.Id) : (ob.Id, oa.Id);
        _liveArbiters[arbiter] = key;

        var pending = new PendingContact
        {
            Arbiter = arbiter,
            A = ca,
            B = cb,
            RelativeVelocity = (Vector3)ca.Body.J.Velocity - (Vector3)cb.Body.J.Velocity,
        };
        // The first points were made with the library's own bounce: make their bounce ours.
        var mask = data.UsageMask;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        for (var i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var c = ref i == 0 ? ref data.Contact0 : ref i == 1 ? ref data.Contact1 : ref i == 2 ? ref data.Contact2 : ref data.Contact3;
            if (!pending.HasPoint)
            {
                pending.HasPoint = true;
                pending.Point = ((Vector3)body1.Position + (Vector3)c.RelativePosition1 + (Vector3)body2.Position + (Vector3)c.RelativePosition2) * 0.5f;
                // The library's normal points from its first body to its second.
                pending.Normal = body1 == ca.Body.J ? c.Normal : -(Vector3)c.Normal;
            }
            if ((c.Flag & ContactData.Contact.Flags.NewContact) == 0) continue;
            var dv = (Vector3)body2.Velocity + Vector3.Cross(body2.AngularVelocity, c.RelativePosition2)
                     - (Vector3)body1.Velocity - Vector3.Cross(body1.AngularVelocity, c.RelativePosition1);
            var vn = Vector3.Dot(dv, c.Normal);
            // The library's own rule with our bounce; the bias it set for a predicted (not yet touching) point stays.
            if (vn < -1f) c.Bias = MathF.Max(c.Bias, -restitution * vn);
        }

        ref var pair = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var existed);
        // A pair that parted only for a moment (a predicted contact giving way to a touching one) is the same contact.
        var fresh = pair.Count == 0 && (!existed || _stepCount - pair.EndedAt > PhysicsSettings.ContactRejoinSteps);
        pair.Count++;
        if (fresh && oa != ob) _pendingContacts.Add(pending);
    }

    private void OnEndCollide(Arbiter arbiter) => EndArbiter(arbiter);

    private void EndArbiter(Arbiter arbiter)
    {
        if (!_liveArbiters.Remove(arbiter, out var key)) return;
        ref var pair = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair)) return;
        if (--pair.Count <= 0)
        {
            pair.Count = 0;
            pair.EndedAt = _stepCount;
        }
    }

    /// <summary>Forgets pairs that have been apart for longer than the rejoin window.</summary>
    private void PrunePairs()
    {
        _scratchKeys.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.Count == 0 && _stepCount - kv.Value.EndedAt > PhysicsSettings.ContactRejoinSteps) _scratchKeys.Add(kv.Key);
        foreach (var k in _scratchKeys) _pairs.Remove(k);
        _scratchKeys.Clear();
    }

    private void DispatchContacts()
    {
        if (_pendingContacts.Count == 0) return;
        for (var i = 0; i < _pendingContacts.Count; i++)
        {
            var p = _pendingContacts[i];
            var a = p.A.Body?.Owner ?? p.A.Owner;
            var b = p.B.Body?.Owner ?? p.B.Owner;
            var point = p.Point;
            var normal = p.Normal;
            if (!p.HasPoint)
            {
                point = (a.Position + b.Position) * 0.5f;
                normal = Vector3.Normalize(b.Position - a.Position);
            }
            if (float.IsNaN(normal.X)) normal = Vector3.UnitY;
            _scene.DispatchContact(a, p.A, b, p.B, point, normal, p.RelativeVelocity.Length());
        }
        _pendingContacts.Clear();
    }

    // ================================================================ queries

    /// <summary>The nearest hit along a ray within a distance, on the layers of the mask; triggers are not hit.</summary>
    public bool RayCast(Ray ray, float maxDistance, out RayHit hit, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var len = ray.Direction.Length();
        if (!(len > 0) || !(maxDistance > 0) || float.IsNaN(ray.Origin.X + ray.Origin.Y + ray.Origin.Z)) return false;
        Flush();
        var dir = ray.Direction / len;
        _rayMask = layerMask;
        if (!_world.DynamicTree.RayCast(ray.Origin, dir, maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        hit = new RayHit(s.Collider, ray.Origin + dir * lambda, normal, lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && !s.Collider.isTrigger && ((_rayMask >> s.Collider.Owner.Layer) & 1) != 0;

    /// <summary>Every collider overlapping a sphere, on all layers, triggers included.</summary>
    public void OverlapSphere(Vector3 centre, float radius, List<Collider> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!(radius > 0)) return;
        Flush();
        var stamp = ++_queryStamp;
        _probe.Radius = radius;
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, box);
        JVector pos = centre;
        var identity = JQuaternion.Identity;
        for (var i = 0; i < _queryHits.Count; i++)
        {
            if (_queryHits[i] is not RigidBodyShape shape || shape is not IColliderShape cs) continue;
            var c = cs.Collider;
            if (c.QueryStamp == stamp) continue;
            var body = shape.RigidBody;
            var bodyRot = body.Orientation;
            var bodyPos = body.Position;
            if (!NarrowPhase.Overlap(_probe, shape, identity, bodyRot, pos, bodyPos)) continue;
            c.QueryStamp = stamp;
            into.Add(c);
        }
        _queryHits.Clear();
    }

    /// <summary>The exact world box of a collider's shapes at its body's pose.</summary>
    internal static WorldBounds ShapeBounds(Collider c)
    {
        var body = c.Body!;
        JQuaternion rot = body.Owner.Rotation;
        JVector pos = body.Owner.Position;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in c.Shapes!)
        {
            s.CalculateBoundingBox(rot, pos, out var box);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        return new WorldBounds(min, max);
    }

    /// <summary>
    /// The impulse of an explosion on a body: strength × (1 − d/radius) for one step, d being the
    /// distance from the centre to the nearest point of the body's shapes, pushing away from the
    /// centre (no upward lift).
    /// </summary>
    internal Vector3 ExplosionImpulse(PhysicsBody body, float power, Vector3 centre, float radius, float step)
    {
        var j = body.J;
        Vector3 bodyPos = j.Position;
        var d = float.MaxValue;
        if (j.Shapes.Count == 0) d = Vector3.Distance(centre, bodyPos);
        _probe.Radius = PhysicsSettings.ProbeRadius;
        JVector probePos = centre;
        var identity = JQuaternion.Identity;
        var bodyRot = j.Orientation;
        JVector jBodyPos = bodyPos;
        foreach (var s in j.Shapes)
        {
            if (NarrowPhase.Distance(_probe, s, identity, bodyRot, probePos, jBodyPos, out _, out _, out _, out var dist))
                d = MathF.Min(d, MathF.Max(0, dist + PhysicsSettings.ProbeRadius));
            else d = 0; // the centre is inside the body
        }
        if (d >= radius) return Vector3.Zero;
        var dir = bodyPos - centre;
        var len = dir.Length();
        if (len < 1e-6f) return Vector3.Zero;
        return dir / len * (power * (1f - d / radius) * step);
    }

    private bool _workersBusy;
    private bool _lastStepOfFrame;

    /// <summary>Lets the library's worker threads wait (instead of spinning) once the frame's physics steps are over.</summary>
    private sealed class WorkerRest(PhysicsWorld world) : ISceneSystem
    {
        public void OnFrameEnd(Scene scene) => world.RestWorkers();
    }

    internal void RestWorkers()
    {
        if (!_workersBusy) return;
        _workersBusy = false;
        if (Jitter2.Parallelization.ThreadPool.InstanceInitialized) Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
    }

    // ================================================================ the pair filter

    /// <summary>Layer matrix and triggers; runs on the worker threads, so it only reads.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            // Triggers let everything pass and report nothing.
            if (ca.isTrigger || cb.isTrigger) return false;
            return (world._layerMasks[ca.Owner.Layer] & (1u << cb.Owner.Layer)) != 0;
        }
    }
}
