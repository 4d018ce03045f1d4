using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>A marker component with no behaviour and no data.</summary>
#pragma warning disable CS8981 // the name is part of the scene contract
public sealed class shara : Component
{
}
#pragma warning restore CS8981
