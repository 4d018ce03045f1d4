using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// Which loss zone took each piece, by the zone's name: a leak in the board (pieces through the
/// floor, or off the front past the tray) shows up as losses in the catch-all under everything.
/// </summary>
public sealed class ZoneLosses : ISceneSystem
{
    private readonly SortedDictionary<string, int> _byZone = new(StringComparer.Ordinal);

    /// <summary>Called with the piece just before the zone removes it (the soak bench listens).</summary>
    public event Action<SceneObject, SceneObject>? PieceLost;

    public static ZoneLosses For(Scene scene)
    {
        var s = scene.GetSystem<ZoneLosses>();
        if (s == null)
        {
            s = new ZoneLosses();
            scene.AddSystem(s);
            GameEvents.For(scene).PieceLost += s.Lost;
        }
        return s;
    }

    public void Lost(SceneObject zone, SceneObject piece)
    {
        _byZone[zone.Name] = _byZone.GetValueOrDefault(zone.Name) + 1;
        PieceLost?.Invoke(zone, piece);
    }

    /// <summary>Every loss zone of the scene, those that took nothing with 0.</summary>
    public SortedDictionary<string, int> ByZone(Scene scene)
    {
        var all = new SortedDictionary<string, int>(_byZone, StringComparer.Ordinal);
        foreach (var z in scene.FindAllByTag(CoinDestroyerScript.ZoneTag)) all.TryAdd(z.Name, 0);
        return all;
    }
}
