using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorTime
{
    /// <summary>Real time on user-interface elements (they move while the game is paused), game time elsewhere.</summary>
    Auto,
    Game,
    Real,
}
