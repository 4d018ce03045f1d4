using System.Collections;

namespace CoinPusher.Engine;

/// <summary>Draws wire outlines in a scene editor.</summary>
public interface IOutlineDrawer
{
    void WireBox(System.Numerics.Vector3 centre, System.Numerics.Vector3 size, System.Numerics.Vector4 colour);
}
