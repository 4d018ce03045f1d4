namespace CoinPusher.Engine;

/// <summary>How a force is applied to a rigid body.</summary>
public enum ForceMode
{
    /// <summary>A force acting for one physics step: Δv = F × step ÷ mass.</summary>
    Force,
    /// <summary>An impulse: Δv = I ÷ mass.</summary>
    Impulse,
    /// <summary>A change of velocity, mass ignored.</summary>
    VelocityChange,
}
