using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Follows every coin and prize on the board: where each one left the board's height (through the
/// floor, off the front, the sides or the back) and which zone took it; a sound board leaks nothing.
/// </summary>
public sealed class PieceFollower
{
    private readonly Scene _scene;
    private readonly GameManagerScript _game;
    private readonly Vector2Range _floor;
    private readonly float _floorTop;
    private readonly Dictionary<SceneObject, string> _leftBy = new();
    private readonly Dictionary<SceneObject, System.Numerics.Vector3> _leftAt = new();
    private readonly HashSet<SceneObject> _through = new();
    private readonly HashSet<SceneObject> _overGlass = new();
    private readonly Dictionary<SceneObject, System.Numerics.Vector3> _last = new();
    private readonly SortedDictionary<string, int> _left = new(StringComparer.Ordinal);

    /// <summary>Where each leak is told, with the piece's place and the game time (the soak bench's --trace).</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>Pieces lost under everything after they sank into the floor inside its edges.</summary>
    public int ThroughFloor { get; private set; }
    /// <summary>Pieces through the floor, a rail or the back wall, and off the front past the tray.</summary>
    public int Leaks => ThroughFloor + _left.GetValueOrDefault("throughRail") + _left.GetValueOrDefault("throughBackWall")
                        + _left.GetValueOrDefault("throughGlass") + MissedTray - MissedOverTheGlass;

    /// <summary>Pieces off the front that a blast threw over the tray's glass (out of the cabinet).</summary>
    public int MissedOverTheGlass { get; private set; }
    public int MissedTray { get; private set; }
    public int Scored => BoardStats.For(_scene).ScoredByTag.Values.Sum();
    public float LowestOnFloor { get; private set; } = float.MaxValue;

    public PieceFollower(Scene scene)
    {
        _scene = scene;
        _game = scene.FindByTag("GameController")!.GetComponent<GameManagerScript>()!;
        var floor = scene.FindByPath("Board/Floor")!;
        var box = floor.GetComponent<BoxCollider>()!;
        var c = floor.Position + box.center;
        _floor = new Vector2Range(c.X - box.size.X / 2, c.X + box.size.X / 2, c.Z - box.size.Z / 2, c.Z + box.size.Z / 2);
        _floorTop = c.Y + box.size.Y / 2;
        ZoneLosses.For(scene).PieceLost += OnLost;
    }

    private readonly record struct Vector2Range(float MinX, float MaxX, float MinZ, float MaxZ);

    /// <summary>One look at every piece: the first time one is below the floor's top by more than a coin, note where.</summary>
    public void Follow()
    {
        foreach (var piece in _game.FindAllCoinsAndPrizesOnTheGround())
        {
            var p = piece.Position;
            var inside = p.X > _floor.MinX + 0.05f && p.X < _floor.MaxX - 0.05f && p.Z > _floor.MinZ + 0.05f && p.Z < _floor.MaxZ - 0.05f;
            if (inside && p.Y < LowestOnFloor && p.Y > _floorTop - 0.45f) LowestOnFloor = p.Y;
            if (_last.TryGetValue(piece, out var q)) Crossings(piece, q, p);
            _last[piece] = p;
            // Pressed into the floor and pushed back out on top: not lost.
            if (p.Y > _floorTop - 0.2f && _leftBy.TryGetValue(piece, out var sank) && sank == "sankIntoFloor")
            {
                _leftBy.Remove(piece);
                _left["cameBackUp"] = _left.GetValueOrDefault("cameBackUp") + 1;
            }
            if (p.Y >= _floorTop - 0.45f || _leftBy.ContainsKey(piece)) continue;
            var how = inside ? "sankIntoFloor"
                // Over the front edge: between the corner posts. Wider out it flew over a side gutter.
                : p.X <= _floor.MinX + 0.05f && MathF.Abs(p.Z) < _floor.MaxZ + 0.5f ? "offFront"
                : p.X >= _floor.MaxX - 0.05f ? "offBack"
                : "offSide";
            _leftBy[piece] = how;
            _leftAt[piece] = p;
            if (how == "sankIntoFloor") Trace?.Invoke($"into the floor: {piece.Tag} at {p}, t {_scene.Time.Now:0.00}, big tokens on board {_scene.CountTag("CoinBigToken")}");
            _left[how] = _left.GetValueOrDefault(how) + 1;
        }
    }

    /// <summary>
    /// Between two looks, a piece that came out past a rail (its collider to z = ±6, from x = -1 back, 2.5
    /// high), the back wall (x = 8.5, 3.5 high) or the middle of the tray's glass (x = -8.1, 6 high) lower
    /// than its top by more than a coin's radius went through it; over the glass, it was flung out.
    /// </summary>
    private void Crossings(SceneObject piece, System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        var high = MathF.Max(a.Y, b.Y);
        string? what = null;
        // Out past a rail's outer face (its collider reaches z = ±6) or the back wall's (x = 8.5) while lower than its top.
        if (MathF.Abs(a.Z) < 6.06f && MathF.Abs(b.Z) >= 6.06f
            && MathF.Min(a.X, b.X) > -0.9f && MathF.Max(a.X, b.X) < _floor.MaxX && high < 2.0f && MathF.Min(a.Y, b.Y) > _floorTop - 0.5f)
            what = "throughRail";
        else if (a.X < 8.56f && b.X >= 8.56f && MathF.Abs(b.Z) < _floor.MaxZ && high < 3.0f && MathF.Min(a.Y, b.Y) > _floorTop - 0.5f)
            what = "throughBackWall";
        else if (a.X > -8.1f && b.X <= -8.1f && MathF.Abs(b.Z) < 7f)
            what = high < 5.5f ? "throughGlass" : "overTheGlass";
        if (what == null || !_through.Add(piece)) return;
        if (what == "overTheGlass") _overGlass.Add(piece);
        _left[what] = _left.GetValueOrDefault(what) + 1;
        Trace?.Invoke($"{what}: {piece.Tag} from {a} to {b}, t {_scene.Time.Now:0.00}");
    }

    private void OnLost(SceneObject zone, SceneObject piece)
    {
        _last.Remove(piece);
        // The catch-all under everything: a piece off the front that lands there missed the tray.
        _through.Remove(piece);
        var flung = _overGlass.Remove(piece);
        if (!_leftBy.Remove(piece, out var how) || zone.Name != "LossBottom") return;
        if (how == "sankIntoFloor")
        {
            ThroughFloor++;
            Trace?.Invoke($"lost through the floor: {piece.Tag} sank at {_leftAt[piece]}, lost at {piece.Position}, t {_scene.Time.Now:0.0}");
        }
        if (how == "offFront")
        {
            MissedTray++;
            if (flung) MissedOverTheGlass++;
            if (MissedTray <= 20) Trace?.Invoke($"missed: {piece.Tag} left at {_leftAt[piece]}, lost at {piece.Position}, t {_scene.Time.Now:0.0}");
        }
    }

    public string Summary()
    {
        var zones = string.Join(", ", ZoneLosses.For(_scene).ByZone(_scene).Select(kv => $"{kv.Key} {kv.Value}"));
        var left = string.Join(", ", _left.Select(kv => $"{kv.Key} {kv.Value}"));
        return $"scored {Scored}; left the board: {left}; lost through the floor {ThroughFloor}; off the front missing the tray {MissedTray} (thrown over the glass {MissedOverTheGlass}); lost by zone: {zones}; lowest piece on the floor y {LowestOnFloor:0.000}; on board {_game.FindAllCoinsAndPrizesOnTheGround().Length}";
    }
}
