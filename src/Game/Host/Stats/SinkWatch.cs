using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Counts the pieces (coins, prizes, drop items, the big token) found sunk into the floor: over the
/// floor, inside its edges, with the centre more than a coin's radius below its top. A sound board
/// sinks none; each piece is counted once, whether it comes back up or falls through.
/// </summary>
public sealed class SinkWatch : ISceneSystem
{
    /// <summary>Deeper than this below the floor's top, a piece is no longer lying on it.</summary>
    public const float Depth = 0.45f;

    private readonly HashSet<SceneObject> _sunk = new();
    private readonly List<SceneObject> _pieces = new();
    private string[]? _tags;
    private float _minX, _maxX, _minZ, _maxZ, _top;

    public int Sunk { get; private set; }

    /// <summary>Told each sunk piece and where it was seen below the floor.</summary>
    public event Action<SceneObject, Vector3>? PieceSunk;

    public static SinkWatch For(Scene scene)
    {
        var s = scene.GetSystem<SinkWatch>();
        if (s == null)
        {
            s = new SinkWatch();
            scene.AddSystem(s);
        }
        return s;
    }

    public void OnFrameEnd(Scene scene)
    {
        if (_tags == null && !Setup(scene)) return;
        _pieces.Clear();
        foreach (var t in _tags!) scene.FindAllByTag(t, _pieces);
        foreach (var piece in _pieces)
        {
            var p = piece.Position;
            if (p.Y >= _top - Depth || p.X <= _minX || p.X >= _maxX || p.Z <= _minZ || p.Z >= _maxZ) continue;
            if (!_sunk.Add(piece)) continue;
            Sunk++;
            PieceSunk?.Invoke(piece, p);
        }
        // Forget the removed ones, now and then: the set holds only pieces that sank.
        if (_sunk.Count > 64) _sunk.RemoveWhere(o => o.IsRemoved);
    }

    private bool Setup(Scene scene)
    {
        var game = scene.FindByTag("GameController")?.GetComponent<GameManagerScript>();
        var floor = scene.FindByPath("Board/Floor");
        var box = floor?.GetComponent<BoxCollider>();
        if (game?.coinManagerScript == null || game.prizeManagerScript == null || box == null) return false;
        var tags = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in game.coinManagerScript.coinS) if (c.coinGo != null) tags.Add(c.coinGo.Tag);
        foreach (var p in game.prizeManagerScript.prizeS) if (p.prizeGo != null) tags.Add(p.prizeGo.Tag);
        if (game.bigCoinGo != null) tags.Add(game.bigCoinGo.Tag);
        _tags = [.. tags];
        var b = box.Bounds;
        // A hair inside the edges: a piece going over an edge is not sinking.
        _minX = b.Min.X + 0.05f;
        _maxX = b.Max.X - 0.05f;
        _minZ = b.Min.Z + 0.05f;
        _maxZ = b.Max.Z - 0.05f;
        _top = b.Max.Y;
        return true;
    }
}
