namespace CoinPusher.Engine;

/// <summary>The physics layers the engine gives a meaning to; a game names its own (up to 31).</summary>
public static class PhysicsLayers
{
    /// <summary>Where every object is unless the scene says otherwise.</summary>
    public const int Default = 0;
    /// <summary>Ray casts with the default mask do not see this layer.</summary>
    public const int RayCastHidden = 2;
    /// <summary>Ray casts with the default mask do not see this layer either; what it stops is the game's to set.</summary>
    public const int HiddenBarrier = 3;
}
