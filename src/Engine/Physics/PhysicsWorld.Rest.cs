using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinPusher.Engine;

// Rest per body. The library sleeps whole piles, and the pusher keeps the pile it touches awake
// although most of its coins lie still. Here a body that has been still for a while and touches
// nothing that moved lately rests: it becomes static geometry and costs the solver nothing. Anything
// that moves and touches it wakes it at the next step (so a shove travels through the pile a body a
// step), as do a moving pusher or wall coming near, losing a support, and every change the game makes
// to it (pose, speed, force, explosion, growth, mass).
public sealed partial class PhysicsWorld
{
    /// <summary>Whether bodies rest one by one (on) or only pile by pile, as the library does (off).</summary>
    internal bool RestPerBody { get; set; } = PhysicsSettings.RestPerBody;

    /// <summary>Bodies resting now.</summary>
    internal int RestingCount => _restingCount;

    /// <summary>Steps of stillness before a body rests (from the step length unless set); the play bench tries others side by side.</summary>
    internal int RestSteps
    {
        get { CountStepsFor(_scene.Time.FixedStep); return _restSteps; }
        set { _restStepsSet = value; _countsFor = 0; }
    }

    /// <summary>Steps within which a body that moved still wakes the resting bodies it touches (below <see cref="RestSteps"/>); the play bench tries others.</summary>
    internal int RestWakeSteps
    {
        get { CountStepsFor(_scene.Time.FixedStep); return _restWakeSteps; }
        set { _restWakeStepsSet = value; _countsFor = 0; }
    }

    /// <summary>Steps a body woken from rest stays awake at least.</summary>
    internal int RestGraceSteps { get { CountStepsFor(_scene.Time.FixedStep); return _restGraceSteps; } }

    // The rest and growth rules in steps of the current step length.
    private float _countsFor;
    private int _restSteps, _restWakeSteps, _restGraceSteps, _growthSettleSteps, _growthSettleMaxSteps;
    private int? _restStepsSet, _restWakeStepsSet;

    private void CountStepsFor(float dt)
    {
        if (dt == _countsFor) return;
        _countsFor = dt;
        _restSteps = _restStepsSet ?? PhysicsSettings.StepsIn(PhysicsSettings.RestSeconds, dt);
        _restWakeSteps = _restWakeStepsSet ?? PhysicsSettings.StepsIn(PhysicsSettings.RestWakeSeconds, dt);
        _restGraceSteps = PhysicsSettings.StepsIn(PhysicsSettings.RestGraceSeconds, dt);
        _growthSettleSteps = PhysicsSettings.StepsIn(PhysicsSettings.GrowthSettleSeconds, dt);
        _growthSettleMaxSteps = PhysicsSettings.StepsIn(PhysicsSettings.GrowthSettleMaxSeconds, dt);
    }

    /// <summary>Speeds (u/s, rad/s) above which a body wakes the resting bodies it touches; the play bench tries others side by side.</summary>
    internal (float Linear, float Angular) WakeSpeeds { get; set; } = (PhysicsSettings.RestWakeLinearSpeed, PhysicsSettings.RestWakeAngularSpeed);

    private int _restingCount;
    private readonly List<PhysicsBody> _scratchThaw = new();
    private readonly List<Arbiter> _scratchRest = new();
    private readonly List<PhysicsBody> _movers = new();

    /// <summary>Before a step: everything that moved lately wakes the resting bodies it touches.</summary>
    private void PrepareRest(float dt)
    {
        if (_restingCount == 0) return;
        var all = _world.RigidBodies;
        var active = all.ActiveCount;
        var fast2 = PhysicsSettings.RestImpactSpeed * PhysicsSettings.RestImpactSpeed;
        // A fast body wakes the resting ones in its way before it reaches them, so an impact (a coin
        // landing on the pile, a shot) pushes them as it would push bodies that never slept.
        for (var i = 0; i < active; i++)
        {
            var j = all[i];
            if (j.Tag is not PhysicsBody { Rb: not null, Kinematic: false } b) continue;
            var v2 = ((Vector3)j.Velocity).LengthSquared();
            if (v2 > fast2) _movers.Add(b);
        }
        InFixedOrder(_movers);
        _thawReason = ThawReason.FastBody;
        foreach (var b in _movers) ThawAround(b, MathF.Sqrt(((Vector3)b.J.Velocity).LengthSquared()) * dt * 2f);
        _movers.Clear();
        active = all.ActiveCount;
        _scratchThaw.Clear();
        for (var i = 0; i < active; i++)
        {
            var j = all[i];
            if (j.Tag is not PhysicsBody { Rb: not null } b || b.QuietSteps >= _restWakeSteps) continue;
            foreach (var a in j.Contacts)
            {
                var other = a.Body1 == j ? a.Body2 : a.Body1;
                if (other.Tag is PhysicsBody { Frozen: true } o) _scratchThaw.Add(o);
            }
        }
        // A shove goes on through the pile: what it wakes wakes the resting bodies against it.
        _movers.Clear();
        InFixedOrder(_scratchThaw);
        _thawReason = ThawReason.Touched;
        foreach (var o in _scratchThaw) if (o.Frozen) { Thaw(o); _movers.Add(o); }
        _scratchThaw.Clear();
        _thawReason = ThawReason.NextToWoken;
        foreach (var o in _movers) ThawAround(o, 0, NeighbourWakeMargin);
        _movers.Clear();
        _thawReason = ThawReason.Other;
    }

    /// <summary>Why bodies stopped resting, counted for the play bench.</summary>
    internal enum ThawReason { Other, FastBody, Touched, NextToWoken, MovingKinematic }

    /// <summary>Bodies woken from rest so far, by <see cref="ThawReason"/>.</summary>
    internal long[] ThawCounts { get; } = new long[5];

    private ThawReason _thawReason;

    /// <summary>After a step: count who stayed still, and let the still ones rest.</summary>
    private void AfterStepRest()
    {
        var all = _world.RigidBodies;
        var active = all.ActiveCount;
        var lin2 = PhysicsSettings.RestLinearSpeed * PhysicsSettings.RestLinearSpeed;
        var ang2 = PhysicsSettings.RestAngularSpeed * PhysicsSettings.RestAngularSpeed;
        var (wakeLin, wakeAng) = WakeSpeeds;
        var wakeLin2 = wakeLin * wakeLin;
        var wakeAng2 = wakeAng * wakeAng;
        for (var i = 0; i < active; i++)
        {
            var j = all[i];
            if (j.Tag is not PhysicsBody { Rb: not null } b) continue;
            var v2 = ((Vector3)j.Velocity).LengthSquared();
            var w2 = ((Vector3)j.AngularVelocity).LengthSquared();
            var still = v2 <= lin2 && w2 <= ang2;
            b.StillSteps = still ? Math.Min(b.StillSteps + 1, int.MaxValue - 1) : 0;
            var quiet = v2 <= wakeLin2 && w2 <= wakeAng2;
            b.QuietSteps = quiet ? Math.Min(b.QuietSteps + 1, int.MaxValue - 1) : 0;
        }
        if (!RestPerBody) return;
        _scratchThaw.Clear();
        for (var i = 0; i < active; i++)
        {
            var j = all[i];
            if (j.Tag is not PhysicsBody { Rb: not null, Kinematic: false, Frozen: false } b) continue;
            if (b.StillSteps < _restSteps || b.Ccd || b.Settling) continue;
            // Woken a moment ago: the library integrates it only from its second step on.
            if (_stepCount - b.ThawedAtStep < _restGraceSteps) continue;
            if (TouchesMoving(j)) continue;
            _scratchThaw.Add(b);
        }
        InFixedOrder(_scratchThaw);
        foreach (var b in _scratchThaw) Freeze(b);
        _scratchThaw.Clear();
    }

    private bool TouchesMoving(JBody j)
    {
        foreach (var a in j.Contacts)
        {
            var other = a.Body1 == j ? a.Body2 : a.Body1;
            if (other.Tag is not PhysicsBody o || o.Rb == null || o.Frozen) continue;
            if (o.QuietSteps < _restWakeSteps) return true;
        }
        return false;
    }

    private void Freeze(PhysicsBody b)
    {
        var j = b.J;
        _scratchRest.Clear();
        foreach (var a in j.Contacts) _scratchRest.Add(a);
        if (b.Ccd) { j.EnableCcd = false; b.Ccd = false; }
        j.MotionType = MotionType.Static;
        b.Frozen = true;
        _restingCount++;
        // Contacts between two unmoving bodies go with the change; for the contact hooks they last
        // until the body moves again, so lying still is not a parting.
        foreach (var a in _scratchRest)
        {
            if (j.Contacts.Contains(a)) continue;
            if (!_liveArbiters.TryGetValue(a, out var key)) continue;
            EndArbiter(a);
            ref var pair = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair) || pair.Count > 0) continue;
            pair.EndedAt = HeldStep;
            (b.HeldPairs ??= _heldPairLists.TryPop(out var l) ? l : new List<(long, long)>()).Add(key);
        }
        _scratchRest.Clear();
    }

    /// <summary>A parting time so far ahead that the pair never counts as apart while it is held.</summary>
    private const long HeldStep = long.MaxValue / 4;

    internal void Thaw(PhysicsBody b)
    {
        if (!b.Frozen) return;
        ThawCounts[(int)_thawReason]++;
        b.Frozen = false;
        b.ThawedAtStep = _stepCount;
        _restingCount--;
        var j = b.J;
        j.MotionType = MotionType.Dynamic;
        j.AffectedByGravity = b.Gravity;
        j.SetActivationState(true);
        ReleaseHeldPairs(b);
    }

    private void ReleaseHeldPairs(PhysicsBody b)
    {
        if (b.HeldPairs is not { } held) return;
        foreach (var key in held)
        {
            ref var pair = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair)) continue;
            if (pair.Count == 0 && pair.EndedAt == HeldStep) pair.EndedAt = _stepCount;
        }
        held.Clear();
        // Only a resting body holds pairs: the list serves the next one to rest.
        b.HeldPairs = null;
        _heldPairLists.Push(held);
    }

    private readonly Stack<List<(long, long)>> _heldPairLists = new();

    /// <summary>How near a body woken by a moving one its resting neighbours must lie to be woken with it; the play bench tries others side by side.</summary>
    internal float NeighbourWakeMargin { get; set; } = PhysicsSettings.RestWakeMargin;

    /// <summary>Wakes the resting bodies within reach of a moving pusher or wall.</summary>
    private void ThawAround(PhysicsBody mover, float reach, float margin = PhysicsSettings.RestWakeMargin)
    {
        var within = new JVector(reach + margin);
        foreach (var s in mover.J.Shapes)
        {
            _queryHits.Clear();
            var box = s.WorldBoundingBox;
            _world.DynamicTree.Query(_queryHits, new JBoundingBox(box.Min - within, box.Max + within));
            foreach (var p in _queryHits)
                if (p is RigidBodyShape { RigidBody.Tag: PhysicsBody { Frozen: true } o }) _scratchThaw.Add(o);
        }
        _queryHits.Clear();
        InFixedOrder(_scratchThaw);
        foreach (var o in _scratchThaw) Thaw(o);
        _scratchThaw.Clear();
    }

    private JBody? _overhangSelf;
    private DynamicTree.RayCastFilterPre? _overhangPre;

    /// <summary>
    /// For the play bench: resting bodies that nothing holds up, whose centre lies over no support
    /// within their own half-width and with nothing resting on them. A body left so at the turn of a
    /// tip would hang over an edge until something touched it.
    /// </summary>
    internal int CountOverhangingResting()
    {
        Flush();
        _overhangPre ??= p => p is RigidBodyShape { RigidBody: var r } s && r != _overhangSelf && s is not IColliderShape { Collider.isTrigger: true };
        var count = 0;
        foreach (var b in _bodies)
        {
            if (!b.Frozen || b.J.Shapes.Count == 0) continue;
            var box = b.J.Shapes[0].WorldBoundingBox;
            var reach = 0.5f * MathF.Max(box.Max.X - box.Min.X, box.Max.Z - box.Min.Z) + 0.1f;
            _overhangSelf = b.J;
            if (_world.DynamicTree.RayCast(b.J.Position, -JVector.UnitY, reach, _overhangPre, null, out _, out _, out _)) continue;
            // Something resting on it may hold it down.
            _queryHits.Clear();
            _world.DynamicTree.Query(_queryHits, new JBoundingBox(box.Min + new JVector(0, 0.02f, 0), box.Max + new JVector(0, 0.15f, 0)));
            var held = false;
            foreach (var q in _queryHits)
                if (q is RigidBodyShape { RigidBody: var r } && r != b.J && r.Tag is PhysicsBody { IsDynamic: true } && r.Position.Y > b.J.Position.Y + 0.03f) { held = true; break; }
            _queryHits.Clear();
            if (!held) count++;
        }
        _overhangSelf = null;
        return count;
    }

    // The library keeps its broad-phase pairs in a table hashed with the process's random hash seed,
    // so the order in which it wakes bodies, and with it the order of its awake list and the shape
    // of its tree, differs from one process to the next. Bodies found through either are frozen and
    // thawed in the order of the scene's own ids in the reproducible mode.
    private static readonly Comparison<PhysicsBody> ById = (x, y) => x.Owner.Id.CompareTo(y.Owner.Id);

    private readonly List<PhysicsBody> _scratchWake = new();

    /// <summary>Wakes a body found through the library's contacts or tree; in the reproducible mode it waits for <see cref="WakeHeld"/>.</summary>
    private void WakeOrHold(JBody j)
    {
        if (_deterministic && j.Tag is PhysicsBody { IsDynamic: true } b) _scratchWake.Add(b);
        else WakeBody(j);
    }

    private void WakeHeld()
    {
        if (_scratchWake.Count == 0) return;
        InFixedOrder(_scratchWake);
        foreach (var b in _scratchWake) b.Wake();
        _scratchWake.Clear();
    }

    private void InFixedOrder(List<PhysicsBody> list)
    {
        if (_deterministic && list.Count > 1) list.Sort(ById);
    }
}
