using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinPusher.Engine;

// Contacts: materials combined, begun contacts counted once per object pair and handed to the scene; the pair filter.
public sealed partial class PhysicsWorld
{
    // Contacts: live arbiters we counted, how many arbiters each object pair has, begun contacts to report.
    // Sized above the busiest moment seen (an expansion: giant coins touch some 4,300 pairs at once), so
    // they do not grow in play onto the large-object heap, whose growth costs a full collection.
    private readonly Dictionary<Arbiter, (long, long)> _liveArbiters = new(8192, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(long, long), PairState> _pairs = new(8192);
    private readonly List<(long, long)> _scratchKeys = new();

    private struct PairState
    {
        public int Count;
        public long EndedAt;
    }
    private readonly List<PendingContact> _pendingContacts = new(4096);
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;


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
        var probe = _scene.Probe?.Begin() ?? 0;
        BeginCollide(arbiter);
        _scene.Probe?.End("physics: contact began", null, probe);
    }

    private void BeginCollide(Arbiter arbiter)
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

    private static readonly Comparison<PendingContact> ByObjects = (x, y) => OrderKey(x).CompareTo(OrderKey(y));

    private static (long, long, long, long) OrderKey(in PendingContact p)
    {
        var a = p.A.Body?.Owner.Id ?? p.A.Owner.Id;
        var b = p.B.Body?.Owner.Id ?? p.B.Owner.Id;
        return (Math.Min(a, b), Math.Max(a, b), Math.Min(p.A.Owner.Id, p.B.Owner.Id), Math.Max(p.A.Owner.Id, p.B.Owner.Id));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var probe = _scene.Probe?.Begin() ?? 0;
        EndArbiter(arbiter);
        _scene.Probe?.End("physics: contact ended", null, probe);
    }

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
        // The library reports new contacts in the order of its pair table; in the reproducible mode
        // the hooks run in an order of the scene's own: by the two objects' creation.
        if (_deterministic && _pendingContacts.Count > 1) _pendingContacts.Sort(ByObjects);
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

    // ================================================================ the pair filter

    /// <summary>Layer matrix and triggers; runs on the worker threads, so it only reads.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        /// <summary>The library's own tests before its search: something must be awake and able to move.</summary>
        private static bool Searchable(RigidBodyShape a, RigidBodyShape b)
        {
            var ja = a.RigidBody;
            var jb = b.RigidBody;
            return (ja.IsActive || jb.IsActive) && (ja.MotionType == MotionType.Dynamic || jb.MotionType == MotionType.Dynamic);
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            // Triggers let everything pass and report nothing.
            if (ca.isTrigger || cb.isTrigger) return false;
            if ((world._layerMasks[ca.Owner.Layer] & (1u << cb.Owner.Layer)) == 0) return false;
            if (!world.DirectCoinContacts) return true;
            if (proxyA is CylinderPart coinA && proxyB is CylinderPart coinB)
                return Searchable(coinA, coinB) && !world.ParallelCylinderContacts(coinA, coinB);
            if ((proxyA is CylinderPart || proxyB is CylinderPart) && (proxyA is BoxPart or TransformedPart || proxyB is BoxPart or TransformedPart))
            {
                var coin = proxyA as CylinderPart ?? (CylinderPart)proxyB;
                var other = (RigidBodyShape)(proxyA is CylinderPart ? proxyB : proxyA);
                return Searchable(coin, other) && !world.CoinOnBoxContacts(coin, other);
            }
            return true;
        }
    }
}
