using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinPusher.Engine;

// Bodies: building them from colliders and rigid bodies, taking them out, and run-time changes to them.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<SceneObject, PhysicsBody> _staticByObject = new();
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly Dictionary<ulong, Collider> _colliderByShape = new();
    private readonly Stack<List<RigidBodyShape>> _shapeLists = new();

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
        var probe = _scene.Probe?.Begin() ?? 0;
        BuildPending();
        _scene.Probe?.End("physics: build bodies", null, probe);
    }

    private void BuildPending()
    {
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
        if (!_spareBodies.TryPop(out var j))
        {
            j = _world.CreateRigidBody();
            j.BeginCollide += _onBeginCollide;
            j.EndCollide += _onEndCollide;
            j.DeactivationTime = PhysicsSettings.SleepTime;
            j.DeactivationThreshold = (PhysicsSettings.SleepAngularSpeed, PhysicsSettings.SleepLinearSpeed);
        }
        j.Position = owner.Position;
        j.Orientation = owner.Rotation;
        var body = new PhysicsBody(j, owner, rb, this) { Index = _bodies.Count, PoseStamp = PhysicsBody.PoseStampOf(owner) };
        _bodies.Add(body);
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
            if (!body.Kinematic) NoteMade(body);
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
        var shapes = c.Shapes ??= _shapeLists.TryPop(out var spare) ? spare : new List<RigidBodyShape>();
        shapes.Clear();
        try
        {
            c.CreateShapes(shapes, frame, body.Rb != null);
            RefuseOutsizedShapes(body, shapes);
        }
        catch (InvalidOperationException e)
        {
            _scene.Log.Error(e.Message);
            shapes.Clear();
        }
        catch (ArgumentException e)
        {
            // The library refuses a size it cannot hold (infinite, not a number): the collider stays shapeless.
            _scene.Log.Error($"{c.GetType().Name} on '{c.Owner.Path}': no shape can be built ({e.Message.ReplaceLineEndings(" ")}); it touches nothing");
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

    /// <summary>
    /// Farther than any board reaches by far, nearer than where floats lose their units: a shape
    /// reaching past it (a size of 1e19 in a scene file, a pose of 1e30) is refused before the
    /// library's tree meets it, which throws from deep inside a step.
    /// </summary>
    private const float MaxShapeReach = 1e7f;

    private static void RefuseOutsizedShapes(PhysicsBody body, List<RigidBodyShape> shapes)
    {
        JQuaternion rot = body.Owner.Rotation;
        JVector pos = body.Owner.Position;
        foreach (var s in shapes)
        {
            s.CalculateBoundingBox(rot, pos, out var box);
            var min = (Vector3)box.Min;
            var max = (Vector3)box.Max;
            if (!(float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)
                  && Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)) is var far && MathF.Max(far.X, MathF.Max(far.Y, far.Z)) < MaxShapeReach))
                throw new ArgumentException($"it would reach from {min} to {max}, past {MaxShapeReach:0e0} units");
        }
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
        if (body.Frozen)
        {
            ReleaseHeldPairs(body);
            body.Frozen = false;
            _restingCount--;
        }
        _scratchArbiters.Clear();
        foreach (var a in body.J.Contacts) _scratchArbiters.Add(a);
        foreach (var a in _scratchArbiters) EndArbiter(a);
        _scratchArbiters.Clear();
        foreach (var c in body.Colliders)
        {
            if (c.Shapes is { } shapes)
            {
                foreach (var s in shapes) _colliderByShape.Remove(s.ShapeId);
                // Its shapes go with the body; the list serves the next collider attached.
                shapes.Clear();
                _shapeLists.Push(shapes);
                c.Shapes = null;
            }
            c.Body = null;
        }
        // Wake what rested on it, so nothing hangs in the air over a hole (resting neighbours keep no
        // contact with a resting body: they are found by place).
        WakeTouching(body);
        if (_restingCount > 0) ThawAround(body, 0);
        Retire(body.J);
        var last = _bodies[^1];
        _bodies[body.Index] = last;
        last.Index = body.Index;
        _bodies.RemoveAt(_bodies.Count - 1);
        if (body.Rb != null && body.Rb.Body == body) body.Rb.Body = null;
        if (body.Rb == null) _staticByObject.Remove(body.Owner);
    }

    // Library bodies of removed bodies, kept for the next new ones: a coin comes and goes every few
    // frames, and a fresh library body grows its contact and island sets anew each time.
    private readonly Stack<JBody> _spareBodies = new();

    /// <summary>Spare library bodies kept at most; they lie in the library's world without shapes, asleep and static.</summary>
    internal const int MaxSpareBodies = 512;

    internal int SpareBodyCount => _spareBodies.Count;

    private void Retire(JBody j)
    {
        if (_spareBodies.Count >= MaxSpareBodies)
        {
            _world.Remove(j);
            return;
        }
        // Its contacts go with its shapes, as they would with the body.
        while (j.Shapes.Count > 0) j.RemoveShape(j.Shapes[^1], MassInertiaUpdateMode.Preserve);
        if (j.EnableCcd) j.EnableCcd = false;
        // Static clears its speeds, forces and island links and puts it to sleep at the next step.
        j.MotionType = MotionType.Static;
        j.AffectedByGravity = false;
        j.Tag = null;
        _spareBodies.Push(j);
    }

    private void WakeTouching(PhysicsBody body)
    {
        foreach (var a in body.J.Contacts) WakeOrHold(a.Body1 == body.J ? a.Body2 : a.Body1);
        WakeHeld();
    }

    /// <summary>Wakes a body of the library's if it is a moving one of ours (a resting one included).</summary>
    private static void WakeBody(JBody j)
    {
        if (j.Tag is PhysicsBody { IsDynamic: true } b) b.Wake();
        else if (j.MotionType == MotionType.Dynamic) j.SetActivationState(true);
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
        if (body.Frozen) Thaw(body);
        var rb = body.Rb;
        if (rb == null) return;
        var mass = rb.mass;
        // Far above any piece's, far below where its inertia would overflow a float.
        const float maxMass = 1e9f;
        if (!(mass > 0) || !(mass <= maxMass))
        {
            if (!body.Mass.Equals(mass)) _scene.Log.Error($"RigidBody on {rb.Owner}: mass must be above 0 and at most {maxMass:0e0}, got {mass}; using 1");
            body.Mass = mass;
            mass = 1f;
        }
        else body.Mass = mass;
        if (body.J.Shapes.Count > 0)
        {
            try
            {
                body.J.SetMassInertia(mass);
                return;
            }
            catch (InvalidOperationException e)
            {
                // Shapes the library cannot take an inertia from (degenerate, or far apart): a ball's instead.
                _scene.Log.Error($"RigidBody on {rb.Owner}: its shapes give no usable inertia ({e.Message.Split('.')[0]}); using a ball's");
            }
        }
        // No shape to take an inertia from: that of a ball of radius 0.5.
        var i = 0.1f * mass;
        var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        body.J.SetMassInertia(inertia, mass, false);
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
                WakeBody(other);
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
                if (p is RigidBodyShape { RigidBody: { } other }) WakeOrHold(other);
        }
        _queryHits.Clear();
        WakeHeld();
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
            HoldFromNow(body);
        }
    }
}
