using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// The path the next lucky coin will fly and what it meets first: the flight of
/// <see cref="ShotFlight"/> stepped as the physics steps it, each step ray-cast against every
/// collider on every layer (targets too), skipping the cannon's own mouth and lucky coins
/// already in the air. Asks the physics, so it runs outside the frame's background step.
/// </summary>
internal sealed class ShotPath
{
    /// <summary>What a shot can meet, by tag, and the name the mark shows.</summary>
    public static readonly (string Tag, string Name)[] Targets =
    [
        ("jy", "金鲤"), ("jcc", "金蟾蜍"), ("jg", "金钱龟"), ("jql", "金麒麟"), ("jl", "黄金龙"),
        ("YZyu", "锦鲤"), ("YZniu", "许愿神龙"), ("YZhg", "金钱龟"),
        ("CS1", "财源广进"), ("CS2", "身体健康"), ("CS3", "吉祥如意"), ("CS4", "心想事成"), ("CS5", "恭喜发财"),
        ("CaiShen", "财神"),
    ];

    // 1.5 s of flight at the physics step: past the back of the cabinet at any aim.
    public const int MaxSteps = 180;

    private const int ChordSteps = 4;

    // A first stretch of the path that may cross the cannon's own shapes.
    private const float MouthClearance = 0.6f;

    private readonly Vector3[] _points = new Vector3[MaxSteps];
    private int _count;

    /// <summary>The points of the path, one per physics step from the muzzle, the last where it meets something.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    public bool Hit { get; private set; }
    public Vector3 HitPoint { get; private set; }
    /// <summary>The name of the target the path meets (a beast, a swimming target, the god), null for anything else.</summary>
    public string? HitName { get; private set; }
    public SceneObject? HitObject { get; private set; }

    public void Trace(Scene scene, GameManagerScript? game)
    {
        _count = 0;
        Hit = false;
        HitName = null;
        HitObject = null;
        if (game == null || !game.Owner.ActiveInHierarchy || game.Owner.Scene != scene) return;
        if (ShotFlight.Next(game) is not { } flight) return;
        flight.Points(MaxSteps, _points);
        _count = 1;
        var travelled = 0f;
        // One ray per chord of a few steps: the arc sags from its chord by a few thousandths of a
        // unit over that span, and a ray per step would cost a dozen times more.
        for (var i = ChordSteps; i - ChordSteps < MaxSteps - 1; i += ChordSteps)
        {
            var end = Math.Min(i, MaxSteps - 1);
            var a = _points[end - Math.Min(ChordSteps, end)];
            var d = _points[end] - a;
            var len = d.Length();
            _count = end + 1;
            if (len <= 0f) continue;
            if (Meet(scene, a, d / len, len, travelled, out var hit))
            {
                // The path ends at the hit: the steps before it, then the point itself.
                var k = end - Math.Min(ChordSteps, end) + 1;
                while (k < end && Vector3.Dot(_points[k] - a, d / len) < hit.Distance) k++;
                _points[k] = hit.Point;
                _count = k + 1;
                Hit = true;
                HitPoint = hit.Point;
                HitObject = hit.Object;
                HitName = NameOf(hit.Object);
                return;
            }
            travelled += len;
        }
    }

    private static bool Meet(Scene scene, Vector3 from, Vector3 dir, float len, float travelled, out RayHit hit)
    {
        var start = from;
        var left = len;
        for (var tries = 0; tries < 4; tries++)
        {
            if (!scene.Physics.RayCast(new CoinPusher.Engine.Ray(start, dir), left, out hit, ~0)) return false;
            var along = travelled + (len - left) + hit.Distance;
            if (hit.Object.Tag != "LuckyCoin" && along > MouthClearance) return true;
            var skip = hit.Distance + 0.05f;
            start += dir * skip;
            left -= skip;
            if (left <= 0f) return false;
        }
        hit = default;
        return false;
    }

    /// <summary>The name shown for what a shot meets: the nearest tag up the hierarchy that is a target's.</summary>
    public static string? NameOf(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            foreach (var (tag, name) in Targets)
                if (o.Tag == tag) return name;
        return null;
    }
}
