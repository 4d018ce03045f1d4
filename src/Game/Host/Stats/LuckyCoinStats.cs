using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Where every lucky coin went: fired, a hit by target family, landed on the board (touched the
/// floor, the pusher, the bridge or a piece on them), gone at the end of its five seconds, or lost
/// (reached a loss zone or anything untagged, or left the cabinet's box). A sound cabinet loses none:
/// a miss lands among the coins, or in a gutter.
/// </summary>
public sealed class LuckyCoinStats : ISceneSystem
{
    /// <summary>The report's names of the target families.</summary>
    public const string God = "god", Beasts = "beasts", Swimmers = "yz", Treasures = "cs";

    /// <summary>One flight: what ended it (a hit, a loss) once known, and where the coin was last seen.</summary>
    private sealed class Flight(SceneObject coin, double firedAt)
    {
        public readonly SceneObject Coin = coin;
        public readonly double FiredAt = firedAt;
        public bool Landed, Left;
        public string? Hit, LostAt;
        public Vector3 Last;
    }

    /// <summary>How one flight ended: "hit" (Where = the family), "expired" or "lost" (Where = the zone, "untagged" or "outside").</summary>
    public readonly record struct FlightEnd(string Outcome, string? Where, Vector3 Position, bool Landed, double Seconds);

    private readonly List<Flight> _flying = new();
    private readonly Dictionary<SceneObject, Flight> _byCoin = new();
    private WorldBounds? _cabinet;
    private readonly HashSet<SceneObject> _landingSurfaces = new();

    /// <summary>Hits by target family (every family listed, 0 when none).</summary>
    public SortedDictionary<string, int> HitByFamily { get; } = new(StringComparer.Ordinal)
    {
        [God] = 0, [Beasts] = 0, [Swimmers] = 0, [Treasures] = 0,
    };

    /// <summary>Lost coins by where: the loss zone's name, "untagged" for anything untagged, "outside" for out of the cabinet's box.</summary>
    public SortedDictionary<string, int> LostBy { get; } = new(StringComparer.Ordinal);

    public int Fired { get; private set; }
    public int Landed { get; private set; }
    public int Expired { get; private set; }
    public int Lost { get; private set; }
    /// <summary>Fired and not ended yet.</summary>
    public int InFlight => _flying.Count;

    /// <summary>Told the end of every flight, with the coin's last place.</summary>
    public event Action<FlightEnd>? FlightEnded;

    public static LuckyCoinStats For(Scene scene)
    {
        var s = scene.GetSystem<LuckyCoinStats>();
        if (s == null)
        {
            s = new LuckyCoinStats();
            scene.AddSystem(s);
            var events = GameEvents.For(scene);
            events.LuckyCoinLaunched += s.Launched;
            events.LuckyCoinTouched += s.Touched;
        }
        return s;
    }

    /// <summary>The family a target tag belongs to, or null for a tag that is no target.</summary>
    public static string? FamilyOf(string tag) =>
        tag == CaiShen.GodTag ? God
        : GameKinds.Table.Target(tag)?.Family switch
        {
            nameof(JiXiangShou) => Beasts,
            nameof(YZ) => Swimmers,
            nameof(wlCS) => Treasures,
            _ => null,
        };

    /// <summary>A lucky coin starts its flight (its start hook).</summary>
    public void Launched(SceneObject coin)
    {
        if (_byCoin.ContainsKey(coin)) return;
        var f = new Flight(coin, coin.Scene!.Time.Now) { Last = coin.Position };
        _flying.Add(f);
        _byCoin[coin] = f;
        Fired++;
    }

    /// <summary>A lucky coin touched something (its contact hook, before it acts on it).</summary>
    public void Touched(SceneObject coin, SceneObject other)
    {
        if (!_byCoin.TryGetValue(coin, out var f) || f.Hit != null || f.LostAt != null) return;
        var tag = other.Tag;
        if (tag == CoinDestroyerScript.ZoneTag) f.LostAt = other.Name;
        else if (tag == SceneObject.DefaultTag) f.LostAt = "untagged";
        else if (FamilyOf(tag) is { } family) f.Hit = family;
        else if (!f.Landed && IsLanding(coin.Scene!, other))
        {
            f.Landed = true;
            Landed++;
        }
    }

    public void OnFrameEnd(Scene scene)
    {
        var box = _cabinet ??= Cabinet(scene);
        for (var i = _flying.Count - 1; i >= 0; i--)
        {
            var f = _flying[i];
            if (!f.Coin.IsRemoved)
            {
                f.Last = f.Coin.Position;
                if (!f.Left && Outside(box, f.Last)) f.Left = true;
                continue;
            }
            _flying[i] = _flying[^1];
            _flying.RemoveAt(_flying.Count - 1);
            _byCoin.Remove(f.Coin);
            string outcome;
            string? where = null;
            if (f.Hit != null)
            {
                HitByFamily[f.Hit]++;
                (outcome, where) = ("hit", f.Hit);
            }
            else if (f.LostAt != null || f.Left)
            {
                Lost++;
                where = f.LostAt ?? "outside";
                LostBy[where] = LostBy.GetValueOrDefault(where) + 1;
                outcome = "lost";
            }
            else
            {
                Expired++;
                outcome = "expired";
            }
            FlightEnded?.Invoke(new FlightEnd(outcome, where, f.Last, f.Landed, scene.Time.Now - f.FiredAt));
        }
    }

    private static bool Outside(WorldBounds box, Vector3 p) =>
        p.X < box.Min.X - 0.1f || p.X > box.Max.X + 0.1f || p.Z < box.Min.Z - 0.1f || p.Z > box.Max.Z + 0.1f || p.Y < box.Min.Y - 0.5f;

    /// <summary>
    /// The cabinet's box: every solid collider of the board (floor, rails, walls, glass, tray, gutters),
    /// without the catch-all under everything, which is wider than the cabinet.
    /// </summary>
    private static WorldBounds Cabinet(Scene scene)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var colliders = new List<Collider>();
        scene.FindByName("Board")?.GetComponentsInChildren(colliders, activeOnly: true);
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.Owner.Name == "LossBottom") continue;
            var b = c.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return min.X == float.MaxValue ? new WorldBounds(new Vector3(-1e6f), new Vector3(1e6f)) : new WorldBounds(min, max);
    }

    /// <summary>The board a miss lands on: the floor, the pusher and the bridge over it, or a piece lying there.</summary>
    private bool IsLanding(Scene scene, SceneObject other)
    {
        if (_landingSurfaces.Count == 0)
            foreach (var path in (string[])["Board/Floor", "Board/Pusher", "Board/Bridge"])
                if (scene.FindByPath(path) is { } o) _landingSurfaces.Add(o);
        return _landingSurfaces.Contains(other)
               || other.GetComponent<CoinStandardScript>() != null || other.GetComponent<PrizeBasicScript>() != null;
    }
}
