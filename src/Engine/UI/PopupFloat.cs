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
    /// <summary>Reference pixels between pop-ups of one kind that start close together, so they never cover each other.</summary>
    public float staggerPixels = 120f;
    /// <summary>Pop-ups younger than this (seconds) keep their lane.</summary>
    public float staggerWindow = 0.9f;
    /// <summary>The way lanes are laid out from the template's place (reference pixels per stagger width; +y is down).</summary>
    public Vector2 staggerDirection = new(1f, 0f);
    /// <summary>Drawn only while a removal is due: the template a banner pop-up is copied from stays out of sight.</summary>
    public bool hiddenWhileIdle;
    /// <summary>Lanes alternate to both sides (0, +1, −1, +2, …); off, they go one way only (0, 1, 2, …), for wide texts in a column.</summary>
    public bool staggerBothWays = true;

    private double _seenAt = double.NaN;
    private double _due = double.NaN;
    private int _lane;

    /// <summary>Reference pixels added to the layout (negative y is up).</summary>
    public Vector2 Offset
    {
        get
        {
            if (!Track(out var now)) return Vector2.Zero;
            var lane = staggerBothWays ? LaneX(_lane) : _lane;
            return lane * staggerPixels * staggerDirection + new Vector2(0f, -riseSpeed * (float)(now - _seenAt));
        }
    }

    /// <summary>1 while the pop-up shows fully, falling to 0 at its removal.</summary>
    public float Alpha
    {
        get
        {
            if (!Track(out var now)) return hiddenWhileIdle ? 0f : 1f;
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
        if (double.IsNaN(_seenAt))
        {
            _seenAt = now;
            _lane = FreeLane(now);
        }
        _due = d;
        return true;
    }

    /// <summary>Lanes 0, 1, 2, 3, ... sit at 0, +1, −1, +2, ... stagger widths from the template's place.</summary>
    private static float LaneX(int lane) => lane == 0 ? 0f : (lane % 2 == 1 ? 1 : -1) * ((lane + 1) / 2);

    /// <summary>The lowest lane no young sibling of the same kind (a copy of the same template) is using.</summary>
    private int FreeLane(double now)
    {
        var parent = Owner.Parent;
        if (parent == null) return 0;
        ulong used = 0;
        // Indexed: a foreach over the read-only list would box its enumerator in the draw path.
        var siblings = parent.Children;
        for (var i = 0; i < siblings.Count; i++)
        {
            var sibling = siblings[i];
            if (sibling == Owner || sibling.Name != Owner.Name) continue;
            var other = sibling.GetComponent<PopupFloat>();
            if (other == null || double.IsNaN(other._seenAt) || now - other._seenAt >= staggerWindow) continue;
            if (other._lane < 64) used |= 1UL << other._lane;
        }
        var lane = 0;
        while (lane < 63 && (used & (1UL << lane)) != 0) lane++;
        return lane % 5; // beyond five lanes start again: the oldest has risen clear by then
    }

    protected internal override void OnCloned(Component source)
    {
        _seenAt = double.NaN;
        _due = double.NaN;
        _lane = 0;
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
