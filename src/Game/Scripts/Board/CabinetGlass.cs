using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>
/// The cabinet's glass over the board: it holds the lucky coins in (a miss drops back onto the board
/// or into a gutter) and nothing else, so coins and prizes, a grown coin too, spill over the walls as
/// they always did. Ray casts pass through it, so presses reach the tap zone.
/// </summary>
public sealed class CabinetGlass : Component
{
    public const int GlassLayer = PhysicsLayers.HiddenBarrier;

    protected override void OnCreate()
    {
        Owner.Layer = GlassLayer;
        for (var layer = 0; layer < 32; layer++)
            Scene.Physics.SetLayerCollision(GlassLayer, layer, layer == LuckyCoin.ShotLayer);
    }
}
