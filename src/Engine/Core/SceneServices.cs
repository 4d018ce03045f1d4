using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>The services a scene is made with; anything left null gets a default.</summary>
public sealed class SceneServices
{
    public GameLog? Log { get; init; }
    public IGameRandom? Random { get; init; }
    public StoredSettings? Settings { get; init; }
    public IClock? Clock { get; init; }
    /// <summary>The data folder; a temporary one when not given (tests).</summary>
    public string? DataFolder { get; init; }
    /// <summary>The game's shapes; the primitives only when not given.</summary>
    public ShapeLibrary? Shapes { get; init; }
}
