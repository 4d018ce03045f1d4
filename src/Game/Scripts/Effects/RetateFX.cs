using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The spinning exit effect: 10 degrees about its own x axis every frame, whatever the frame rate.</summary>
public sealed class RetateFX : Component
{
    protected override void OnFrame() => Owner.RotateLocal(Vector3.UnitX, 10f);

    // Named message "DestryMyFX".
    private void DestryMyFX() => Scene.RemoveAfter(Owner, 3f);
}
