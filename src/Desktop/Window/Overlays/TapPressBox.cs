using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Desktop.Window;

/// <summary>The tap zone's box that takes the presses: its widest one (the first is the narrower box the prize drop and shower measure).</summary>
internal static class TapPressBox
{
    public static BoxCollider? Of(SceneObject? zone)
    {
        if (zone == null) return null;
        BoxCollider? best = null;
        foreach (var c in zone.Components)
            if (c is BoxCollider b && (best == null || b.size.X * b.size.Z > best.size.X * best.size.Z)) best = b;
        return best;
    }

    /// <summary>Whether a point at the zone's height lies over the press box (the zone is not turned).</summary>
    public static bool Contains(SceneObject zone, BoxCollider? box, Vector3 point)
    {
        if (box == null) return false;
        var scale = zone.LossyScale;
        var local = (point - zone.Position) / scale - box.center;
        return MathF.Abs(local.X) <= box.size.X * 0.5f && MathF.Abs(local.Z) <= box.size.Z * 0.5f;
    }

    /// <summary>The press box's four top corners in world space, in order round the box.</summary>
    public static void Corners(SceneObject zone, BoxCollider box, Span<Vector3> into)
    {
        var scale = zone.LossyScale;
        var c = zone.Position + box.center * scale;
        var h = box.size * 0.5f * scale;
        into[0] = c + new Vector3(-h.X, h.Y, -h.Z);
        into[1] = c + new Vector3(h.X, h.Y, -h.Z);
        into[2] = c + new Vector3(h.X, h.Y, h.Z);
        into[3] = c + new Vector3(-h.X, h.Y, h.Z);
    }
}
