using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// Makes a pop-up rise and fade over its life. The life is whatever removal is scheduled for the
/// object (the "DestryMy" delay): from the first frame a removal is due, the pop-up rises at
/// <see cref="riseSpeed"/> and fades out over the last <see cref="fadePart"/> of the time left.
/// An object with no removal scheduled (the template the pop-ups are copied from) stays put.
/// </summary>
public sealed class PopupFloat : Component
{
    /// <summary>Reference pixels per second of game time, upwards.</summary>
    public float riseSpeed = 60f;
    /// <summary>The fraction of the life at its end during which the pop-up fades out.</summary>
    public float fadePart = 0.5f;
    /// <summary>A grow from this scale to 1 at the start of the life (1 for none).</summary>
    public float popScale = 0.6f;
    /// <summary>Seconds of the grow at the start.</summary>
    public float popTime = 0.15f;

    private double _seenAt = double.NaN;
    private double _due = double.NaN;

    /// <summary>Reference pixels added to the layout (negative y is up).</summary>
    public Vector2 Offset
    {
        get
        {
            if (!Track(out var now)) return Vector2.Zero;
            return new Vector2(0f, -riseSpeed * (float)(now - _seenAt));
        }
    }

    /// <summary>1 while the pop-up shows fully, falling to 0 at its removal.</summary>
    public float Alpha
    {
        get
        {
            if (!Track(out var now)) return 1f;
            var life = _due - _seenAt;
            if (life <= 0) return 1f;
            var fade = life * Math.Clamp(fadePart, 0f, 1f);
            if (fade <= 0) return 1f;
            return (float)Math.Clamp((_due - now) / fade, 0.0, 1.0);
        }
    }

    /// <summary>The grow at the start of the life.</summary>
    public float Scale
    {
        get
        {
            if (!Track(out var now) || popTime <= 0 || popScale == 1f) return 1f;
            var t = (float)Math.Clamp((now - _seenAt) / popTime, 0.0, 1.0);
            return popScale + (1f - popScale) * (1f - (1f - t) * (1f - t));
        }
    }

    private bool Track(out double now)
    {
        now = 0;
        var scene = Owner.Scene;
        if (scene == null) return false;
        var due = scene.ScheduledRemoval(Owner);
        if (due is not double d || double.IsInfinity(d)) return false;
        now = scene.Time.Now;
        if (double.IsNaN(_seenAt)) _seenAt = now;
        _due = d;
        return true;
    }

    internal override void OnCloned(Component source)
    {
        _seenAt = double.NaN;
        _due = double.NaN;
    }

    /// <summary>The product of the pop-up alphas of an object and its ancestors.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var a = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is PopupFloat f) a *= f.Alpha;
        }
        return a;
    }
}
