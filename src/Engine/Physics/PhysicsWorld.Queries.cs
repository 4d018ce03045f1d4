using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinPusher.Engine;

// Queries: ray casts, sphere overlaps, shape bounds and explosion impulses.
public sealed partial class PhysicsWorld
{

    /// <summary>The nearest hit along a ray within a distance, on the layers of the mask; triggers are not hit.</summary>
    public bool RayCast(Ray ray, float maxDistance, out RayHit hit, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var len = ray.Direction.Length();
        if (!(len > 0) || !(maxDistance > 0) || float.IsNaN(ray.Origin.X + ray.Origin.Y + ray.Origin.Z)) return false;
        ThrowIfStepInBackground();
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
        ThrowIfStepInBackground();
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
        var impulse = power * (1f - d / radius) * step;
        // What a blast gives one piece is capped: a light piece next to the centre (a lucky coin, a
        // coin under the token) would otherwise be driven into the floor or thrown over the glass.
        var mass = MathF.Max(1e-3f, (float)j.Mass);
        impulse = MathF.Min(impulse, PhysicsSettings.BlastMaxSpeed * mass);
        return dir / len * impulse;
    }
}
