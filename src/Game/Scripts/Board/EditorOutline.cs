using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Game;

internal static class EditorOutline
{
    /// <summary>A wire box around the object's position, as large as the nearest collider's world box.</summary>
    public static void Draw(SceneObject obj, IOutlineDrawer drawer, Vector4 colour)
    {
        var collider = obj.GetComponentInParent<Collider>();
        if (collider == null) return;
        drawer.WireBox(obj.Position, collider.Bounds.Size, colour);
    }
}
